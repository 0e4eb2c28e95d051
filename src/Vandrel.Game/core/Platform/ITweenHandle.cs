namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: the handle of a running tween or delayed call, as the framework uses it.
/// The engine's tween type should be adapted to it (or the framework switched to that type).
/// </summary>
public interface ITweenHandle
{
    bool IsActive { get; }
    bool IsPlaying { get; }
    void Play();
    void Pause();
    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    void Kill(bool complete = false);
    /// <summary>Switches the tween to in-out sine easing.</summary>
    ITweenHandle SetEaseInOutSine();
}
