using System.Collections;
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>
/// Base of the authored tween animations: one tween of a target (move, turn, scale, fade, jump, punch)
/// with drawn end value and duration, a start delay, yoyo loops with pauses, a play mode and a chain of
/// animations restarted on completion. Subclasses only build the tween.
/// </summary>
/// <remarks>
/// The tween is built by the first play and kept (it is not killed on completion), so later plays can run
/// it again and the loop routine can play it backwards. Only a play with no play since the last reset runs
/// the start delay and the first-play hook, and only such a play of a once-only animation hooks the chain
/// and <see cref="Completed"/> onto the tween. A looping animation completes (and restarts its chain) only
/// with <see cref="_destroyOnFinish"/> on and an even <see cref="_loops"/>. Both routines run on this
/// component and end when its entity is deactivated.
/// </remarks>
public abstract class KAnimation : SmartScript
{
    public const string NoDurationDataMessage = "No duration data provided!";
    public const string NoTweenForUpdateTypeMessage = "Cant set update type for tween if CurrentTween = null";

    /// <summary>End value range: alpha, scale, distance or angle along an axis, punch strength.</summary>
    public Vector2 _to = new(1f, 1f);
    public float to = 1f;
    public Vector2 _duration = new(0.5f, 0.5f);
    public float duration = 0.5f;
    public DurationData? _durationData;
    public Vector2 _startDelay;
    public float startDelay;
    /// <summary>Pause between the forward and the backward leg of a loop.</summary>
    public Vector2 _delayBetweenYoyo;
    public float delayBetweenYoyo;
    /// <summary>Pause after each backward leg.</summary>
    public Vector2 _delayBetweenCycles;
    public float delayBetweenCycles;
    /// <summary>1 plays once; -1 loops forever; n &gt; 1 is a number of legs, a forward and a backward leg counting 2.</summary>
    public int _loops = 1;
    public bool _isRelative;
    public bool _destroyOnFinish;
    public Ease _ease = Ease.InOutSine;
    public AnimationPlayMode _playMode = AnimationPlayMode.PlayOnEnable;
    /// <summary>Restarted, in order, when this animation completes.</summary>
    public KAnimation?[] _onComplete = Array.Empty<KAnimation?>();
    /// <summary>The easing when <see cref="_ease"/> is <see cref="Ease.Custom"/>.</summary>
    public AnimationCurve? curve;
    /// <summary>Fades and scales: start at the end value and animate back to the present value.</summary>
    public bool _isFrom;
    /// <summary>Moves, turns and jumps: local instead of world space.</summary>
    public bool _isLocal;
    public bool isRandomnessSupported;
    public bool isDurationDataMode;
    /// <summary>Loop forever, each loop adding its change again from where the last one ended.</summary>
    public bool isIncremental;
    public Transform? _target;

    private float _calculatedDuration = -1f;
    private bool _isCustomDuration;
    private float _calculatedTo = -1f;
    private Routine? _loopRoutine, _playRoutine;
    private int _animationLoops;
    private int _plays;
    private Tween _currentTween;
    private bool _computingChain;

    private Action? _broadcastTick, _restartChained, _invokeCompletion;
    private readonly WaitSeconds _playWait = new(0f);
    private readonly WaitSeconds _loopWait = new(0f);

    /// <summary>Raised on every update of the current tween.</summary>
    public event Action? Tick;
    /// <summary>Raised when the animation completes.</summary>
    public event Action? Completed;

    // ------------------------------------------------------------------ virtual slots

    /// <summary>Builds the tween for the current settings.</summary>
    protected abstract Tween CreateTween();

    /// <summary>Sets where the animation goes (subclasses that have an end point); the base ignores it.</summary>
    public virtual KAnimation SetEndPoint(Vector3 point) => this;

    /// <summary>At each turn from the forward to the backward leg of a loop.</summary>
    protected virtual void OnLoop() { }

    /// <summary>When the animation is initialised afresh (<see cref="ReInit"/>, <see cref="Play(Vector3, Action?)"/>).</summary>
    protected virtual void OnReset() { }

