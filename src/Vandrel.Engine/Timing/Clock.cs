namespace Vandrel.Engine;

/// <summary>
/// Game time (scaled) and real time (unscaled), the frame counter and the fixed-step accumulator.
/// Inside a physics step <see cref="DeltaTime"/> is the fixed step and <see cref="Time"/> the fixed time.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _accumulator;
    private bool _inFixed;
    private float _time, _deltaTime, _fixedTime;

    internal Clock(float fixedDeltaTime, int maxCatchUpSteps)
    {
        FixedDeltaTime = fixedDeltaTime;
        MaxCatchUpSteps = maxCatchUpSteps;
    }

    /// <summary>Scaled seconds since the world started (the fixed time inside a physics step).</summary>
    public float Time => _inFixed ? _fixedTime : _time;
    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => _inFixed ? FixedDeltaTime * _timeScale : _deltaTime;
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since the world started; advanced by the frame's real delta.</summary>
    public float RealtimeSinceStartup => UnscaledTime;
    public float FixedTime => _fixedTime;
    public float FixedDeltaTime { get; set; }
    public int MaxCatchUpSteps { get; set; }
    /// <summary>Frames completed before this one; 0 during the first frame.</summary>
    public int FrameCount { get; private set; } = -1;
    public bool InFixedStep => _inFixed;

    /// <summary>Multiplies game time; 0 pauses game time while real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        _deltaTime = realDelta * _timeScale;
        _time += _deltaTime;
        _accumulator += _deltaTime;
    }

    /// <summary>How many physics steps this frame runs; drops the backlog beyond the catch-up cap.</summary>
    internal int ConsumeFixedSteps()
    {
        float step = FixedDeltaTime * 1f;
        if (step <= 0) return 0;
        int n = 0;
        while (_accumulator >= step - 1e-7f && n < MaxCatchUpSteps)
        {
            _accumulator -= step;
            n++;
        }
        if (n == MaxCatchUpSteps && _accumulator >= step) _accumulator %= step;
        if (_accumulator < 0) _accumulator = 0;
        return n;
    }

    internal void EnterFixedStep()
    {
        _inFixed = true;
        _fixedTime += FixedDeltaTime;
    }

    internal void ExitFixedStep() => _inFixed = false;
}
