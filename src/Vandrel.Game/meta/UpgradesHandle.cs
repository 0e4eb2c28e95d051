using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The scene's level-up offers: answers every in-level level-up of a running level by freezing time and
/// filling the upgrade panel (a random stat upgrade on the first button, a member drawn by rarity tier from
/// the unlocked members on every further one), and applies the chosen offer to the squad.
/// </summary>
/// <remarks>
/// The unlocked-member list is read once, at creation: members unlocked later in the same scene are
/// offered from the next scene on. A new player starts with the common tier unlocked. This file holds
/// the roster; the panel, the draw by rarity and applying an offer each have a file of their own.
/// </remarks>
public partial class UpgradesHandle : Unit
{
    public const float SpawnSoundVolume = 0.4f;

    public MemberUpgrades[] rareMemberUpgrades = Array.Empty<MemberUpgrades>();
    public MemberUpgrades[] mediumMemberUpgrades = Array.Empty<MemberUpgrades>();
    public MemberUpgrades[] commonMemberUpgrades = Array.Empty<MemberUpgrades>();
    /// <summary>The member offered when no tier yields one.</summary>
    public MemberUpgrades? baseUpgrade;
    /// <summary>Percent chance of trying the rare tier first (a chance of 10 accepts draws 0 to 9 of 0..99).</summary>
    public float rareChance = 10f;
    /// <summary>Percent chance of trying the medium tier when the rare one gave nothing.</summary>
    public float mediumChance = 30f;
    public StatsUpgrades[] statsUpgrades = Array.Empty<StatsUpgrades>();
    /// <summary>Debug mode: the available members are exactly <see cref="debugUpgrades"/>.</summary>
    public bool isDebug;
    public MemberUpgrades[] debugUpgrades = Array.Empty<MemberUpgrades>();

    /// <summary>Whether the current showing of the panel has filled its stat button.</summary>
    private bool createdStatsUpgrade;
    private UpgradeUI? upgradeUI;
    private readonly List<MemberUpgrades> m_AvailableMemberUpgrades = new();
    private readonly List<MemberUpgrades> m_AllMembers = new();

    // Work lists of one showing, kept so a level-up allocates as little as possible.
    private readonly List<MemberUpgrades> _offered = new();
    private readonly List<MemberUpgrades> _candidates = new();
    private readonly HashSet<MemberUpgrades> _availableSet = new(MembersComparer.Instance);
    private readonly HashSet<MemberUpgrades> _tierSeen = new(MembersComparer.Instance);
    private readonly List<MemberUpgrades> _tier = new();

    private GameProgress? _progress;
    private Action<int>? _onLevelUp;

    /// <summary>Raised after an offer was applied (the HUD shows the picked bonuses).</summary>
    public event Action<Upgrades>? OnUpgradePicked;

    /// <summary>The panel this handle fills (found in the scene at creation; may be missing).</summary>
    public UpgradeUI? UpgradeUI => upgradeUI;
    /// <summary>The members that may be offered in this scene (the unlocked ones), in unlock order.</summary>
    public IReadOnlyList<MemberUpgrades> AvailableMemberUpgrades => m_AvailableMemberUpgrades;
    /// <summary>Every member of the three tiers: rare, then common, then medium.</summary>
    public IReadOnlyList<MemberUpgrades> AllMembers => m_AllMembers;

    protected override void OnCreate()
    {
        upgradeUI = Find<UpgradeUI>();
        CommonGameplayFacade._upgradesHandle = this;
        SubscribeToProgress();
        CheckAuthoredContent();

        var db = CommonGameplayFacade._db;
        var unlocked = db?.UnlockedMembers;
        if (db != null && unlocked != null && unlocked.Count == 0)
        {
            // A new player: the common tier is the starting roster.
            for (int i = 0; i < commonMemberUpgrades.Length; i++)
            {
                var member = commonMemberUpgrades[i];
                if (member == null) continue;
                unlocked.Add(member.name);
                db.SaveMembers();
            }
        }

        m_AllMembers.Clear();
        AddAll(m_AllMembers, rareMemberUpgrades);
        AddAll(m_AllMembers, commonMemberUpgrades);
        AddAll(m_AllMembers, mediumMemberUpgrades);

        m_AvailableMemberUpgrades.Clear();
        if (isDebug)
        {
            AddAll(m_AvailableMemberUpgrades, debugUpgrades);
            return;
        }
        if (unlocked == null) return;
        for (int i = 0; i < unlocked.Count; i++)
        {
            var member = FindMember(unlocked[i]);
            if (member != null) m_AvailableMemberUpgrades.Add(member);
            else World.Log.Warning($"UpgradesHandle: the unlocked member '{unlocked[i]}' is not in any tier; it is not offered.");
        }
    }

    /// <summary>A progress created after the handle is still found before the first frame.</summary>
    protected override void OnStart()
    {
        if (_progress != null) return;
        SubscribeToProgress();
        if (_progress == null)
            World.Log.Warning($"UpgradesHandle on '{Entity.Name}': the scene has no GameProgress, so no level-up will show the upgrade panel.");
    }

    private void SubscribeToProgress()
    {
        _progress = CommonGameplayFacade._gameProgress;
        if (_progress != null) _progress.OnLevelUp += _onLevelUp ??= OnLevelUp;
    }

    protected override void OnDestroyed()
    {
        if (_progress != null && _onLevelUp != null) _progress.OnLevelUp -= _onLevelUp;
        _progress = null;
    }

    private void CheckAuthoredContent()
    {
        if (statsUpgrades.Length == 0)
            World.Log.Error($"UpgradesHandle on '{Entity.Name}' has no stat upgrades; the first button of the panel will offer a member instead.");
        if (baseUpgrade == null)
            World.Log.Error($"UpgradesHandle on '{Entity.Name}' has no base upgrade; a member button with nothing to offer is hidden.");
    }

    private static void AddAll(List<MemberUpgrades> to, MemberUpgrades[]? from)
    {
        if (from == null) return;
        for (int i = 0; i < from.Length; i++) if (from[i] != null) to.Add(from[i]);
    }

    /// <summary>The first member of the three tiers whose asset name is <paramref name="memberName"/>.</summary>
    private MemberUpgrades? FindMember(string? memberName)
    {
        for (int i = 0; i < m_AllMembers.Count; i++)
        {
            if (string.Equals(m_AllMembers[i].name, memberName, StringComparison.Ordinal)) return m_AllMembers[i];
        }
        return null;
    }

}