    /// <summary>At the start of every play.</summary>
    protected virtual void OnBeforePlayAndInit() { }

    /// <summary>At the start of a first play: no play since the last reset, or no tween yet.</summary>
    protected virtual void OnBeforeFirstPlayAndInit() { }

    /// <summary>After <see cref="SetTarget"/>.</summary>
    protected virtual void OnSetTarget() { }

    // ------------------------------------------------------------------ properties

    public Ease Ease => _ease;

    /// <summary>The tween made by the last <see cref="InitAnimation"/>; none once it was killed (by this animation or anything else).</summary>
    public Tween CurrentTween => _currentTween.IsActive ? _currentTween : Tween.None;

    private bool HasTween => _currentTween.IsActive;

    public bool IsPlaying => HasTween && _currentTween.IsPlaying;

    /// <summary>No play since the last reset, or no tween.</summary>
    public bool IsJustBorn => _plays == 0 || !HasTween;

    public bool IsLooped => _loops > 1 || _loops == -1;

    public bool HasStartDelay => StartDelay.LengthSquared() >= 1e-10f;

    /// <summary>
    /// This animation's duration plus the longest chain after it. A chain that leads back to an animation
    /// already being measured never ends, so it measures as infinity.
    /// </summary>
    public float ChainDuration
    {
        get
        {
            if (_computingChain) return float.PositiveInfinity;
            _computingChain = true;
            try
            {
                float longest = 0f;
                bool any = false;
                for (int i = 0; i < _onComplete.Length; i++)
                {
                    var next = _onComplete[i];
                    if (!next.IsAlive()) continue;
                    float d = next!.ChainDuration;
                    if (!any || d > longest) longest = d;
                    any = true;
                }
                return CalculatedDuration + (any ? longest : 0f);
            }
            finally { _computingChain = false; }
        }
    }

    /// <summary>The animated transform; the component's own when none is set (which is then stored).</summary>
    public Transform Target => _target != null && !_target.Entity.IsDestroyed ? _target : _target = Transform;

    public Vector2 To => isRandomnessSupported ? _to : new Vector2(to, to);

    public Vector2 Duration
    {
        get
        {
            if (isDurationDataMode) return (_durationData ?? throw new InvalidOperationException(NoDurationDataMessage)).Value;
            return isRandomnessSupported ? _duration : new Vector2(duration, duration);
        }
    }

    public Vector2 StartDelay => isRandomnessSupported ? _startDelay : new Vector2(startDelay, startDelay);
    public Vector2 DelayBetweenCycles => isRandomnessSupported ? _delayBetweenCycles : new Vector2(delayBetweenCycles, delayBetweenCycles);
    public Vector2 DelayBetweenYoyo => isRandomnessSupported ? _delayBetweenYoyo : new Vector2(delayBetweenYoyo, delayBetweenYoyo);

    /// <summary>The drawn duration: drawn from <see cref="Duration"/> on the first read after it was forgotten.</summary>
    public float CalculatedDuration
    {
        get
        {
            if (_calculatedDuration < 0f) _calculatedDuration = KMath.RandomFloat(Duration);
            return _calculatedDuration;
        }
        set => _calculatedDuration = value;
    }

    /// <summary>The drawn end value. A negative result counts as not drawn, so a negative end value is drawn at every read.</summary>
    public float CalculatedTo
    {
        get
        {
            if (_calculatedTo < 0f) _calculatedTo = KMath.RandomFloat(To);
            return _calculatedTo;
        }
        set => _calculatedTo = value;
    }

    /// <summary>Plays started since the last reset.</summary>
    internal int Plays => _plays;
    /// <summary>Legs played by the loop routine.</summary>
    internal int AnimationLoops => _animationLoops;

    // ------------------------------------------------------------------ lifecycle

