using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// A call made once after a delay in real time (not slowed by the time scale), resumed in the frame
/// update. It stands in for the tween engine's delayed call and can be paused, resumed and killed.
/// </summary>
public sealed class DelayedCallHandle : ITweenHandle
{
    private readonly Action? _action;
    private bool _killed;
    private bool _paused;
    private bool _dueWhilePaused;
    private bool _done;

    private DelayedCallHandle(Action? action) { _action = action; }

    /// <summary>Schedules <paramref name="action"/> (may be null) after <paramref name="delay"/> real seconds in <paramref name="world"/>.</summary>
    public static DelayedCallHandle Schedule(World world, float delay, Action? action)
    {
        var handle = new DelayedCallHandle(action);
        world.Delays.RealSeconds(delay).GetAwaiter().OnCompleted(handle.Fire);
        return handle;
    }

    public bool IsActive => !_killed && !_done;
    public bool IsPlaying => IsActive && !_paused;

    private void Fire()
    {
        if (_killed || _done) return;
        if (_paused) { _dueWhilePaused = true; return; }
        Complete();
    }

    private void Complete()
    {
        _done = true;
        _action?.Invoke();
    }

    public void Play()
    {
        if (!_paused) return;
        _paused = false;
        if (_dueWhilePaused && IsActive) Complete();
    }

    public void Pause() => _paused = true;

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        _killed = true;
    }

    /// <summary>A delayed call has no easing; kept so it can stand where a tween is expected.</summary>
    public ITweenHandle SetEaseInOutSine() => this;
}
