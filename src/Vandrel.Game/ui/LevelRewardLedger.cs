using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// The level's one reward payment, shared by every claim button of the scene: the first claim that pays
/// pays for the level, and once a claim has started no other button may start one. When the scene starts
/// loading, a started claim that has not paid yet pays its own amount; a won level whose claim buttons
/// were shown but never used pays the plain reward once. An advertisement claim whose video was not
/// watched to the end never starts, so it never pays three times.
/// </summary>
/// <remarks>Kept in the world and bound to the scene's state machine: a new scene (a new machine) starts a new ledger.</remarks>
internal static class LevelRewardLedger
{
    private sealed class Ledger
    {
        public GameStateMachine? Machine;
        public readonly List<ClaimRewardOnClick> Claims = new();
        public bool Paid;
    }

    private static readonly Action OnSceneLoadingAction = OnSceneLoading;

    private static Ledger L => WorldState.Of<Ledger>();
    private static List<ClaimRewardOnClick> Claims => L.Claims;

    private static void Reset()
    {
        var l = L;
        l.Machine = null;
        l.Claims.Clear();
        l.Paid = false;
    }

    /// <summary>Whether the level's reward has been paid.</summary>
    public static bool IsPaid { get { Sync(); return L.Paid; } }

    /// <summary>A claim button of the scene has become active and takes part in the level's payment.</summary>
    public static void Join(ClaimRewardOnClick claim)
    {
        Sync();
        if (!Claims.Contains(claim)) Claims.Add(claim);
    }

    /// <summary>Whether a claim other than <paramref name="claim"/> has started in this level.</summary>
    public static bool IsClaimedByOther(ClaimRewardOnClick claim)
    {
        Sync();
        for (int i = 0; i < Claims.Count; i++)
        {
            var c = Claims[i];
            if (!ReferenceEquals(c, claim) && c.IsAlive() && c.IsClaimed) return true;
        }
        return false;
    }

    /// <summary>Pays <paramref name="factor"/> times the level reward unless the level has been paid; returns whether it paid.</summary>
    public static bool TryPay(int factor)
    {
        Sync();
        if (L.Paid) return false;
        L.Paid = true;
        var level = CommonGameplayFacade._level;
        var db = CommonGameplayFacade._db;
        if (level == null || db == null)
        {
            World.Current.Log.Error("The level reward cannot be paid: the scene has no Level or no progression database.");
            return true;
        }
        db.Money.Value += level.Reward * factor;
        return true;
    }

    private static void Sync()
    {
        var machine = CommonGameplayFacade._stateMachine;
        if (ReferenceEquals(machine, L.Machine)) return;
        Reset();
        L.Machine = machine;
        machine?.On<SceneLoading>(OnSceneLoadingAction);
    }

    private static void OnSceneLoading()
    {
        if (L.Paid) return;
        for (int i = 0; i < Claims.Count; i++)
        {
            var c = Claims[i];
            if (c.IsClaimed && !c.IsRewarded)
            {
                c.PayOnSceneLoading();
                return;
            }
        }
        if (Claims.Count > 0 && L.Machine is { WasWin: true }) TryPay(1);
    }
}