    protected override void OnEnabled()
    {
        if (_playMode == AnimationPlayMode.PlayByScript) return;
        if (HasTween)
        {
            _currentTween.Rewind();
            ReInit(true);
            _calculatedDuration = -1f;
            _calculatedTo = -1f;
        }
        Play();
    }

    /// <summary>A destroyed animation can no longer be played or stopped, so its tween goes with it.</summary>
    protected override void OnDestroyed() => Kill();

    /// <summary>
    /// The authoring rules the editor applies whenever the values change: the play count starts again and
    /// every chained animation waits to be played by script. (Entities have no static flag here, so the
    /// editor's "mark children non-static" has nothing to do.) Builders call it after setting the values.
    /// </summary>
    public void Validate()
    {
        _plays = 0;
        for (int i = 0; i < _onComplete.Length; i++)
        {
            var next = _onComplete[i];
            if (next != null) next._playMode = AnimationPlayMode.PlayByScript;
        }
    }

    // ------------------------------------------------------------------ operations

    /// <summary>Stops a running play routine and starts a new one that ends by playing the current tween.</summary>
    public KAnimation Play()
    {
        StartPlayRoutine(false);
        return this;
    }

    /// <summary>Sets the end point, resets and rebuilds, then plays; <paramref name="onComplete"/> stays subscribed to <see cref="Completed"/> for later plays.</summary>
    public KAnimation Play(Vector3 endPoint, Action? onComplete)
    {
        SetEndPoint(endPoint);
        _plays = 0;
        OnReset();
        InitAnimation();
        Play();
        if (onComplete != null) Completed += onComplete;
        return this;
    }

    /// <summary>Like <see cref="Play()"/>, but the routine ends by restarting the tween from its beginning, delay included.</summary>
    public KAnimation Restart()
    {
        StartPlayRoutine(true);
        return this;
    }

    /// <summary>
    /// With a cycle pause drawn above 0, stops the loop routine (the current leg runs to its end);
    /// otherwise pauses the tween where it is. Null when there is no tween.
    /// </summary>
    /// <remarks>The pause stops the loop routine too: left running, it would play the paused tween again at its next leg.</remarks>
    public KAnimation? Stop()
    {
        if (!HasTween) return null;
        StopRoutine(_loopRoutine);
        if (KMath.RandomFloat(DelayBetweenCycles) <= 0f) _currentTween.Pause();
        return this;
    }

    /// <summary>Kills the tween without completing it and forgets it.</summary>
    public void Kill()
    {
        _currentTween.Kill(false);
        _currentTween = Tween.None;
    }

    /// <summary>Sends the tween back to its start, kills it without completing it and forgets it: the target is left in its start state.</summary>
    public void KillTo0()
    {
        if (HasTween) _currentTween.Goto(0f);
        Kill();
    }

    /// <summary>Resets the play count and rebuilds the tween, killing the old one first when asked.</summary>
    public KAnimation ReInit(bool killPrevious)
    {
        _plays = 0;
        OnReset();
        if (killPrevious) Kill();
        InitAnimation();
        return this;
    }

