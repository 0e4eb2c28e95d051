using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Vandrel.Bench;

/// <summary>
/// The game's own level scene with its spawner's field limit raised to N and 30 soldiers of all
/// eight kinds firing. The level's offers (which freeze time) and its XP target (which ends it) are
/// switched off, the crowd is spawned at once and made tough, so it stays at N; the spawner keeps its
/// own cadence for the rest.
/// </summary>
internal static class RealLevelScene
{
    public const string Name = ContentRegistry.LevelSceneName;
    public const int Soldiers = 30;

    /// <summary>XP points the pool holds from the start: more than the squad drops in a whole run.</summary>
    public const int XPPoints = 400;

    /// <summary>Damage numbers ready for each soldier's hits (the most a 100-enemy run had in the air was about 5 a soldier).</summary>
    public const int DamageNumbersPerSoldier = 8;

    /// <summary>
    /// Muzzle flashes and laser hits ready for each soldier: an effect stays out of its pool for a
    /// second, and a soldier fires up to three times in one (the most flashes out at once was about 97
    /// for the 30, the most laser hits 58 in a crowd of 2000).
    /// </summary>
    public const int EffectsPerSoldier = 4;

    /// <summary>Grenades and blasts ready at once: a grenadier's volley throws several, and the 30 had up to 8 blasts out.</summary>
    public const int GrenadeCopies = 12;

    /// <summary>Ground each enemy of a packed crowd takes (the level's 24 m hold about 2500).</summary>
    public const float GroundPerEnemy = 0.75f;
    /// <summary>Beyond the packed crowd's edge, so those arriving and those pushed out stay.</summary>
    public const float CrowdMargin = 6f;

    /// <summary>The radius of a packed crowd of <paramref name="enemies"/> round the squad.</summary>
    public static float CrowdRadius(int enemies) => MathF.Sqrt(enemies * GroundPerEnemy / MathF.PI);

    /// <summary>Rounds of play and filling after the first spawns: each leaves about a sixth of the gaps before it.</summary>
    public const int FillRounds = 4, FillRoundFrames = 30;

    public static void Register(World world, int enemies)
    {
        // The squad stands still, so the points its kills drop out of its reach lie there for their
        // lifetime (ten minutes), and a pool of the level's 40 would grow by a copy at every kill
        // through the measured frames.
        var xp = world.Resources.Load<PoolType>(ContentRegistry.XPPointName)
            ?? throw new InvalidOperationException("bench: the level's XP point pool is not registered");
        xp.size = Math.Max(xp.size, XPPoints);
        // The level's pools are sized for the squad it is played with; this one is 30 strong.
        var combat = ContentRegistry.Combat(world);
        foreach (var effect in new[] { combat.MuzzleFlashes, combat.LaserHits })
            effect.size = Math.Max(effect.size, EffectsPerSoldier * Soldiers);
    }

