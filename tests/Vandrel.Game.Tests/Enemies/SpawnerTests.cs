/*
 * Covers EnemySpawn running by itself: how many enemies it keeps on the field, when and where they
 * appear, which waves are open, how level progress scales them, and how pause, win, loss and bad
 * settings affect it. Build prepares the scene in a fixed order, since the spawner reads the
 * passed levels and the settings while it starts. Tests then step the world and read the spawner's
 * counters and timers. A few rules, such as the spawn point and the multipliers, are static
 * methods checked directly without a scene.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.CombatKit;

namespace Vandrel.Game.Tests.Enemies;

public class SpawnerTests
{
    private sealed class Scene
    {
        public GameStateMachine Machine = null!;
        public EnemySpawn Spawner = null!;
    }

    /// <summary>A camera looking down at a ground box, a machine and a spawner of <paramref name="max"/> at <paramref name="passed"/> passed levels.</summary>
    private static Scene Build(GameFixture f, int max, int passed = 0, Action<GameplaySettings>? settings = null)
    {
        var s = new Scene();
        // The machine first: the database found next binds itself to it.
        s.Machine = Machine(f);
        // Level and settings must be in place before the batch below: the open waves and a refusal
        // of bad settings can be read as soon as Build returns, without a step.
        CommonGameplayFacade._db!.PassedLevels.Value = passed;
        settings?.Invoke(CommonGameplayFacade._gameData!);
        using (f.World.Batch())
        {
            var cam = f.Add<Camera>("Main Camera");
            cam.Transform.Position = new Vector3(0, 16, -7);
            cam.Transform.Rotation = MathUtil.FromEuler(66f, 0f, 0f);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which
            // spawned enemies are expected.
            var ground = f.Entity("Ground").At(new Vector3(0, -0.5f, 0));
            ground.Layer = ContentRegistry.GroundLayer;
            ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
            s.Spawner = f.Add<EnemySpawn>("Spawner");
            s.Spawner.maxEnemiesOnField = max;
        }
        return s;
    }

    /// <summary>
    /// Corpses stay in the world for a while after death, so they are filtered out to make the
    /// number comparable with the spawner's count.
    /// </summary>
    private static List<EnemyComponent> Alive(GameFixture f) => f.World.FindAll<EnemyComponent>().Where(e => !e.isDead).ToList();

    [Fact]
    public void The_field_holds_the_base_limit_plus_the_passed_levels()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 10, passed: 3);
        Assert.Equal(13, s.Spawner.maxOnField);
        // At some 21 frames per spawn 13 enemies need about 270 frames, so 400 fill the field and
        // leave time to show that it stops there.
        f.World.Step(400, Frame);
        Assert.Equal(13, s.Spawner.currentAmount);
        Assert.Equal(13, Alive(f).Count);
        Assert.Equal(13, f.World.Stats.Get("enemiesAlivePeak"));
        var victim = Alive(f)[0];
        // The count falls within the hit itself, and the 25 frames that follow are enough for one
        // replacement.
        victim.GetHit(victim.health!.MaxPoints * 10f);
        Assert.Equal(12, s.Spawner.currentAmount);
        f.World.Step(25, Frame);
        Assert.Equal(13, s.Spawner.currentAmount);
        Assert.Equal(13, Alive(f).Count);
    }

    [Fact]
    public void Spawns_come_one_per_delay_on_the_ground_just_outside_the_view()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 100);
        var cam = Camera.Main(f.World)!;
        f.World.Step(Frame);
        Assert.Equal(1, s.Spawner.currentAmount);
        // The first spawn comes in frame 1, none by frame 20 and the second by frame 22, which
        // fixes the delay to within two frames.
        f.World.Step(19, Frame);
        Assert.Equal(1, s.Spawner.currentAmount);
        f.World.Step(2, Frame);
        Assert.Equal(2, s.Spawner.currentAmount);
        f.World.Step(500, Frame);
        foreach (var e in Alive(f))
        {
            var p = e.Transform.Position;
            // Viewport coordinates run from 0 to 1 across the view, so being out of that range on
            // one axis is enough. Build adds no formation for enemies to head for, and the check
            // relies on them still being out of view after 500 frames.
            var vp = cam.WorldToViewportPoint(p);
            bool outside = vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f;
            Assert.True(outside, $"{e.Entity.Name} at viewport {vp}");
            Assert.InRange(p.Y, -0.01f, 0.01f);
        }
    }

    /// <summary>
    /// A side above 50 picks the left or right edge and puts along / 100 on y; 50 or less picks the
    /// bottom or top edge and puts it on x. The sign chooses the end, -0.1 for negative and 1.1
    /// otherwise, so 0 counts as positive: (0, 80, 25) gives (1.1, 0.25).
    /// </summary>
    [Theory]
    [InlineData(-1, 80, 25, -0.1f, 0.25f)]
    [InlineData(0, 80, 25, 1.1f, 0.25f)]
    [InlineData(1, 51, 99, 1.1f, 0.99f)]
    [InlineData(1, 50, 0, 0f, 1.1f)]
    [InlineData(-1, 3, 40, 0.4f, -0.1f)]
    public void The_spawn_point_lies_just_beyond_one_edge(int sign, int side, int along, float x, float y)
    {
        var vp = EnemySpawn.SpawnViewportPoint(sign, side, along);
        Assert.Equal(x, vp.X, 5);
        Assert.Equal(y, vp.Y, 5);
    }

    /// <summary>
    /// The rows put the opening levels at 0, 1, 2, 3 and 5, and level 4 adds nothing. The names are
    /// compared in order, so reordering the waves in the settings breaks this too.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Wave.Start", "Wave.Runners", "Wave.Bombers", "Wave.Horde" })]
    [InlineData(4, new[] { "Wave.Start", "Wave.Runners", "Wave.Bombers", "Wave.Horde" })]
    [InlineData(5, new[] { "Wave.Start", "Wave.Runners", "Wave.Bombers", "Wave.Horde", "Wave.Elite" })]
    [InlineData(0, new[] { "Wave.Start" })]
    [InlineData(1, new[] { "Wave.Start", "Wave.Runners" })]
    [InlineData(2, new[] { "Wave.Start", "Wave.Runners", "Wave.Bombers" })]
    public void Waves_open_at_their_minimum_level_and_every_level_starts_with_the_first(int passed, string[] expected)
    {
        using var f = GameFixture.Create();
        var s = Build(f, 5, passed);
        Assert.Equal(expected, s.Spawner.availableWaves.Select(w => w.name).ToArray());
        Assert.Same(CommonGameplayFacade._gameData!.firstWave, s.Spawner.currentWave);
        Assert.Contains(f.Infos, l => l.Contains("Wave.Start"));
    }

    [Fact]
    public void A_wave_that_has_run_out_makes_way_for_an_open_one()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 0);
        var first = s.Spawner.currentWave!;
        // At level 0 only the first wave is open, so it is followed by itself and the change
        // cannot be seen in currentWave. The reset of its timer is awaited instead, and LevelTimer
        // > 1 rules out the start, when that timer is near zero as well.
        f.World.RunUntil(() => s.Spawner.currentWaveTimer < 0.1f && s.Spawner.LevelTimer > 1f, (int)(first.duration / Frame) + 5, "wave change", Frame);
        Assert.Contains(s.Spawner.currentWave!, s.Spawner.availableWaves);
        Assert.InRange(s.Spawner.LevelTimer, first.duration - 0.05f, first.duration + 0.05f);
    }

    /// <summary>
    /// The wave timer stands still during the pause, but the spawn's due time is set in world time,
    /// which runs on. After 100 paused frames it is long past, so the first running frame spawns,
    /// and only one enemy, not one for each delay missed.
    /// </summary>
    [Fact]
    public void A_pause_suspends_the_timers_and_the_due_spawn_comes_right_after()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 100);
        f.World.Step(10, Frame);
        s.Machine.Push(new PauseState());
        float wave = s.Spawner.currentWaveTimer;
        int count = s.Spawner.currentAmount;
        f.World.Step(100, Frame);
        Assert.Equal(wave, s.Spawner.currentWaveTimer);
        Assert.Equal(count, s.Spawner.currentAmount);
        s.Machine.Push(new RunningState());
        f.World.Step(Frame);
        Assert.Equal(count + 1, s.Spawner.currentAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_or_a_loss_stops_spawning_for_good(bool win)
    {
        using var f = GameFixture.Create();
        var s = Build(f, 100);
        f.World.Step(30, Frame);
        s.Machine.Push(win ? new WinState() : new LoseState());
        int count = s.Spawner.currentAmount;
        float level = s.Spawner.LevelTimer;
        f.World.Step(100, Frame);
        Assert.True(s.Spawner.IsStopped);
        Assert.Equal(level, s.Spawner.LevelTimer);
        // A win also kills the enemies on the field, while a loss leaves them standing.
        Assert.Equal(win ? 0 : count, Alive(f).Count);
    }

    /// <summary>
    /// With base 1.1 and the cap at level 10, level 12 gives a speed of 1.1^10 = 2.594 but a health
    /// of 1.1^12 = 3.138. Level 0 gives 1 for both.
    /// </summary>
    [Fact]
    public void Speed_stops_growing_at_its_cap_while_health_keeps_growing()
    {
        using var f = GameFixture.Create();
        var settings = CommonGameplayFacade._gameData!;
        settings.baseSpeedMultiplier = 1.1f;
        settings.enemyMaxSpeedLevel = 10f;
        Assert.Equal(1f, EnemySpawn.SpeedMultiplier(0));
        Assert.Equal(1f, EnemySpawn.HealthMultiplier(0));
        Assert.Equal(EnemySpawn.SpeedMultiplier(10), EnemySpawn.SpeedMultiplier(15));
        Assert.True(EnemySpawn.HealthMultiplier(15) > EnemySpawn.HealthMultiplier(10));
        Assert.Equal(2.594f, EnemySpawn.SpeedMultiplier(12), 3);
        Assert.Equal(3.138f, EnemySpawn.HealthMultiplier(12), 3);
    }

    [Fact]
    public void A_spawned_enemy_is_scaled_by_the_passed_levels()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 1, passed: 12, settings: x => { x.baseSpeedMultiplier = 1.1f; x.enemyMaxSpeedLevel = 10f; });
        f.World.Step(Frame);
        var enemy = Assert.Single(Alive(f));
        Assert.Equal(enemy.speed * MathF.Pow(1.1f, 10), enemy.navAgent!.Speed, 3);
        // A copy placed straight from the template is unscaled and supplies the base points. The
        // comparison holds only while the spawned enemy has the zombie's base points.
        float baseHp = f.World.Instantiate(ContentRegistry.ZombieTemplate, new Vector3(50, 0, 50), Quaternion.Identity).GetComponent<Health>()!.MaxPoints;
        Assert.Equal(MathF.Truncate(baseHp * MathF.Pow(1.1f, 12)), enemy.health!.MaxPoints);
        Assert.Equal(enemy.health.MaxPoints, enemy.health.CurrentPoints);
    }

    /// <summary>
    /// A miss moves the due time on as a spawn would, so the next try waits a full delay and is not
    /// repeated every frame.
    /// </summary>
    [Fact]
    public void A_ray_that_misses_the_ground_spawns_nothing_and_uses_up_the_slot()
    {
        using var f = GameFixture.Create();
        var s = Build(f, 100);
        f.World.FindEntity("Ground")!.SetActive(false);
        f.World.Step(Frame);
        Assert.Equal(0, s.Spawner.currentAmount);
        Assert.True(s.Spawner.timer > f.World.Time.Time);
    }

    /// <summary>
    /// Each row pairs one edit that breaks a single rule with a part of the message it must cause.
    /// The casts are needed because a lambda has no type of its own to store as an object.
    /// </summary>
    public static IEnumerable<object[]> BrokenSettings()
    {
        yield return new object[] { (Action<GameplaySettings>)(s => { foreach (var w in s.allWaves) w.minLevel = 1; }), "no wave of allWaves has minLevel 0" };
        yield return new object[] { (Action<GameplaySettings>)(s => s.allWaves[1].enemies = Array.Empty<string>()), "wave 'Wave.Runners' (allWaves[1]) lists no enemy templates" };
        yield return new object[] { (Action<GameplaySettings>)(s => s.firstWave!.enemies = Array.Empty<string>()), "wave 'Wave.Start' (firstWave) lists no enemy templates" };
        yield return new object[] { (Action<GameplaySettings>)(s => s.baseSpeedMultiplier = 0.9f), "baseSpeedMultiplier is 0.9" };
        yield return new object[] { (Action<GameplaySettings>)(s => s.allWaves[2].enemies = new[] { "Enemy.Missing" }), "names enemy template 'Enemy.Missing', which is not registered" };
        yield return new object[] { (Action<GameplaySettings>)(s => s.firstWave = null), "firstWave is not set" };
    }

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Settings_the_spawner_cannot_work_with_are_refused_at_the_start_with_the_asset_named(Action<GameplaySettings> breakIt, string message)
    {
        using var f = GameFixture.Create();
        var settings = CommonGameplayFacade._gameData!;
        breakIt(settings);
        // Validation is called directly first, for the exception itself; Build then shows that the
        // spawner turns the same failure into one logged error and a stop instead of throwing.
        var ex = Assert.Throws<InvalidOperationException>(() => settings.ValidateWaves(f.World.Templates));
        Assert.StartsWith("GameplaySettings: ", ex.Message);
        Assert.Contains(message, ex.Message);
        var s = Build(f, 100);
        Assert.True(s.Spawner.IsStopped);
        var error = Assert.Single(f.Errors);
        Assert.Contains(message, error);
        f.World.Step(100, Frame);
        Assert.Equal(0, s.Spawner.currentAmount);
        // Still one error after 100 frames: the settings are not checked and reported again on
        // each update.
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Enemy_died_lowers_the_count()
    {
        using var f = GameFixture.Create();
        // A limit of 0 keeps the spawner from adding enemies, so the count of 3 set by hand
        // changes only through EnemyDied.
        var s = Build(f, 0);
        s.Spawner.currentAmount = 3;
        s.Spawner.EnemyDied();
        Assert.Equal(2, s.Spawner.currentAmount);
        Assert.Same(s.Spawner, CommonGameplayFacade._enemySpawn);
    }
}