    /// <summary>Builds a fresh tween, waiting to be played.</summary>
    public void InitAnimation()
    {
        if (!_isCustomDuration) _calculatedDuration = -1f;
        var tick = _broadcastTick ??= BroadcastTick;
        if (HasTween)
        {
            _currentTween.RemoveOnUpdate(tick);
            Retire(_currentTween);
        }
        var tween = CreateTween();
        // The engine starts new tweens by themselves; this one waits for the play routine.
        tween.Pause();
        tween.OnUpdate(tick);
        _currentTween = tween;
        if (_isRelative) tween.SetRelative(true);
        tween.SetAutoKill(false);
        if (_ease == Ease.Custom)
        {
            if (curve == null)
                throw new InvalidOperationException($"{GetType().Name} on '{Entity.Name}' eases by its curve, but no curve is set.");
            tween.SetEase(curve);
        }
        else tween.SetEase(_ease);
        if (_destroyOnFinish && _loops == 1) DestroySelfAfterDelay();
        if (isIncremental) tween.SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>
    /// The replaced tween is not stopped: one still playing runs on and is freed when it completes; one that
    /// is not playing can never be played again (nothing holds it), so it is freed now.
    /// </summary>
    private static void Retire(Tween old)
    {
        if (old.IsPlaying) old.SetAutoKill(true);
        else old.Kill(false);
    }

    public KAnimation SetTarget(Transform? newTarget)
    {
        _target = newTarget;
        OnSetTarget();
        return this;
    }

    /// <summary>Fixes the duration: it is never drawn again.</summary>
    public KAnimation SetDuration(float d)
    {
        _isCustomDuration = true;
        _calculatedDuration = d;
        return this;
    }

    /// <summary>Sets when the current tween advances within the frame.</summary>
    public KAnimation SetUpdateType(UpdateType type)
    {
        if (!HasTween) throw new InvalidOperationException(NoTweenForUpdateTypeMessage);
        var mode = type switch
        {
            UpdateType.Late => TweenUpdateMode.Late,
            UpdateType.Fixed => TweenUpdateMode.Fixed,
            UpdateType.Manual => TweenUpdateMode.Manual,
            _ => TweenUpdateMode.Normal,
        };
        _currentTween.SetUpdate(mode, _currentTween.IgnoresTimeScale);
        return this;
    }

    // ------------------------------------------------------------------ routines

    private void StartPlayRoutine(bool restart)
    {
        StopRoutine(_playRoutine);
        _playRoutine = StartRoutine(PlayRoutine(restart));
    }

    private IEnumerator PlayRoutine(bool restart)
    {
        bool first = IsJustBorn;
        if (first) OnBeforeFirstPlayAndInit();
        OnBeforePlayAndInit();
        if (!Target.Entity.ActiveSelf) yield break;
        if (first && HasStartDelay)
        {
            _playWait.Seconds = KMath.RandomFloat(StartDelay);
            yield return _playWait;
        }
        if (!HasTween || _isRelative) InitAnimation();
        if (IsJustBorn && _loops == 1)
        {
            _currentTween.OnComplete(_restartChained ??= RestartChainedIfHave);
            _currentTween.OnComplete(_invokeCompletion ??= InvokeCompletion);
        }
        _plays++;
        if (_loops == -1 || _loops >= 2)
        {
            StopRoutine(_loopRoutine);
            _loopRoutine = StartRoutine(PlayLooped());
        }
        else if (restart) _currentTween.Restart(true);
        else _currentTween.Play();
    }

    private IEnumerator PlayLooped()
    {
        _animationLoops = 0;
        while (_loops == -1 || _animationLoops < _loops)
        {
            _currentTween.Restart(true);
            _loopWait.Seconds = CalculatedDuration;
            yield return _loopWait;

            _loopWait.Seconds = KMath.RandomFloat(DelayBetweenYoyo);
            yield return _loopWait;

            OnLoop();
            _currentTween.PlayBackwards();
            _loopWait.Seconds = CalculatedDuration;
            yield return _loopWait;

            _animationLoops += 2;
            if (_animationLoops == _loops && _destroyOnFinish)
            {
                RestartChainedIfHave();
                InvokeCompletion();
                DestroySelfAfterDelay();
            }

            _loopWait.Seconds = KMath.RandomFloat(DelayBetweenCycles);
            yield return _loopWait;
        }
    }

    // ------------------------------------------------------------------ handlers

    private void BroadcastTick() => Tick?.Invoke();

    private void RestartChainedIfHave()
    {
        for (int i = 0; i < _onComplete.Length; i++)
        {
            var next = _onComplete[i];
            if (next.IsAlive()) next!.Restart();
        }
    }

    private void InvokeCompletion() => Completed?.Invoke();

    // Through the target's health when it has one, so its death (effects, rewards, listeners) happens once.
    private void DestroySelfAfterDelay() =>
        HealthSugar.KillSelf(Target.Entity, CalculatedDuration + TweenSettings.Active.killDelay);
}