    public static void Populate(World world, int enemies)
    {
        // Through the launch scene into the level.
        if (world.Scenes.ActiveName != Name) world.Scenes.LoadNow(Name);
        world.Step(1f / 60f);
        // The level opens on the main menu; start it as a player would.
        world.FindFirst<MenuUI>()?.continueButton?.Click();
        // A new player's drag hint goes at the first steering, which never comes here: it would go after
        // its 8 s, in the measured frames of a fast run. The squad stands still, so it goes now.
        var hint = world.FindFirst<DragHint>();
        if (hint != null) world.Destroy(hint.Entity);

        var progress = world.FindFirst<GameProgress>();
        if (progress != null)
        {
            progress.needToFinish = float.MaxValue;
            progress.OnLevelUp = null;
        }

        var squad = world.FindFirst<SquadComponent>() ?? throw new InvalidOperationException("bench: the level has no squad");
        var leader = squad.FirstSquadMember.Transform.Position;
        for (int i = squad.squadMembers.Count; i < Soldiers; i++)
        {
            var template = ContentRegistry.MemberTemplates[i % ContentRegistry.MemberTemplates.Length];
            var e = world.Instantiate(template, leader + new Vector3((i % 6) - 2.5f, 0, (i / 6) - 2.5f), Quaternion.Identity, squad.Transform);
            var member = e.GetComponent<SquadMember>();
            if (member != null) squad.AddMember(member);
        }
        foreach (var m in squad.squadMembers) m.health?.SetMaxPoints(1e9f, needRefill: true);
        // A level authored for a squad this large keeps damage numbers ready for its hits: a small crowd is
        // replaced all through the run, and a burst of hits on it would otherwise make a new number now and then.
        world.FindFirst<DamageTextRoot>()?.Prepare(ContentRegistry.DamageTextTemplate, DamageNumbersPerSoldier * Soldiers);
        TemplateRecycler.Prepare(world, "Shot.Grenade", GrenadeCopies);
        TemplateRecycler.Prepare(world, "Fx.GrenadeBlast", GrenadeCopies);

        var spawner = world.FindFirst<EnemySpawn>() ?? throw new InvalidOperationException("bench: the level has no spawner");
        spawner.maxEnemiesOnField = enemies;
        spawner.maxOnField = enemies;
        var templates = spawner.currentWave?.enemies ?? new[] { "Enemy.Zombie" };
        // A level authored for a crowd this large keeps copies of its enemies ready, so the spawns that
        // replace the crowd's losses reuse them from the first one on. A small crowd is replaced all
        // through the run, and the waves drift its mix until one kind holds most of the field: up to
        // 500, each kind keeps a copy for every place on the field.
        int stock = enemies <= 500 ? enemies : Math.Max(32, enemies / 20);
        foreach (var wave in spawner.availableWaves)
            foreach (var t in wave.enemies) spawner.PrepareEnemies(t, stock);
        // Room for the whole crowd round the squad: the level lets enemies go beyond 24 m of the squad,
        // which holds about 2500 of them packed, so a larger crowd would thin to that within seconds.
        var settings = world.Resources.Load<GameplaySettings>(nameof(GameplaySettings))
            ?? throw new InvalidOperationException("bench: the level's gameplay settings are not registered");
        settings.enemyDespawnDistance = Math.Max(settings.enemyDespawnDistance, CrowdRadius(enemies) + CrowdMargin);
        var first = Fill(world, spawner, templates, enemies);
        world.Step(1f / 60f);
        // The run's first kill before anything is measured: its reward is the first saved, its buzz the
        // first felt, once in a run. The tough crowd would otherwise make it whenever it came, often in
        // the measured frames of a large crowd.
        first?.GetHit(float.MaxValue);
        // Spawns that land beyond the squad's reach go again at once; the places they and the kill leave
        // are filled a few times over, as the spawner would in its own time (one every 0.4 s).
        for (int round = 0; round < FillRounds; round++)
        {
            for (int i = 0; i < FillRoundFrames; i++) world.Step(1f / 60f);
            Fill(world, spawner, templates, enemies);
        }
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Spawns tough enemies until the field holds <paramref name="enemies"/>; a spawn ray that misses the
    /// ground spawns nothing, and the spawner tries again. Returns the first one spawned.
    /// </summary>
    private static EnemyComponent? Fill(World world, EnemySpawn spawner, string[] templates, int enemies)
    {
        EnemyComponent? first = null;
        for (int tries = 0; spawner.currentAmount < enemies; tries++)
        {
            if (tries >= enemies * 20)
                throw new InvalidOperationException($"bench: the spawner placed {spawner.currentAmount} of {enemies} enemies in {tries} tries");
            // Tough enough that the crowd stays at N while the squad shoots into it (every hit still lands).
            var enemy = spawner.SpawnEnemy(templates[tries % templates.Length]);
            enemy?.SetHealth(1000f);
            first ??= enemy;
        }
        return first;
    }
}
