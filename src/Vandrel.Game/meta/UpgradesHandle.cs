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
/// offered from the next scene on. A new player starts with the common tier unlocked.
/// </remarks>
public class UpgradesHandle : Unit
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

    private void OnLevelUp(int level)
    {
        _ = level;
        var last = CommonGameplayFacade._stateMachine?.Last;
        // Points pulled in before the end still land while the scene is being left: a panel then would
        // freeze time under the reload, which waits in game time, and the game would never go on.
        if (last is LoseState || last is WinState || last is SceneLoading) return;
        ShowUpgradeUI();
    }

    private void ShowUpgradeUI()
    {
        if (upgradeUI == null || upgradeUI.IsDestroyed)
        {
            World.Log.Error("UpgradesHandle: the scene has no UpgradeUI, so the level-up offers cannot be shown.");
            return;
        }
        upgradeUI.ShowUI();
        createdStatsUpgrade = false;
        _offered.Clear();
        var buttons = upgradeUI.GetButtons();
        for (int b = 0; b < buttons.Length; b++)
        {
            var button = buttons[b];
            if (button == null) continue;
            button.Entity.SetActive(true);
            var clicks = button.UpgradeButton?.OnClick;
            clicks?.RemoveAllListeners();

            if (!createdStatsUpgrade && statsUpgrades.Length > 0)
            {
                var stat = statsUpgrades[KMath.RandomIndex(statsUpgrades.Length)];
                clicks?.AddListener(() => Upgrade(stat));
                button.InitButtonUI(stat.icon, stat.upgradeText);
                createdStatsUpgrade = true;
                continue;
            }
            createdStatsUpgrade = true;

            var member = DrawMember();
            var db = CommonGameplayFacade._db;
            string lastUnlocked = db?.LastUnlockedMember.Value ?? "";
            if (db != null && lastUnlocked.Length > 0)
            {
                // A member unlocked between levels is offered once, on the first member button after the unlock.
                var unlockedNow = FindMember(lastUnlocked);
                if (unlockedNow != null) member = unlockedNow;
                else World.Log.Warning($"UpgradesHandle: the last unlocked member '{lastUnlocked}' is not in any tier; a drawn member is offered instead.");
                db.LastUnlockedMember.Value = "";
            }
            if (member == null)
            {
                button.Entity.SetActive(false);
                continue;
            }
            var offer = member;
            clicks?.AddListener(() => Upgrade(offer));
            button.InitButtonUI(offer.icon, offer.upgradeText);
            _offered.Add(offer);
        }
    }

    /// <summary>
    /// One member for a member button: the tier of the rarity roll, less the members offered already in
    /// this showing (a tier of one member may repeat it); <see cref="baseUpgrade"/> when nothing is left.
    /// </summary>
    private MemberUpgrades? DrawMember()
    {
        var tier = GetRandomAvailableMembers();
        _candidates.Clear();
        if (tier.Count == 1)
        {
            _candidates.Add(tier[0]);
        }
        else
        {
            for (int i = 0; i < tier.Count; i++)
            {
                var m = tier[i];
                if (!ContainsReference(_offered, m) && !ContainsReference(_candidates, m)) _candidates.Add(m);
            }
        }
        if (_candidates.Count == 0) return baseUpgrade;
        return _candidates[KMath.RandomIndex(_candidates.Count)];
    }

    private static bool ContainsReference(List<MemberUpgrades> list, MemberUpgrades member)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], member)) return true;
        return false;
    }

    /// <summary>
    /// The rarity roll: the rare tier when a draw of 0..99 is below <see cref="rareChance"/>, else the medium
    /// tier when a new draw is below <see cref="mediumChance"/>, else the common tier, each intersected with
    /// the available members; an empty tier passes the draw down, and at the bottom the result is
    /// <see cref="baseUpgrade"/> alone.
    /// </summary>
    private List<MemberUpgrades> GetRandomAvailableMembers()
    {
        if (rareChance > RandomPercent())
        {
            var rare = Intersect(rareMemberUpgrades);
            if (rare.Count > 0) return rare;
        }
        if (mediumChance > RandomPercent())
        {
            var medium = Intersect(mediumMemberUpgrades);
            if (medium.Count > 0) return medium;
        }
        var common = Intersect(commonMemberUpgrades);
        if (common.Count > 0) return common;
        var fallback = new List<MemberUpgrades>(1);
        if (baseUpgrade != null) fallback.Add(baseUpgrade);
        return fallback;
    }

    private static int RandomPercent() => KMath.RandomIndex(100);

    /// <summary>The tier's members that are available, in the tier's order, each at most once.</summary>
    private List<MemberUpgrades> Intersect(MemberUpgrades[]? tier)
    {
        var result = new List<MemberUpgrades>();
        if (tier == null || tier.Length == 0) return result;
        _availableSet.Clear();
        for (int i = 0; i < m_AvailableMemberUpgrades.Count; i++) _availableSet.Add(m_AvailableMemberUpgrades[i]);
        _tierSeen.Clear();
        for (int i = 0; i < tier.Length; i++)
        {
            var m = tier[i];
            if (m == null || !_availableSet.Contains(m) || !_tierSeen.Add(m)) continue;
            result.Add(m);
        }
        return result;
    }

    /// <summary>The click action of every offer button: applies the offer, plays the spawn sound, hides the panel.</summary>
    private void Upgrade(Upgrades upgrade)
    {
        try
        {
            switch (upgrade.upgradesType)
            {
                case UpgradesType.Stats:
                    if (upgrade is StatsUpgrades stats) UpgradeStats(stats);
                    break;
                case UpgradesType.Member:
                    if (upgrade is MemberUpgrades member) UpgradeMember(member);
                    break;
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the panel must close and time must run again.
            World.Log.Error($"UpgradesHandle: applying '{upgrade.name}' failed: {e.Message}");
        }
        CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.spawnClip, SpawnSoundVolume);
        if (upgradeUI != null && !upgradeUI.IsDestroyed) upgradeUI.HideUI();
        OnUpgradePicked?.Invoke(upgrade);
    }

    private void UpgradeStats(StatsUpgrades upgrade)
    {
        var squad = CommonGameplayFacade._squad;
        if (squad == null)
        {
            World.Log.Error($"UpgradesHandle: the scene has no squad to apply '{upgrade.name}' to.");
            return;
        }
        switch (upgrade.statsUpgradesType)
        {
            case StatsUpgradesType.AttackRate: squad.IncreaseFireRate(upgrade.increasePercent); break;
            case StatsUpgradesType.AttackPower: squad.IncreaseFirePower(upgrade.increasePercent); break;
            case StatsUpgradesType.Heal: squad.HealSquad(upgrade.increasePercent); break;
        }
    }

    private void UpgradeMember(MemberUpgrades upgrade)
    {
        var squad = CommonGameplayFacade._squad;
        var leader = squad != null && squad.squadMembers.Count > 0 ? squad.FirstSquadMember : null;
        if (squad == null || leader == null)
        {
            World.Log.Error($"UpgradesHandle: the scene has no squad with a leader to add '{upgrade.name}' to.");
            return;
        }
        if (!World.Templates.Contains(upgrade.memberTemplate))
        {
            World.Log.Error($"UpgradesHandle: the member '{upgrade.name}' names the template '{upgrade.memberTemplate}', which is not registered.");
            return;
        }
        var instance = World.Instantiate(upgrade.memberTemplate, leader.Transform.Position, Quaternion.Identity, squad.Transform);
        var member = instance.GetComponent<SquadMember>();
        if (member == null)
        {
            World.Log.Error($"UpgradesHandle: the template '{upgrade.memberTemplate}' of '{upgrade.name}' has no SquadMember on its root.");
            World.DestroyImmediate(instance);
            return;
        }
        squad.AddMember(member);
    }
}
