/*
 * Exercises the static helpers KTime and KLog and the FPSBooster component. Values are set through
 * them and read back from the fixture's world, its logged lines or GamePlatform, so the fixture
 * has to exist before the first call.
 */
using Kestrow.Platform;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Utilities;

public class TimeAndLogTests
{
    [Theory]
    [InlineData(0.5f, 0.01f)]
    [InlineData(1f, 0.02f)]
    [InlineData(0f, 0f)]
    public void Setting_the_time_scale_sets_the_physics_step(float scale, float step)
    {
        using var f = GameFixture.Create();
        KTime.TimeScale = scale;
        Assert.Equal(scale, KTime.TimeScale);
        // The step follows the scale from a base of 0.02 s: 0.5 * 0.02 = 0.01, and a scale of 0
        // gives a step of 0.
        Assert.Equal(step, f.World.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Slow_motion_ramps_down_holds_and_ramps_back_in_real_time()
    {
        using var f = GameFixture.Create();
        // Not awaited: the ramp advances as the loop steps the world, 150 frames or 2.5 s of real
        // time.
        var task = KTime.SlowMo();
        float frame = 1f / 60f;
        var samples = new List<(float Real, float Scale)>();
        for (int i = 0; i < 150; i++)
        {
            f.World.Step(frame);
            samples.Add((f.World.Time.UnscaledTime, f.World.Time.TimeScale));
        }
        // Down until 0.3 s, held at 0.2 until 1.5 s, back at 1 by 1.8 s. The windows leave out
        // frames close to those turns.
        Assert.All(samples.Where(s => s.Real > 0.31f && s.Real < 1.49f), s => Assert.Equal(0.2f, s.Scale, 4));
        Assert.All(samples.Where(s => s.Real < 0.29f), s => Assert.True(s.Scale > 0.2f && s.Scale <= 1f));
        Assert.True(samples.Where(s => s.Real > 1.55f && s.Real < 1.75f).All(s => s.Scale > 0.2f && s.Scale < 1f));
        Assert.All(samples.Where(s => s.Real > 1.81f), s => Assert.Equal(1f, s.Scale, 4));
        Assert.Equal(0.02f, f.World.Time.FixedDeltaTime, 5);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Coloured_lines_are_the_same_with_or_without_the_hash()
    {
        using var f = GameFixture.Create();
        KLog.PrintColored("hello", "#ffb300");
        KLog.PrintColored("hello", "ffb300");
        KLog.PrintRed("bad");
        Assert.Equal(new[] { "<color=#ffb300>hello</color>", "<color=#ffb300>hello</color>", "<color=#E22121>bad</color>" }, f.Infos);
    }

    [Fact]
    public void FPS_booster_sets_the_target_frame_rate_before_the_first_frame()
    {
        using var f = GameFixture.Create();
        var booster = f.Add<FPSBooster>("Booster");
        // Adding the component changes nothing yet; the first step applies it.
        Assert.Equal(-1, GamePlatform.TargetFrameRate);
        f.World.Step(1f / 60f);
        Assert.Equal(60, GamePlatform.TargetFrameRate);
        booster.Apply();
        Assert.Equal(1f / 33f, f.World.Time.FixedDeltaTime, 6);
    }
}
