using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The level-up offers: the three stat upgrades, the eight member kinds in their rarity tiers with their
/// painted icons and silhouettes, and two templates, the service "UpgradesHandle" (authored with those
/// assets) and the panel "UpgradePanel" (three offer buttons: one stat, two members).
/// </summary>
/// <remarks>
/// Every asset is registered in the world's resources under its asset name, which is also the name the
/// save store keeps for an unlocked member, so unlock and menu code can load them by that name.
/// </remarks>
public static partial class ContentRegistry
{
    // Member kinds: asset names (saved in the unlocked-member list, never rename one).
    public const string PistolKind = "Pistol";
    public const string DoublePistolKind = "DoublePistol";
    public const string ShotgunKind = "Shotgun";
    public const string RifleKind = "Rifle";
    public const string MachineGunKind = "MachineGun";
    public const string GrenadeLauncherKind = "GrenadeLauncher";
    public const string FlamethrowerKind = "Flamethrower";
    public const string LaserKind = "Laser";

    // Stat upgrades.
    public const string FireRateUpgrade = "FireRateUp";
    public const string FirePowerUpgrade = "FirePowerUp";
    public const string HealUpgrade = "HealSquad";

    public const string UpgradesHandleTemplate = "UpgradesHandle";
    public const string UpgradePanelTemplate = "UpgradePanel";
    public const int UpgradePanelButtons = 3;

    /// <summary>The member kinds in the order the game lists them.</summary>
    public static readonly string[] MemberKinds =
    {
        PistolKind, DoublePistolKind, ShotgunKind, RifleKind,
        MachineGunKind, GrenadeLauncherKind, FlamethrowerKind, LaserKind,
    };

    /// <summary>The starting roster of a new player.</summary>
    public static readonly string[] CommonTier = { PistolKind, RifleKind, ShotgunKind };
    public static readonly string[] MediumTier = { DoublePistolKind, MachineGunKind, GrenadeLauncherKind };
    public static readonly string[] RareTier = { FlamethrowerKind, LaserKind };

    /// <summary>Display name of each kind (offer text and characters-menu name).</summary>
    private static string MemberText(string kind) => kind switch
    {
        PistolKind => "手枪兵",
        DoublePistolKind => "双枪兵",
        ShotgunKind => "霰弹枪兵",
        RifleKind => "步枪兵",
        MachineGunKind => "机枪兵",
        GrenadeLauncherKind => "榴弹兵",
        FlamethrowerKind => "喷火兵",
        LaserKind => "激光兵",
        _ => throw new ArgumentException($"Unknown member kind '{kind}'.", nameof(kind)),
    };

    /// <summary>Name of the squad-member template of each kind (the soldiers of the combat content).</summary>
    public static string MemberTemplateName(string kind) => kind switch
    {
        PistolKind => nameof(PistolMember),
        DoublePistolKind => nameof(DoublePistolMember),
        ShotgunKind => nameof(ShotgunMember),
        RifleKind => nameof(RifleGunMember),
        MachineGunKind => nameof(MachineGunMember),
        GrenadeLauncherKind => nameof(GrenadeLauncherMember),
        FlamethrowerKind => nameof(FlamethrowerMember),
        LaserKind => nameof(LaserMember),
        _ => throw new ArgumentException($"Unknown member kind '{kind}'.", nameof(kind)),
    };

    private static void RegisterUpgrades(World world)
    {
        var sprites = UiSystem.For(world).Sprites;
        foreach (var sprite in UpgradeIcons.All(MemberKinds).Values) sprites.Register(sprite);

        var r = world.Resources;
        for (int i = 0; i < MemberKinds.Length; i++)
        {
            var kind = MemberKinds[i];
            var asset = new MemberUpgrades
            {
                name = kind,
                icon = UpgradeIcons.IconName(kind),
                silhouetteIcon = UpgradeIcons.SilhouetteName(kind),
                upgradeText = MemberText(kind),
                memberTemplate = MemberTemplateName(kind),
            };
            r.Add(kind, asset);
            InterfaceCharacters.Register(asset.upgradeText);
        }
        AddStat(r, FireRateUpgrade, StatsUpgradesType.AttackRate, 10f, BuiltInSprites.Arrow, "射速 +10%");
        AddStat(r, FirePowerUpgrade, StatsUpgradesType.AttackPower, 15f, BuiltInSprites.Star, "火力 +15%");
        AddStat(r, HealUpgrade, StatsUpgradesType.Heal, 50f, BuiltInSprites.Heart, "治疗 50%");
        InterfaceCharacters.Register(UpgradePanelTitle);

        world.Templates.Add(UpgradesHandleTemplate, static w =>
        {
            var e = w.CreateEntity("UpgradesHandle");
            AuthorUpgrades(e.AddComponent<UpgradesHandle>(), w);
            return e;
        });
        world.Templates.Add(UpgradePanelTemplate, static w => BuildUpgradePanel(w).Entity);
    }

