/*
 * Builds one world's combat data and publishes it under string keys in the world's resources.
 * RegisterCombat names the layers, sets the collision matrix, fills a CombatAssets instance,
 * points the already registered GameplaySettings at it, and then hands the same instance to the
 * template and scene registrations. Those store delegates that capture it, so entities made later
 * share its pools, clips and classes. The settings have to exist before the call, and wave
 * validation comes last because it is given the templates registered just before it.
 */
using Kestrow;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>
/// The combat content: physics layers and their collision matrix, the pools of projectiles and effects,
/// clip sets, member classes, waves and level data, the settings that point at them, and the templates
/// and scenes built on them.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>
    /// Layer numbers are indices; code that wants a mask shifts 1 by them, so the ground's mask is
    /// 1 &lt;&lt; 8 = 256. Passing the bare index as a mask would select another layer, since 8 has
    /// only bit 3 set.
    /// </summary>
    public const int GroundLayer = 8;
    public const int EnemyLayer = 9;
    public const int SquadLayer = 10;
    public const int ProjectileLayer = 11;
    public const int XPLayer = 12;
    /// <summary>
    /// EnemyBody puts this tag on its entities, and the soldiers that fire projectiles receive it
    /// as enemyTag, so the two sides stay in step through this constant.
    /// </summary>
    public const string EnemyTag = "Enemy";
    public const string XPPointTemplate = "XPPoint";
    public const string DamageTextTemplate = "UI.DamageText";

    /// <summary>The combat assets of one world: the pool types are keys of the pool hub, so templates and settings share these instances.</summary>
    public sealed class CombatAssets
    {
        /// <summary>
        /// Null until RegisterCombat assigns them, which happens before the instance is added to
        /// the resources, so a caller of Combat(world) gets them filled.
        /// </summary>
        public PoolType Bullets = null!, Pellets = null!, LaserBolts = null!, MuzzleFlashes = null!, LaserHits = null!, Explosions = null!;
        public Animations Soldier = null!, Enemy = null!;
        /// <summary>
        /// Keys are compared ordinally, so case matters. Member indexes this while it builds a
        /// soldier, so a misspelt class name throws KeyNotFoundException at that moment and not at
        /// registration.
        /// </summary>
        public readonly Dictionary<string, MemberClass> Classes = new(StringComparer.Ordinal);
        public Wave[] Waves = Array.Empty<Wave>();
        public LevelSO Level = null!;

        /// <summary>
        /// Makes a new array on each read, but the PoolType instances in it are the shared ones.
        /// The arena fills its PoolHub from this list, so a new pool field has to be added here as
        /// well.
        /// </summary>
        public PoolType[] AllPools => new[] { Bullets, Pellets, LaserBolts, MuzzleFlashes, LaserHits, Explosions };
    }

    /// <summary>The combat assets registered in <paramref name="world"/>.</summary>
    public static CombatAssets Combat(World world) =>
        world.Resources.Load<CombatAssets>(nameof(CombatAssets)) ?? throw new InvalidOperationException("The combat content is not registered in this world.");

    private static void RegisterCombat(World world)
    {
        var layers = world.Physics.Layers;
        layers.SetName(GroundLayer, "Ground");
        layers.SetName(EnemyLayer, "Enemy");
        layers.SetName(SquadLayer, "Squad");
        layers.SetName(ProjectileLayer, "Projectile");
        layers.SetName(XPLayer, "XP");
        // Projectiles meet enemies only; XP points meet neither the crowd nor the shots.
        for (int i = 0; i < PhysicsLayers.Count; i++)
            if (i != EnemyLayer) world.Physics.IgnoreLayerCollision(ProjectileLayer, i);
        // The loop above already separates projectiles from the XP layer, which leaves these two
        // pairs.
        world.Physics.IgnoreLayerCollision(XPLayer, EnemyLayer);
        world.Physics.IgnoreLayerCollision(XPLayer, SquadLayer);

        // Each template string must match a key set in RegisterEffectTemplates, where these six
        // are built with pooled: true and so carry a PoolMember. Grenades, their blast and the
        // level-up effect are built without one and have no pool here.
        var a = new CombatAssets
        {
            Bullets = new PoolType { poolName = "Bullets", template = "Shot.Bullet", size = 60, lifetime = 2 },
            Pellets = new PoolType { poolName = "Pellets", template = "Shot.Pellet", size = 60, lifetime = 1 },
            LaserBolts = new PoolType { poolName = "LaserBolts", template = "Shot.LaserBolt", size = 20, lifetime = 2 },
            MuzzleFlashes = new PoolType { poolName = "MuzzleFlashes", template = "Fx.MuzzleFlash", size = 40, lifetime = 1 },
            LaserHits = new PoolType { poolName = "LaserHits", template = "Fx.LaserHit", size = 20, lifetime = 1 },
            Explosions = new PoolType { poolName = "Explosions", template = "Fx.Explosion", size = 6, lifetime = 2 },
        };
        a.Soldier = new Animations
        {
            name = "SoldierAnimations",
            Idle = AnimationClip.Idle("Idle"),
            Death = AnimationClip.Death("Death"),
            UnarmedRun = AnimationClip.Run("UnarmedRun"),
            RunWithRifle = AnimationClip.Run("RunWithRifle", 0.55f, 0.7f),
            RunWithDouble = AnimationClip.Run("RunWithDouble", 0.5f, 0.9f),
            RunForward = AnimationClip.Run("RunForward"),
            HoldPistol = AnimationClip.Idle("HoldPistol", 2f, 0.5f),
            HoldRifle = AnimationClip.Idle("HoldRifle", 2f, 0.4f),
            DanceAnimations = new[] { AnimationClip.Dance("Dance"), AnimationClip.Dance("DanceFast", 1.1f, 1.2f) },
        };
        // Enemies get three clips; the remaining fields of Animations keep their defaults.
        a.Enemy = new Animations
        {
            name = "EnemyAnimations",
            Idle = AnimationClip.Idle("EnemyIdle"),
            UnarmedRun = AnimationClip.Run("EnemyRun", 0.8f, 0.8f),
            Death = AnimationClip.Death("EnemyDeath"),
        };
        // The numbers are reload duration, then damage, and are best weighed together: the machine
        // gun's 4 / 0.12 is about 33, the pistol's 10 / 0.6 about 17.
        AddClass(a, "PistolClass", 0.6f, 10f);
        AddClass(a, "DoublePistolClass", 0.35f, 7f);
        AddClass(a, "ShotgunClass", 1.3f, 6f);
        AddClass(a, "RifleClass", 1.4f, 12f);
        AddClass(a, "MachineGunClass", 0.12f, 4f);
        AddClass(a, "GrenadeLauncherClass", 1.8f, 20f);
        AddClass(a, "FlamethrowerClass", 0.25f, 5f);
        AddClass(a, "LaserClass", 0.9f, 12f);

        var start = new Wave { name = "Wave.Start", enemies = new[] { "Enemy.Zombie" }, duration = 15f, minLevel = 0 };
        var runners = new Wave { name = "Wave.Runners", enemies = new[] { "Enemy.Zombie", "Enemy.Runner" }, duration = 20f, minLevel = 1 };
        // The first level is zombies only; runners come with the second, bombers with the third.
        var bombers = new Wave { name = "Wave.Bombers", enemies = new[] { "Enemy.Zombie", "Enemy.Zombie", "Enemy.Bomb" }, duration = 15f, minLevel = 2 };
        // Later waves mix in more kinds, but bombs stay a minority: a cluster of them wipes a squad.
        var horde = new Wave { name = "Wave.Horde", enemies = new[] { "Enemy.Zombie", "Enemy.Zombie", "Enemy.Runner", "Enemy.Bomb" }, duration = 25f, minLevel = 3 };
        var elite = new Wave { name = "Wave.Elite", enemies = new[] { "Enemy.Runner", "Enemy.Runner", "Enemy.Bomb" }, duration = 20f, minLevel = 5 };
        // The assets, the level and the settings are all handed this one array, so replacing an
        // element through it changes the wave list for all three.
        a.Waves = new[] { start, runners, bombers, horde, elite };
        a.Level = new LevelSO { name = "Level1", waves = a.Waves };

        var r = world.Resources;
        // Combat(world) loads by this same key; the other assets are registered under their own
        // names.
        r.Add(nameof(CombatAssets), a);
        r.Add(a.Soldier.name, a.Soldier);
        r.Add(a.Enemy.name, a.Enemy);
        foreach (var (name, cls) in a.Classes) r.Add(name, cls);
        foreach (var w in a.Waves) r.Add(w.name, w);
        r.Add(a.Level.name, a.Level);

        var s = r.Load<GameplaySettings>(nameof(GameplaySettings))
            ?? throw new InvalidOperationException("GameplaySettings must be registered before the combat content.");
        s.GroundLayer = 1 << GroundLayer;
        s.EnemyLayer = 1 << EnemyLayer;
        s.bulletMuzzleFlash = a.MuzzleFlashes;
        s.laserMuzzleVFX = a.LaserHits;
        s.explosionVFX = a.Explosions;
        // These two are template names, unlike the pool types above, and must match the keys set
        // in RegisterEffectTemplates.
        s.levelUpVFX = "Fx.LevelUp";
        s.muzzleFlash = "Fx.MuzzleFlash";
        s.firstWave = start;
        s.allWaves = a.Waves;
        s.pistolShotClip = ClipSynth.Shot("PistolShot", 0.5f, 1.2f, 3);
        s.machineGunShotClip = ClipSynth.Shot("MachineGunShot", 0.5f, 1.5f, 4);
        s.rifleShotClip = ClipSynth.Shot("RifleShot", 0.6f, 0.9f, 5);
        s.shotgunShotClip = ClipSynth.Shot("ShotgunShot", 0.7f, 0.7f, 6);
        s.explosionClip = ClipSynth.Explosion("Explosion");
        s.laserClip = ClipSynth.Sweep("Laser", 1800f, 400f, 0.18f);

        RegisterEffectTemplates(world, a);
        RegisterMemberTemplates(world, a);
        RegisterEnemyTemplates(world, a);
        RegisterArenaScenes(world, a);
        s.ValidateWaves(world.Templates);
    }

    /// <summary>
    /// Assigning through the indexer lets a second call with the same name replace the first class
    /// instead of throwing. The obstacle and enemy masks are the same for each class.
    /// </summary>
    private static void AddClass(CombatAssets a, string name, float reload, float damage) =>
        a.Classes[name] = new MemberClass
        {
            name = name,
            baseReloadDuration = reload,
            baseDamage = damage,
            obstacleLayer = 1 << GroundLayer,
            enemyLayer = 1 << EnemyLayer,
        };
}
