using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>The time scale together with the physics step, and a short slow-motion effect.</summary>
public static class KTime
{
    public const float FixedDeltaTimeFactor = 0.02f;
    public const float SlowMoTimeScale = 0.2f;
    public const float SlowMoDuration = 1.5f;
    public const float SlowMoLerpDuration = 0.3f;

    /// <summary>The engine's time scale; setting it also sets the physics step to value × 0.02 s.</summary>
    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => Apply(World.Current, value);
    }

    private static void Apply(World world, float value)
    {
        world.Time.TimeScale = value;
        world.Time.FixedDeltaTime = value * FixedDeltaTimeFactor;
    }

    /// <summary>
    /// Ramps the time scale from 1 to 0.2 over 0.3 s, holds it until 1.5 s of real time after the call,
    /// then ramps back to 1 over 0.3 s. Start it without awaiting; a failure stays inside the task.
    /// The ramps run in real time, so they are not slowed by the slow motion they make.
    /// </summary>
    public static async Task SlowMo()
    {
        var world = World.Current;
        _ = Ramp(world, 1f, SlowMoTimeScale, SlowMoLerpDuration);
        await world.Delays.RealSeconds((int)MathF.Round(SlowMoDuration * 1000f) / 1000f);
        await Ramp(world, SlowMoTimeScale, 1f, SlowMoLerpDuration);
    }

    private static async Task Ramp(World world, float from, float to, float duration)
    {
        float start = world.Time.UnscaledTime;
        Apply(world, from);
        while (true)
        {
            await world.Delays.RealSeconds(0f);
            float t = duration <= 0 ? 1f : MathUtil.Clamp01((world.Time.UnscaledTime - start) / duration);
            Apply(world, MathUtil.Lerp(from, to, t));
            if (t >= 1f) return;
        }
    }
}
