namespace Vandrel.Engine;

/// <summary>One vibration request.</summary>
public readonly record struct Vibration(float Duration, float Amplitude, float RealTime);

/// <summary>Device features: vibration (recorded, and passed to the host), and the application's pause and quit.</summary>
public sealed class DeviceServices
{
    private readonly World _world;
    // Room for the whole record from the start: a kill's buzz adds to it during play.
    private readonly List<Vibration> _vibrations = new(MaxVibrations);

    private const int MaxVibrations = 256;

    internal DeviceServices(World world) { _world = world; }

    /// <summary>Every vibration asked for, oldest first (the last 256).</summary>
    public IReadOnlyList<Vibration> Vibrations => _vibrations;
    /// <summary>The host's handler (the window logs it; a phone would buzz).</summary>
    public Action<Vibration>? VibrationHandler { get; set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Whether the game wants the window full screen; the host follows it (a host without windows ignores it).</summary>
    public bool Fullscreen { get; set; }

    public void Vibrate(float durationSeconds, float amplitude = 1f)
    {
        var v = new Vibration(durationSeconds, Math.Clamp(amplitude, 0f, 1f), _world.Time.UnscaledTime);
        if (_vibrations.Count == MaxVibrations) _vibrations.RemoveAt(0);
        _vibrations.Add(v);
        VibrationHandler?.Invoke(v);
    }

    /// <summary>The host reports focus lost (true) or regained (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _world.SendApplicationPause(paused);
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