    private static void AddStat(ResourceRegistry r, string name, StatsUpgradesType type, float percent, string icon, string text)
    {
        r.Add(name, new StatsUpgrades { name = name, statsUpgradesType = type, increasePercent = percent, icon = icon, upgradeText = text });
        InterfaceCharacters.Register(text);
    }

    /// <summary>Sets the authored fields of <paramref name="handle"/> from the registered upgrade assets of <paramref name="world"/>.</summary>
    public static void AuthorUpgrades(UpgradesHandle handle, World world)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(world);
        handle.rareMemberUpgrades = Members(world, RareTier);
        handle.mediumMemberUpgrades = Members(world, MediumTier);
        handle.commonMemberUpgrades = Members(world, CommonTier);
        handle.baseUpgrade = Member(world, PistolKind);
        handle.rareChance = 10f;
        handle.mediumChance = 30f;
        handle.statsUpgrades = new[] { Stat(world, FireRateUpgrade), Stat(world, FirePowerUpgrade), Stat(world, HealUpgrade) };
        handle.isDebug = false;
        handle.debugUpgrades = Members(world, MemberKinds);
    }

    /// <summary>The registered member asset of <paramref name="kind"/>.</summary>
    public static MemberUpgrades Member(World world, string kind) =>
        world.Resources.Load<MemberUpgrades>(kind) ?? throw new KeyNotFoundException($"No member asset '{kind}' is registered in the resources.");

    private static MemberUpgrades[] Members(World world, string[] kinds)
    {
        var result = new MemberUpgrades[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) result[i] = Member(world, kinds[i]);
        return result;
    }

    private static StatsUpgrades Stat(World world, string name) =>
        world.Resources.Load<StatsUpgrades>(name) ?? throw new KeyNotFoundException($"No stat upgrade '{name}' is registered in the resources.");

    private const string UpgradePanelTitle = "升级！选择一项";

    /// <summary>
    /// The level-up panel: a full-screen dimmed group with a title and a row of offer buttons (icon above,
    /// text below). Parented under <paramref name="parent"/> (a canvas) or a new canvas of its own.
    /// </summary>
    public static UpgradeUI BuildUpgradePanel(World world, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        using (world.Batch())
        {
            parent ??= Ui.CreateCanvas(world, "Upgrade Canvas", sortOrder: 20).Transform;
            var root = Ui.CreateStretched("Upgrade Panel", parent);
            root.Entity.AddComponent<CanvasGroup>();
            var dim = root.Entity.AddComponent<Image>();
            dim.Color = new Color(0f, 0f, 0f, 0.6f);
            var ui = root.Entity.AddComponent<UpgradeUI>();

            Ui.CreateText("Title", root.Transform, UpgradePanelTitle, 64f, new Vector2(900, 120), new Vector2(0, 330));
            var buttons = new UpgradeButtonUI[UpgradePanelButtons];
            const float width = 300f, gap = 30f;
            float left = -(UpgradePanelButtons - 1) * (width + gap) / 2f;
            for (int i = 0; i < buttons.Length; i++)
            {
                var button = Ui.CreateButton("Offer " + (i + 1), root.Transform, new Vector2(width, 380), color: new Color(0.16f, 0.2f, 0.32f),
                    anchoredPosition: new Vector2(left + i * (width + gap), 0));
                var icon = Ui.CreateImage("Icon", button.Transform, new Vector2(200, 200), BuiltInSprites.Star, anchoredPosition: new Vector2(0, 60));
                icon.PreserveAspect = true;
                var text = Ui.CreateText("Text", button.Transform, "", 40f, new Vector2(width - 20, 100), new Vector2(0, -120));
                var offer = button.Entity.AddComponent<UpgradeButtonUI>();
                offer.upgradeButton = button;
                offer.upgradeIcon = icon;
                offer.upgradeText = text;
                buttons[i] = offer;
            }
            ui.buttons = buttons;
            return ui;
        }
    }
}
