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
/// <remarks>Bound to the scene's state machine: a new scene (a new machine) starts a new ledger.</remarks>
internal static class LevelRewardLedger
{
    private static GameStateMachine? _machine;
    private static readonly List<ClaimRewardOnClick> Claims = new();
    private static bool _paid;
    private static readonly Action OnSceneLoadingAction = OnSceneLoading;

    static LevelRewardLedger()
    {
        GameStatics.RegisterReset(Reset);
    }

    private static void Reset()
    {
        _machine = null;
        Claims.Clear();
        _paid = false;
    }

    /// <summary>Whether the level's reward has been paid.</summary>
    public static bool IsPaid { get { Sync(); return _paid; } }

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
        if (_paid) return false;
        _paid = true;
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
        if (ReferenceEquals(machine, _machine)) return;
        Reset();
        _machine = machine;
        machine?.On<SceneLoading>(OnSceneLoadingAction);
    }

    private static void OnSceneLoading()
    {
        if (_paid) return;
        for (int i = 0; i < Claims.Count; i++)
        {
            var c = Claims[i];
            if (c.IsClaimed && !c.IsRewarded)
            {
                c.PayOnSceneLoading();
                return;
            }
        }
        if (Claims.Count > 0 && _machine != null && _machine.WasWin) TryPay(1);
    }
}
