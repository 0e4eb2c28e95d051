using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Handle to a running tween. Settings and controls are fluent and return the same handle. Tween
/// objects are pooled: once the tween is killed (by hand, by finishing with auto-kill on, by its target
/// being destroyed, or by a reset) the handle goes stale and every call on it does nothing, even after
/// the pooled object has been handed to a new tween. <c>default(Tween)</c> is the empty handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    public static Tween None => default;

    private TweenCore? Live => _core != null && _core.Generation == _generation ? _core : null;
    internal TweenCore? Core => Live;

    // ------------------------------------------------------------------ state

    /// <summary>The tween exists: it has not been killed (it may be paused, waiting or complete).</summary>
    public bool IsActive => Live != null;
    /// <summary>The tween is set to play and has not completed (also while it waits for its delay).</summary>
    public bool IsPlaying => Live?.IsPlaying ?? false;
    public bool IsComplete => Live?.Complete ?? false;
    public bool IsBackwards => Live?.Backwards ?? false;
    /// <summary>The delay has passed and the tween has taken its start values.</summary>
    public bool IsStarted => Live?.Started ?? false;
    /// <summary>Seconds played within the current loop (the delay not counted).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;
    /// <summary>Seconds played over all loops so far (the delay not counted).</summary>
    public float TotalElapsed => Live?.TotalElapsed ?? 0f;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds of all loops; infinity for endless loops.</summary>
    public float TotalDuration
    {
        get
        {
            var c = Live;
            if (c == null) return 0f;
            return c.Loops < 0 ? float.PositiveInfinity : c.Duration * c.Loops;
        }
    }
    public float Delay => Live?.Delay ?? 0f;
    public float DelayElapsed => Live?.DelayElapsed ?? 0f;
    /// <summary>Loop count as set: -1 for endless.</summary>
    public int Loops => Live?.Loops ?? 0;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;
    public Ease Ease => Live?.Ease ?? Ease.Linear;
    public object? Target => Live?.Target;
    public object? Id => Live?.Id;
    public TweenUpdateMode UpdateMode => Live?.UpdateMode ?? TweenUpdateMode.Normal;
    public bool IgnoresTimeScale => Live?.IgnoreTimeScale ?? false;
    public bool IsRelative => Live?.Relative ?? false;
    public bool IsFrom => Live?.IsFrom ?? false;
    public bool AutoKill => Live?.AutoKill ?? false;

    // ------------------------------------------------------------------ settings

    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, float.NaN);

    /// <summary>Easing with its first parameter: the overshoot of back eases, the amplitude of elastic ones, the flash count of flash ones.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude) => SetEase(ease, overshootOrAmplitude, float.NaN);

    /// <summary>Easing with both parameters; the period applies to elastic eases.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period)
    {
        var c = Live;
        if (c == null) return this;
        if (ease == Ease.Custom && c.Curve == null)
            throw new ArgumentException("Ease.Custom eases by a curve: use SetEase(AnimationCurve).", nameof(ease));
        c.Ease = ease;
        if (ease != Ease.Custom) c.Curve = null;
        c.EaseParam1 = overshootOrAmplitude;
        c.EaseParam2 = period;
        return this;
    }

    /// <summary>Eases by the curve, its first to its last key spread over each loop.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var c = Live;
        if (c == null) return this;
        c.Curve = curve;
        c.Ease = Ease.Custom;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (and again on a restart that includes it).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be a finite number of seconds, 0 or more.");
        var c = Live;
        if (c != null) c.Delay = seconds;
        return this;
    }

    /// <summary>Number of loops (-1 endless, 0 and 1 play once) and how each next loop begins.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or 0 or more.");
        var c = Live;
        if (c == null) return this;
        c.Loops = loops == 0 ? 1 : loops;
        c.LoopType = loopType;
        return this;
    }

    /// <summary>The end value is an offset from the value the target has when the tween starts. Set it before <see cref="From()"/>.</summary>
    public Tween SetRelative(bool relative = true)
    {
        var c = Live;
        if (c != null) c.Relative = relative;
        return this;
    }

    /// <summary>With false the tween stays after completing, so it can be restarted, rewound or played backwards; kill it when done.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        var c = Live;
        if (c != null) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>Jumps at once to the end value given at creation and plays from there back to the target's present value.</summary>
    public Tween From()
    {
        Live?.ApplyFrom(false, default);
        return this;
    }

    /// <summary>Jumps at once to <paramref name="value"/> (every component, for vector and colour tweens) and plays back to the present value.</summary>
    public Tween From(float value)
    {
        Live?.ApplyFrom(true, new Vector4(value));
        return this;
    }

    public Tween From(Vector2 value)
    {
        Live?.ApplyFrom(true, new Vector4(value.X, value.Y, 0f, 0f));
        return this;
    }

    /// <summary>Jumps at once to <paramref name="value"/> (a point, a scale or Euler degrees) and plays back to the present value.</summary>
    public Tween From(Vector3 value)
    {
        Live?.ApplyFrom(true, TweenCore.V4(value));
        return this;
    }

    public Tween From(Color value)
    {
        Live?.ApplyFrom(true, new Vector4(value.R, value.G, value.B, value.A));
        return this;
    }

    /// <summary>When the tween advances, and whether it runs in real time regardless of the time scale.</summary>
    public Tween SetUpdate(TweenUpdateMode mode, bool ignoreTimeScale = false)
    {
        var c = Live;
        if (c == null) return this;
        c.UpdateMode = mode;
        c.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Runs in real time (true) or in game time (false), keeping the update mode.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        var c = Live;
        if (c != null) c.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>The object the tween belongs to, for <see cref="TweenEngine.Kill(object, bool)"/>; a destroyed entity, transform or component as target ends the tween quietly.</summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    public Tween SetId(object? id)
    {
        var c = Live;
        if (c != null) c.Id = id;
        return this;
    }

    // ------------------------------------------------------------------ callbacks

    /// <summary>Adds a handler called when the tween starts playing after its delay (first play and each restart).</summary>
    public Tween OnStart(Action handler) { ArgumentNullException.ThrowIfNull(handler); Live?.StartHandlers.Add(handler); return this; }
    /// <summary>Adds a handler called after every value the tween writes.</summary>
    public Tween OnUpdate(Action handler) { ArgumentNullException.ThrowIfNull(handler); Live?.UpdateHandlers.Add(handler); return this; }
    /// <summary>Adds a handler called when the last loop ends (or on <see cref="Complete"/>).</summary>
    public Tween OnComplete(Action handler) { ArgumentNullException.ThrowIfNull(handler); Live?.CompleteHandlers.Add(handler); return this; }
    /// <summary>Adds a handler called when the tween is killed, however that happens (not on <see cref="TweenEngine.Clear"/>).</summary>
    public Tween OnKill(Action handler) { ArgumentNullException.ThrowIfNull(handler); Live?.KillHandlers.Add(handler); return this; }

    public Tween RemoveOnStart(Action handler) { Live?.StartHandlers.Remove(handler); return this; }
    public Tween RemoveOnUpdate(Action handler) { Live?.UpdateHandlers.Remove(handler); return this; }
    public Tween RemoveOnComplete(Action handler) { Live?.CompleteHandlers.Remove(handler); return this; }
    public Tween RemoveOnKill(Action handler) { Live?.KillHandlers.Remove(handler); return this; }

    public Tween ClearCallbacks()
    {
        var c = Live;
        if (c == null) return this;
        c.StartHandlers.Clear(); c.UpdateHandlers.Clear(); c.CompleteHandlers.Clear(); c.KillHandlers.Clear();
        return this;
    }

    // ------------------------------------------------------------------ control

    /// <summary>Plays on in the present direction; does nothing on a tween completed forwards.</summary>
    public Tween Play() { Live?.DoPlay(); return this; }
    public Tween Pause() { var c = Live; if (c != null) c.Playing = false; return this; }
    public Tween PlayForward() { Live?.DoPlayForward(); return this; }
    /// <summary>Plays towards the start (also from a completed tween) and stops there.</summary>
    public Tween PlayBackwards() { Live?.DoPlayBackwards(); return this; }
    /// <summary>Back to the start values and paused; a later play starts at once, without the delay.</summary>
    public Tween Rewind() { Live?.DoRewind(); return this; }
    /// <summary>Back to the start values and playing forwards, first waiting the delay when <paramref name="includeDelay"/>.</summary>
    public Tween Restart(bool includeDelay = true) { Live?.DoRestart(includeDelay); return this; }
    /// <summary>Jumps to <paramref name="position"/> seconds (over all loops, the delay not counted) and plays or pauses there; the end completes the tween.</summary>
    public Tween Goto(float position, bool andPlay = false) { Live?.DoGoto(position, andPlay); return this; }
    /// <summary>Jumps to the end value and completes (an endless tween: to the end of its present loop).</summary>
    public Tween Complete() { Live?.DoComplete(); return this; }

    /// <summary>Ends the tween, first jumping to its end and completing when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        var c = Live;
        if (c == null) return;
        if (complete) c.DoComplete();
        if (c.Generation == _generation) c.Engine.KillCore(c);
    }

    public bool Equals(Tween other) => _core == other._core && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString()
    {
        var c = Live;
        if (c == null) return "Tween (none)";
        return $"Tween {c.Kind} {c.Elapsed:0.###}/{c.Duration:0.###}s{(c.IsPlaying ? " playing" : "")}{(c.Complete ? " complete" : "")}";
    }
}
