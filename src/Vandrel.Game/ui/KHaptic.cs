using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Device vibrations of three strengths, never more often than every 0.3 s of game time (requests in
/// between are dropped, the limit kept per world), and none while the player has switched vibration off.
/// </summary>
public static class KHaptic
{
    public const float MinDelayBetweenHaptics = 0.3f;
    /// <summary>Largest amplitude on the device scale.</summary>
    public const int MaxAmplitude = 255;

    private sealed class RateLimit { public float TimeOfNextHaptic; }

    /// <summary>Vibrates for <paramref name="duration"/> milliseconds at <paramref name="amplitude"/> (1..255) unless rate-limited or switched off.</summary>
    public static void Haptic(int duration, int amplitude)
    {
        var world = World.Current;
        if (!IsVibrationOn(world)) return;
        float now = world.Time.Time;
        var limit = world.GetOrAddService(static _ => new RateLimit());
        if (now < limit.TimeOfNextHaptic) return;
        world.Device.Vibrate(duration / 1000f, Math.Clamp(amplitude, 0, MaxAmplitude) / (float)MaxAmplitude);
        limit.TimeOfNextHaptic = now + MinDelayBetweenHaptics;
    }

    public static void HapticLight()
    {
        var s = CommonGameplayFacade._hapticData;
        if (s != null) Haptic(s.lightDuration, s.lightAmplitude);
    }

    public static void HapticMedium()
    {
        var s = CommonGameplayFacade._hapticData;
        if (s != null) Haptic(s.mediumDuration, s.mediumAmplitude);
    }

    public static void HapticHard()
    {
        var s = CommonGameplayFacade._hapticData;
        if (s != null) Haptic(s.heavyDuration, s.heavyAmplitude);
    }

    public static void ResetLastTime() => Kestrow.Core.WorldState.Of<RateLimit>().TimeOfNextHaptic = 0f;

    /// <summary>Vibration is on unless the preference "Vibration" holds 1.</summary>
    public static bool IsVibrationOn(World world) => world.Preferences.GetFloat(VibrationSwitcher.Vibration, 0f) != 1f;
}
