/*
 * Checks how coin icons fly from a point on the screen to the money counter and when the money
 * follows. FlyingFixture sets up the canvas, the counter, a pool of coins made from a template and
 * the spawner; a test then spawns a flight, rain or a bunch and steps the world to the moment of
 * interest. A plain spawn can pay in two ways, per icon on landing and by count after a delay,
 * while a bunch reports its end through a callback. The timing checks use multiples of 0.125 s,
 * which binary floats hold exactly, so they can fall right on a boundary.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Kestrow.Utils;

namespace Vandrel.Game.Tests.UI;

/// <summary>A 1080×1920 screen (one pixel per canvas unit), a money counter icon at the top right and a spawner with a pool of coins.</summary>
internal sealed class FlyingFixture : IDisposable
{
    public const string Template = "TestFlyingCoin";
    public readonly GameFixture F = GameFixture.Create();
    public readonly Canvas Canvas;
    public readonly FlyingUIIcon Counter;
    public readonly PunchAnimation CounterPunch;
    public readonly Pool Pool;
    public readonly FlyingUISpawner Spawner;

    /// <summary>
    /// The order matters: the template is registered before the pool that names it is initialised,
    /// and the pool is ready before the spawner that draws from it starts.
    /// </summary>
    public FlyingFixture(int poolSize = 4, int lifetime = 10)
    {
        var w = F.World;
        w.Screen.SetSize(1080, 1920);
        // These values are written to the active settings object, so a test that needs others has
        // to set them after creating the fixture.
        var fly = CoreSettings.Active.flyingUISettings;
        fly.updateMoneyDbDelay = 0.5f;
        fly.startScale = 1f;
        fly.endScale = 0.5f;
        fly.animationsDuration = 0.5f;
        fly.animationEase = null;
        fly.rainAmplitude = new Vector2(100, 100);
        w.Templates.Set(Template, world =>
        {
            var e = world.CreateEntity("Coin");
            e.AddComponent<UiRect>().SizeDelta = new Vector2(40, 40);
            e.AddComponent<Image>().Sprite = BuiltInSprites.Coin;
            e.AddComponent<FlyingUIPoolMember>();
            return e;
        });
        Canvas = Ui.CreateCanvas(w);
        using (w.Batch())
        {
            var counter = Ui.CreateImage("Counter", Canvas.Transform, new Vector2(80, 80), BuiltInSprites.Coin, anchoredPosition: new Vector2(-100, -100), anchor: Vector2.One);
            Counter = counter.Entity.AddComponent<FlyingUIIcon>();
            CounterPunch = counter.Entity.AddComponent<PunchAnimation>();
            CounterPunch._isPunchUI = true;
            // The punch waits for a script to play it, so a changed scale of the counter means
            // that something punched it.
            CounterPunch._playMode = Kestrow.Animations.AnimationPlayMode.PlayByScript;
            var coins = Ui.CreateStretched("Coins", Canvas.Transform);
            Pool = coins.Entity.AddComponent<Pool>();
            Pool._poolType = new PoolType { poolName = "Coins", template = Template, size = poolSize, lifetime = lifetime };
        }
        Pool.Init(null);
        // A second batch gives the spawner its pool and default settings before it starts.
        using (w.Batch())
        {
            Spawner = F.Add<FlyingUISpawner>("Spawner");
            Spawner._flyingUIPool = Pool;
            Spawner._defaultSpawnSettings = new FlyingUISpawnSettings();
        }
    }

    public World World => F.World;
    public float Money => CommonGameplayFacade._db!.Money.Value;
    public Vector2 CounterScreen => Counter.GetComponent<UiRect>()!.ScreenPosition;

    /// <summary>
    /// Searches the active children of the pool. Idle coins are inactive and left out, so an empty
    /// list means that no coin is in use.
    /// </summary>
    public List<FlyingUIPoolMember> ActiveIcons()
    {
        var all = new List<FlyingUIPoolMember>();
        Pool.Entity.GetComponentsInChildren(all);
        return all;
    }

    public static Vector2 ScreenOf(FlyingUIPoolMember icon) => icon.GetComponent<UiRect>()!.ScreenPosition;

    public void Dispose() => F.Dispose();
}

public class FlyingRewardTests
{
    [Fact]
    public void A_plain_flight_lands_on_the_counter_credits_each_icon_and_then_the_batch_count()
    {
        using var fx = new FlyingFixture();
        // Later than the end of the 0.5 s flight, so that the payment per icon and the one for the
        // batch can be told apart.
        CoreSettings.Active.flyingUISettings.updateMoneyDbDelay = 0.75f;
        float before = fx.Money;
        var settings = new FlyingUISpawnSettings { amplitude = new Vector2(10, 30), needMoneyChange = true, moneyAddPerEach = 2 };
        fx.Spawner.Spawn(new Vector3(540, 960, 0), 3, true, settings);
        var icons = fx.ActiveIcons();
        Assert.Equal(3, icons.Count);
        foreach (var icon in icons)
        {
            // The start is scattered by 10 to 30 units on each axis, to either side; the tolerance
            // allows for rounding.
            var off = FlyingFixture.ScreenOf(icon) - new Vector2(540, 960);
            Assert.InRange(MathF.Abs(off.X), 10f - 1e-3f, 30f + 1e-3f);
            Assert.InRange(MathF.Abs(off.Y), 10f - 1e-3f, 30f + 1e-3f);
            Assert.True(icon.IsMoving);
        }

        // After 0.375 s the icons are still in flight. The next step reaches 0.5 s, where three
        // icons land and pay 2 each, 6 together.
        fx.World.Step(3, 0.125f);
        Assert.Equal(before, fx.Money);
        fx.World.Step(0.125f);
        Assert.Equal(before + 6, fx.Money);
        Assert.NotEqual(Vector3.One, fx.Counter.Transform.LocalScale);
        foreach (var icon in icons)
        {
            Assert.False(icon.IsMoving);
            Assert.True(Vector2.Distance(fx.CounterScreen, FlyingFixture.ScreenOf(icon)) < 0.01f);
            Assert.Equal(new Vector3(0.5f), icon.Transform.LocalScale);
        }
        // At 0.75 s the batch is credited with its count of 3, on top of the 6.
        fx.World.Step(2, 0.125f);
        Assert.Equal(before + 6 + 3, fx.Money);
    }

    [Fact]
    public void The_batch_credit_waits_real_time_and_a_count_of_zero_spawns_nothing_but_still_schedules_it()
    {
        using var fx = new FlyingFixture();
        int tweens = fx.World.Tweens.ActiveCount;
        fx.Spawner.Spawn(new Vector3(540, 960, 0), 0, true, null);
        Assert.Empty(fx.ActiveIcons());
        // The scheduled credit is itself a tween, hence one more than before although no icon
        // flies.
        Assert.Equal(tweens + 1, fx.World.Tweens.ActiveCount);

        float before = fx.Money;
        fx.World.Time.TimeScale = 0f;
        fx.Spawner.Spawn(new Vector3(540, 960, 0), 2, true, null);
        // 0.625 s of real time passes the delay of 0.5 s while game time stands still. The earlier
        // spawn of zero icons adds 0, so the rise is 2.
        fx.World.Step(5, 0.125f);
        Assert.Equal(before + 2, fx.Money);
        Assert.All(fx.ActiveIcons(), i => Assert.True(i.IsMoving)); // their flights wait for game time
    }

    [Fact]
    public void Rain_drifts_up_by_the_rain_amplitude_instead_of_flying_to_the_counter()
    {
        using var fx = new FlyingFixture();
        // This overload takes no count and spawns a single icon; the four steps below cover its
        // flight of 0.5 s.
        fx.Spawner.Spawn(new Vector3(540, 960, 0), true, new FlyingUISpawnSettings { isRainAnimation = true });
        var icon = Assert.Single(fx.ActiveIcons());
        var start = FlyingFixture.ScreenOf(icon);
        fx.World.Step(4, 0.125f);
        var end = FlyingFixture.ScreenOf(icon);
        Assert.Equal(start.X, end.X, 3);
        Assert.Equal(start.Y - 100f, end.Y, 3); // up the screen
    }

    [Fact]
    public void An_icon_taken_back_before_its_flight_ended_is_reported_at_its_next_use_and_pays_then()
    {
        // With a single coin in the pool, the second spawn has to reuse the icon of the first
        // flight.
        using var fx = new FlyingFixture(poolSize: 1, lifetime: 0);
        float before = fx.Money;
        var pays = new FlyingUISpawnSettings { needMoneyChange = true, moneyAddPerEach = 5 };
        fx.Spawner.Spawn(new Vector3(540, 960, 0), true, pays);
        fx.World.Step(0.125f); // the pool's lifetime of 0 takes it back at once
        var icon = Assert.Single(fx.Pool.Entity.GetComponentsInChildren<FlyingUIPoolMember>(includeInactive: true));
        Assert.False(icon.Entity.ActiveSelf);
        Assert.Equal(before, fx.Money);

        fx.Spawner.Spawn(new Vector3(540, 960, 0), true, pays);
        Assert.Equal(1, fx.Pool.CreatedCount);
        // The 5 belong to the first flight, settled when its icon is taken again; the second
        // flight has not paid yet.
        Assert.Equal(before + 5, fx.Money);
        Assert.Contains(fx.F.Logs.Lines(LogLevel.Warning), l => l == "You should increase number of ui coins in pool");
    }

    [Fact]
    public void A_bunch_completes_after_the_longest_possible_burst_and_flight_even_when_the_draws_were_shorter()
    {
        using var fx = new FlyingFixture();
        // The end is counted from the upper limits, 0.5 s of burst plus 0.75 s of flight, whatever
        // the icons drew. That is 1.25 s or ten steps, so after nine, at 1.125 s, the callback has
        // not run.
        CoreSettings.Active.defaultBunchData = new BunchFlyingUIData
        {
            count = new Vector2(3, 3),
            sizeUpAmplitude = new Vector2(50, 100),
            sizeUpDuration = new Vector2(0.25f, 0.5f),
            sizeUpScale = new Vector2(1.2f, 1.5f),
            afterMoveDuration = new Vector2(0.25f, 0.75f),
            afterMoveScale = new Vector2(0.8f, 0.8f),
            hapticAmplitude = 100,
            hapticDuration = 30,
        };
        int completions = 0;
        fx.Spawner.SpawnBunch(new Vector2(540, 1200), () => completions++);
        Assert.Equal(3, fx.ActiveIcons().Count);
        Assert.Single(fx.World.Device.Vibrations);
        fx.World.Step(9, 0.125f);
        Assert.Equal(0, completions);
        fx.World.Step(0.125f);
        Assert.Equal(1, completions);
        fx.World.Step(10, 0.125f);
        Assert.Equal(1, completions);
        Assert.Empty(fx.ActiveIcons());
        // Three coins came back and the fourth was not used.
        Assert.Equal(4, fx.Pool.IdleCount);
        Assert.True(fx.CounterPunch.CurrentTween.IsActive);
    }

    /// <summary>
    /// Second row traced: 180 / 2 gives 90, taken as radians. Icon 1 bursts along cos(90) = -0.448
    /// and sin(90) = 0.894, which leads from (540, 960) to about (495, 871) on the screen.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]     // 180 / 1 = 180 per icon, the first at 0: along +x
    [InlineData(2, 90f)]    // whole degrees per icon used as radians
    [InlineData(7, 25f)]    // 180 / 7 truncates to 25
    [InlineData(200, 0f)]   // more than 180 icons: every icon along +x
    public void Bunch_icons_burst_at_whole_degree_steps_taken_as_radians(int count, float step)
    {
        using var fx = new FlyingFixture(poolSize: count);
        CoreSettings.Active.defaultBunchData = new BunchFlyingUIData
        {
            count = new Vector2(count, count),
            sizeUpAmplitude = new Vector2(100, 100),
            sizeUpDuration = new Vector2(0.25f, 0.25f),
            sizeUpScale = new Vector2(1f, 1f),
            afterMoveDuration = new Vector2(100f, 100f),
            afterMoveScale = new Vector2(1f, 1f),
        };
        var from = new Vector2(540, 960);
        fx.Spawner.SpawnBunch(from, null);
        var icons = fx.ActiveIcons();
        Assert.Equal(count, icons.Count);
        // 0.25 s ends the burst. The flight after it lasts 100 s, so the icons have hardly moved
        // on when they are measured, and the tolerance of 0.5 takes up the rest.
        fx.World.Step(2, 0.125f);
        for (int i = 0; i < Math.Min(count, 7); i++)
        {
            float theta = (count == 1 ? 0f : step) * i;
            // Screen y grows downwards while the burst goes up for a positive sine.
            var expected = from + new Vector2(MathF.Cos(theta) * 100f, -MathF.Sin(theta) * 100f);
            var at = FlyingFixture.ScreenOf(icons[i]);
            Assert.True(Vector2.Distance(expected, at) < 0.5f, $"icon {i} at {at}, expected {expected}");
        }
    }

    [Fact]
    public void A_bunch_without_bunch_data_is_logged_and_flies_nothing()
    {
        using var fx = new FlyingFixture();
        // Without this data the spawner logs an error that names the setting, and the completion
        // callback does not run.
        CoreSettings.Active.defaultBunchData = null;
        bool done = false;
        fx.Spawner.SpawnBunch(new Vector2(540, 960), () => done = true);
        fx.World.Step(10, 0.125f);
        Assert.False(done);
        Assert.Contains(fx.F.Errors, e => e.Contains("defaultBunchData"));
        Assert.Empty(fx.ActiveIcons());
    }

    [Fact]
    public void The_counter_punch_restarts_from_its_rest_scale()
    {
        using var fx = new FlyingFixture();
        fx.Counter.Punch();
        fx.World.Step(0.0625f);
        var mid = fx.Counter.Transform.LocalScale;
        Assert.NotEqual(Vector3.One, mid);
        fx.Counter.Punch();
        // The second punch goes back to the rest scale within the call, before a step. If it
        // started from the scale in mid-punch, the counter could end up bigger or smaller after
        // quick landings.
        Assert.Equal(Vector3.One, fx.Counter.Transform.LocalScale);
        fx.World.Step(6, 0.0625f);
        Assert.Equal(Vector3.One, fx.Counter.Transform.LocalScale);
        // Starting the spawner has also registered it on the static facade.
        Assert.Same(fx.Spawner, CommonGameplayFacade._flyingSpawner);
    }
}
