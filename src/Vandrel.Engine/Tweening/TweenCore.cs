/*
 * Runs one tween from its delay through capture, loops and completion, writing an eased value to a
 * transform or a setter delegate. Advance is the path taken on an update: it waits out the delay,
 * captures the start values once, moves _position and _loop, then Apply eases that position and
 * Write sends the result on. The Do methods change the same play state directly and share the
 * capture, apply and finish steps. Handlers may kill the core in the middle of a call, so code
 * that fires them compares Generation before and after. Settings must be in place before capture,
 * and punches also need PreparePunch.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The pooled state of one tween. User code never sees it: it holds a <see cref="Tween"/> handle whose
/// generation must match <see cref="Generation"/>, which moves on every kill, so a handle kept after
/// its tween died cannot reach the object's next user.
/// </summary>
internal sealed class TweenCore
{
    internal readonly TweenEngine Engine;
    internal int Generation = 1;
    internal bool Alive;

    // What is animated.
    internal TweenKind Kind;
    /// <summary>
    /// Write moves this object, while Target is the one counted and looked up. The two are set
    /// separately, and TargetGone checks both.
    /// </summary>
    internal Transform? Transform;
    internal object? Target;
    internal object? Id;
    /// <summary>
    /// Caches the type of Target so the liveness test made in each update is a plain switch. It
    /// must change together with Target, because CountOnTarget casts by it.
    /// </summary>
    private TargetKind _targetKind;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector2;
    internal Action<Vector2>? SetVector2;
    internal Func<Vector3>? GetVector3;
    internal Action<Vector3>? SetVector3;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;

    // Settings.
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float EaseParam1 = float.NaN, EaseParam2 = float.NaN;
    internal AnimationCurve? Curve;
    internal bool Relative;
    internal bool AutoKill = true;
    internal bool IsFrom;
    internal TweenUpdateMode UpdateMode;
    internal bool IgnoreTimeScale;

    // Values: vectors of every kind live in a Vector4 (float in X, Vector2 in XY, Vector3 and Euler
    // angles in XYZ, colours as RGBA).
    internal Vector4 EndValue;
    /// <summary>
    /// Start of a FloatCallback tween, which reads no current value from a getter.
    /// </summary>
    internal Vector4 StartGiven;
    private Vector4 _start, _end, _change;
    /// <summary>
    /// Start of a shortest rotation, and also the rest rotation that punches and shakes turn
    /// around.
    /// </summary>
    private Quaternion _startQ;
    private Vector3 _deltaAxis;
    private float _deltaAngle;
    private Vector3 _lastOffset;

    // Jump, punch and shake parameters.
    internal float Power;
    internal int Jumps;
    internal float Vibrato;
    internal float Elasticity;
    internal float Randomness;
    internal bool FadeOut;
    /// <summary>
    /// Survives Reset and only grows, so it can be longer than the present shake needs. Go by
    /// _segments, not by its length.
    /// </summary>
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _segments;

    // Play state.
    private bool _captured;
    private bool _delayDone;
    private bool _startFired;
    private float _delayElapsed;
    /// <summary>
    /// Seconds into the current loop, from 0 to Duration; _loop is the zero-based index of that
    /// loop.
    /// </summary>
    private float _position;
    private int _loop;
    internal bool Playing;
    internal bool Backwards;
    internal bool Complete;

    internal TweenHandlers StartHandlers, UpdateHandlers, CompleteHandlers, KillHandlers;

    private enum TargetKind : byte { None, Transform, Component, Entity, Other }

    internal TweenCore(TweenEngine engine)
    {
        Engine = engine;
        // Most tweens end in a call (a delayed call, a return to a pool): the room for it comes with the
        // core, so a recycled core's first such tween allocates nothing.
        CompleteHandlers.Reserve(2);
    }

    internal bool IsPlaying => Alive && Playing && !Complete;
    internal bool Started => _captured && _delayDone;
    internal float Elapsed => _position;
    /// <summary>
    /// A finished tween stays on its last loop index, so with Loops at 3 it rests at _loop 2 and
    /// reports 3. An endless one adds the loop that was just completed.
    /// </summary>
    internal int CompletedLoops => Complete ? (Loops < 0 ? _loop + 1 : Loops) : _loop;
    internal float DelayElapsed => _delayDone ? Delay : _delayElapsed;
    /// <summary>
    /// Leaves the delay out: with Duration 2, _loop 1 and _position 0.5 this gives 2.5.
    /// </summary>
    internal float TotalElapsed => Duration * _loop + _position;

    internal void SetTarget(object? target)
    {
        if (ReferenceEquals(Target, target)) return;
        // The old target must be uncounted while Target and _targetKind still describe it; the new
        // one is counted after both have changed.
        CountOnTarget(-1);
        Target = target;
        _targetKind = target switch
        {
            null => TargetKind.None,
            global::Vandrel.Engine.Transform => TargetKind.Transform,
            Component => TargetKind.Component,
            Entity => TargetKind.Entity,
            _ => TargetKind.Other,
        };
        CountOnTarget(1);
    }

    /// <summary>
    /// Counts this core on its target (a transform, component or entity) from the moment it gets it
    /// until it is recycled, so a kill or look-up by a target that has none skips the walk over every
    /// tween (see <see cref="TweenEngine.MayHaveTweens"/>).
    /// </summary>
    private void CountOnTarget(int d)
    {
        switch (_targetKind)
        {
            case TargetKind.Transform: ((Transform)Target!).TweenCores += d; break;
            case TargetKind.Component: ((Component)Target!).TweenCores += d; break;
            case TargetKind.Entity: ((Entity)Target!).TweenCores += d; break;
        }
    }

    /// <summary>Clears everything but the pooled arrays, ready for the next user.</summary>
    internal void Reset()
    {
        // Has to come before Target and _targetKind are cleared, or the target would keep a count
        // for a core it no longer has. Generation is not touched here, so old handles still fail
        // to match.
        CountOnTarget(-1);
        Kind = default; Transform = null; Target = null; Id = null; _targetKind = TargetKind.None;
        GetFloat = null; SetFloat = null; GetVector2 = null; SetVector2 = null;
        GetVector3 = null; SetVector3 = null; GetColor = null; SetColor = null;
        Duration = 0; Delay = 0; Loops = 1; LoopType = LoopType.Restart; Ease = Ease.Linear;
        EaseParam1 = float.NaN; EaseParam2 = float.NaN; Curve = null;
        Relative = false; AutoKill = true; IsFrom = false; UpdateMode = TweenUpdateMode.Normal; IgnoreTimeScale = false;
        EndValue = default; StartGiven = default; _start = _end = _change = default;
        _startQ = Quaternion.Identity; _deltaAxis = default; _deltaAngle = 0; _lastOffset = default;
        Power = 0; Jumps = 1; Vibrato = 0; Elasticity = 0; Randomness = 0; FadeOut = false; _segments = 0;
        _captured = false; _delayDone = false; _startFired = false; _delayElapsed = 0; _position = 0; _loop = 0;
        Playing = false; Backwards = false; Complete = false;
        StartHandlers.Clear(); UpdateHandlers.Clear(); CompleteHandlers.Clear(); KillHandlers.Clear();
    }

    internal bool TargetGone()
    {
        // A transform knows when its entity is gone: every tween asks every update, and the entity would be one more object to read.
        if (Transform != null && Transform.EntityDestroyed) return true;
        return _targetKind switch
        {
            TargetKind.Transform => ((Transform)Target!).EntityDestroyed,
            TargetKind.Component => ((Component)Target!).IsDestroyed,
            TargetKind.Entity => ((Entity)Target!).IsDestroyed,
            _ => false,
        };
    }

    // ------------------------------------------------------------------ advancing

    /// <summary>One update of <paramref name="dt"/> seconds (already chosen scaled or real).</summary>
    internal void Advance(float dt)
    {
        if (!Playing || Complete) return;
        // Tested ahead of the delay, so a tween whose target is destroyed while it waits is killed
        // without waiting to the end.
        if (TargetGone()) { Engine.KillCore(this); return; }
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            // Time beyond the delay goes into the animation: with Delay 0.5 and steps of 0.4 and
            // 0.2, the second step plays about 0.1 seconds.
            dt = _delayElapsed - Delay;
            _delayDone = true;
        }
        // Capturing only after the delay makes the path start from the values the target has at
        // that moment, not from those it had when the tween was made.
        if (!_captured && !Capture()) return;
        int gen = Generation;
        if (!_startFired)
        {
            // Set before the handlers run, so a handler that drives this tween further does not
            // fire them a second time.
            _startFired = true;
            Engine.Fire(ref StartHandlers, "Tween start handler");
            // A start handler may have killed, paused or completed the tween, and then nothing
            // more may be written in this update.
            if (gen != Generation || !Playing || Complete) return;
        }

        bool reachedEnd = false, reachedStart = false;
        if (!Backwards)
        {
            if (Duration <= 0f)
            {
                // A zero-length tween finishes at once; an endless one counts one loop per update.
                if (Loops < 0) { _loop++; _position = 0f; }
                else { _loop = Math.Max(0, Loops - 1); reachedEnd = true; }
            }
            else
            {
                _position += dt;
                // One long step can cross several loops. With Duration 1, Loops 3, _position 0.9
                // and dt 2.3 the sum 3.2 drops to 2.2 and then 1.2, and the last loop clamps it to
                // 1 and ends the tween.
                while (_position >= Duration)
                {
                    if (Loops >= 0 && _loop >= Loops - 1) { _position = Duration; reachedEnd = true; break; }
                    _position -= Duration;
                    _loop++;
                }
            }
        }
        else
        {
            _position -= dt;
            // Crossing the start of a loop goes on from the end of the one before: with Duration
            // 1, _position 0.2 in loop 1 and dt 0.5 become 0.7 in loop 0. In loop 0 the position
            // stops at 0.
            while (_position <= 0f)
            {
                if (_loop == 0) { _position = 0f; reachedStart = true; break; }
                _position += Duration;
                _loop--;
            }
        }

        // The last value is written and the update handlers run before Finish fires the completion
        // handlers.
        if (!ApplyAndNotify()) return;
        if (reachedEnd) Finish();
        else if (reachedStart) Playing = false;
    }

    /// <summary>Reads the target's values and works out the path; false when the target is gone.</summary>
    private bool Capture()
    {
        if (TargetGone()) { Engine.KillCore(this); return false; }
        _captured = true;
        switch (Kind)
        {
            case TweenKind.RotationShortest:
            case TweenKind.LocalRotationShortest:
            {
                var q = ReadRotation();
                var angles = V3(EndValue);
                // A relative turn adds Euler angles to the current ones before the conversion; it
                // does not multiply two rotations.
                var end = MathUtil.FromEuler(Relative ? MathUtil.ToEuler(q) + angles : angles);
                SetRotationPath(q, end);
                break;
            }
            case TweenKind.PunchRotation:
            case TweenKind.ShakeRotation:
                _startQ = Transform!.LocalRotation;
                if (Kind == TweenKind.ShakeRotation) BuildShake();
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
                _start = Read();
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
                _start = Read();
                BuildShake();
                break;
            case TweenKind.BlendableLocalMove:
                _lastOffset = Vector3.Zero;
                _start = Vector4.Zero;
                // The path is an offset from zero instead of a position, which lets several such
                // moves add up on one transform.
                _end = _change = EndValue;
                break;
            case TweenKind.Delay:
                break;
            case TweenKind.FloatCallback:
                SetPath(StartGiven, Relative ? StartGiven + EndValue : EndValue);
                break;
            default:
            {
                var current = Read();
                SetPath(current, Relative ? current + EndValue : EndValue);
                break;
            }
        }
        return true;
    }

    private void SetPath(Vector4 start, Vector4 end)
    {
        _start = start;
        _end = end;
        _change = end - start;
    }

    private void SetRotationPath(Quaternion start, Quaternion end)
    {
        _startQ = start;
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        // A quaternion and its negative are the same rotation. A turn of 270 degrees has W near
        // -0.707; negated, it becomes 90 degrees the other way.
        if (delta.W < 0f) delta = -delta; // the shortest way
        // Rounding can push W slightly past 1, where Acos would return NaN.
        float w = Math.Clamp(delta.W, -1f, 1f);
        _deltaAngle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // Next to no rotation leaves no usable axis and a division by almost zero. Any unit axis
        // will do, since the angle is then set to 0 and ShortestAt returns the start.
        _deltaAxis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.UnitY;
        if (s <= 1e-6f) _deltaAngle = 0f;
    }

    /// <summary>Jumps at once to the start value and plays back to the value the target has now.</summary>
    internal void ApplyFrom(bool hasValue, Vector4 value)
    {
        switch (Kind)
        {
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
            case TweenKind.PunchRotation:
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
            case TweenKind.ShakeRotation:
            case TweenKind.BlendableLocalMove:
            case TweenKind.Delay:
                throw new InvalidOperationException($"A {Kind} tween has no start value to play from.");
        }
        if (TargetGone()) return;
        IsFrom = true;
        // Keeps Capture from running later, when it would read the start value written below as if
        // it were the target's own.
        _captured = true;
        if (Kind is TweenKind.RotationShortest or TweenKind.LocalRotationShortest)
        {
            var current = ReadRotation();
            var angles = V3(hasValue ? value : EndValue);
            var from = MathUtil.FromEuler(Relative ? MathUtil.ToEuler(current) + angles : angles);
            SetRotationPath(from, current);
        }
        else
        {
            var current = Kind == TweenKind.FloatCallback ? StartGiven : Read();
            var from = hasValue ? value : EndValue;
            // With a current value of 5 and a relative value of -2, the tween plays from 3 back to
            // 5.
            if (Relative) from = current + from;
            SetPath(from, current);
        }
        _position = 0f;
        _loop = 0;
        // Shows the start value at once, even if a delay is still to come. No update handlers
        // fire, and an exception from a setter reaches the caller because this bypasses Apply.
        Write(0, 0f);
    }

    // ------------------------------------------------------------------ applying

    /// <summary>Writes the value for the present position and calls the update handlers; false when the tween died meanwhile.</summary>
    private bool ApplyAndNotify()
    {
        if (!Apply()) return false;
        int gen = Generation;
        Engine.Fire(ref UpdateHandlers, "Tween update handler");
        return gen == Generation;
    }

    private bool Apply()
    {
        if (TargetGone()) { Engine.KillCore(this); return false; }
        // A zero-length tween has no fraction to compute and counts as fully played.
        float p = Duration > 0f ? _position / Duration : 1f;
        int loop = _loop;
        // Odd loops run in reverse, so 0.25 becomes 0.75. Flipping before the easing mirrors the
        // ease as well, and an even number of loops ends on the start value.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        float e = Curve != null && Ease == Ease.Custom ? EvaluateCurve(p) : EaseFunctions.Evaluate(Ease, p, EaseParam1, EaseParam2);
        // Whole changes already gone through: in loop 2 at an eased 0.5, the value is the start
        // plus 2.5 times the change.
        int inc = LoopType == LoopType.Incremental ? loop : 0;
        // A failing setter is reported and its tween killed, so it does not fail again on the next
        // update. With RethrowExceptions set, the filter lets the exception through.
        try
        {
            Write(inc, e);
        }
        catch (Exception ex) when (!Engine.RethrowExceptions)
        {
            Engine.ReportFailure(this, ex);
            Engine.KillCore(this);
            return false;
        }
        return true;
    }

    private float EvaluateCurve(float p)
    {
        var c = Curve!;
        if (p <= 0f) return c.Evaluate(c.StartTime);
        if (p >= 1f) return c.Evaluate(c.EndTime);
        // Progress is stretched over the curve's own time range: for a curve from 2 to 6, 0.25 is
        // read at time 3.
        return c.Evaluate(c.StartTime + (c.EndTime - c.StartTime) * p);
    }

    private Vector4 Interpolate(int inc, float e)
    {
        // The end points are written exactly, free of rounding in start + change.
        if (inc == 0)
        {
            if (e == 0f) return _start;
            if (e == 1f) return _end;
        }
        // The eased value may lie outside 0 to 1, in which case this extrapolates past the end
        // points.
        return _start + _change * (inc + e);
    }

    private void Write(int inc, float e)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position: t!.Position = V3(Interpolate(inc, e)); break;
            case TweenKind.LocalPosition: t!.LocalPosition = V3(Interpolate(inc, e)); break;
            case TweenKind.RotationEuler: t!.Rotation = MathUtil.FromEuler(V3(Interpolate(inc, e))); break;
            case TweenKind.LocalRotationEuler: t!.LocalRotation = MathUtil.FromEuler(V3(Interpolate(inc, e))); break;
            case TweenKind.RotationShortest: t!.Rotation = ShortestAt(inc + e); break;
            case TweenKind.LocalRotationShortest: t!.LocalRotation = ShortestAt(inc + e); break;
            case TweenKind.LocalScale: t!.LocalScale = V3(Interpolate(inc, e)); break;
            case TweenKind.Jump: t!.Position = V3(Interpolate(inc, e)) + Vector3.UnitY * JumpHeight(e); break;
            case TweenKind.LocalJump: t!.LocalPosition = V3(Interpolate(inc, e)) + Vector3.UnitY * JumpHeight(e); break;
            // Built on the captured start, not the present value, so changes other code makes to
            // the position during the punch are overwritten.
            case TweenKind.PunchPosition: t!.LocalPosition = V3(_start) + V3(EndValue) * PunchAt(e); break;
            case TweenKind.PunchScale: t!.LocalScale = V3(_start) + V3(EndValue) * PunchAt(e); break;
            // The punch is multiplied on the right, so it turns about the object's own axes as
            // they were at capture.
            case TweenKind.PunchRotation: t!.LocalRotation = _startQ * MathUtil.FromEuler(V3(EndValue) * PunchAt(e)); break;
            case TweenKind.ShakePosition: t!.LocalPosition = V3(_start) + ShakeAt(e); break;
            case TweenKind.ShakeScale: t!.LocalScale = V3(_start) + ShakeAt(e); break;
            case TweenKind.ShakeRotation: t!.LocalRotation = _startQ * MathUtil.FromEuler(ShakeAt(e)); break;
            case TweenKind.BlendableLocalMove:
            {
                var offset = V3(_change) * (inc + e);
                // Adds just the difference since the last write: going from offset 2 to 3 adds 1,
                // and a rewind to 0 then takes 3 away.
                t!.LocalPosition += offset - _lastOffset;
                _lastOffset = offset;
                break;
            }
            case TweenKind.Float: SetFloat!(Interpolate(inc, e).X); break;
            case TweenKind.FloatCallback: SetFloat!(Interpolate(inc, e).X); break;
            case TweenKind.Vector2: { var v = Interpolate(inc, e); SetVector2!(new Vector2(v.X, v.Y)); break; }
            case TweenKind.Vector3: SetVector3!(V3(Interpolate(inc, e))); break;
            case TweenKind.Color: { var v = Interpolate(inc, e); SetColor!(new Color(v.X, v.Y, v.Z, v.W)); break; }
            case TweenKind.ColorAlpha:
            {
                // Only alpha is animated; colour changes made meanwhile by other code are kept.
                var c = GetColor!();
                c.A = Interpolate(inc, e).X;
                SetColor!(c);
                break;
            }
            case TweenKind.Delay: break;
        }
    }

    private Vector4 Read()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position: case TweenKind.Jump: return V4(t!.Position);
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                return V4(t!.LocalPosition);
            case TweenKind.RotationEuler: return V4(t!.EulerAngles);
            case TweenKind.LocalRotationEuler: return V4(t!.LocalEulerAngles);
            case TweenKind.LocalScale: case TweenKind.PunchScale: case TweenKind.ShakeScale: return V4(t!.LocalScale);
            case TweenKind.Float: return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenKind.Vector2: { var v = GetVector2!(); return new Vector4(v.X, v.Y, 0, 0); }
            case TweenKind.Vector3: return V4(GetVector3!());
            case TweenKind.Color: { var c = GetColor!(); return new Vector4(c.R, c.G, c.B, c.A); }
            case TweenKind.ColorAlpha: return new Vector4(GetColor!().A, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    private Quaternion ReadRotation() => Kind == TweenKind.RotationShortest ? Transform!.Rotation : Transform!.LocalRotation;

    private Quaternion ShortestAt(float amount)
    {
        if (_deltaAngle == 0f) return _startQ;
        // An amount above 1, as in incremental loops, keeps turning about the same axis: 90
        // degrees at 1.5 gives 135.
        return Quaternion.CreateFromAxisAngle(_deltaAxis, _deltaAngle * amount) * _startQ;
    }

    private float JumpHeight(float e)
    {
        if (e <= 0f || e >= 1f) return 0f;
        float u = e * Jumps;
        // The fraction is the place within the current hop, and 4u(1 - u) peaks at 1 in its
        // middle. With two jumps, an eased 0.25 gives u = 0.5 and the full Power.
        u -= MathF.Floor(u);
        return Power * 4f * u * (1f - u);
    }

    /// <summary>
    /// Punch shape: a row of half swings, each smaller than the one before, the swings away from the
    /// punch direction scaled by the elasticity. It is 0 at both ends, so the target comes back exactly.
    /// </summary>
    private float PunchAt(float e)
    {
        if (e <= 0f || e >= 1f) return 0f;
        int n = _segments;
        float u = e * n;
        // Guards against rounding that lifts u to n, which would select a swing past the last one.
        int k = Math.Min((int)u, n - 1);
        float f = u - k;
        // Swings shrink linearly: with four of them the peaks are 1, 0.75, 0.5 and 0.25, and the
        // second and fourth are negated and scaled by Elasticity.
        float s = MathF.Sin(MathF.PI * f) * (n - k) / n;
        return (k & 1) == 1 ? -s * Elasticity : s;
    }

    private Vector3 ShakeAt(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        float u = e * _segments;
        int k = Math.Min((int)u, _segments - 1);
        // Moves in a straight line between neighbouring way points, so _segments segments need one
        // point more than that.
        return Vector3.Lerp(_points[k], _points[k + 1], u - k);
    }

    /// <summary>Half swings of a punch: two per oscillation, <see cref="Vibrato"/> oscillations a second, at least one.</summary>
    internal void PreparePunch() => _segments = SegmentCount(1);

    private static int MaxSegments => 4096;

    private int SegmentCount(int least)
    {
        float n = MathF.Round(2f * Vibrato * Duration);
        // Clamping while still a float keeps a huge product from overflowing the int, and the
        // upper bound limits the size of the shake array. Vibrato 10 over 0.5 seconds gives 10
        // segments.
        return (int)Math.Clamp(n, least, MaxSegments);
    }

    /// <summary>Random way points of a shake: each turns back from the last, deviating by up to the randomness in degrees.</summary>
    private void BuildShake()
    {
        // Needs at least two segments, since the first and last points are zero and a single
        // segment would have no displaced point between them.
        _segments = SegmentCount(2);
        if (_points.Length < _segments + 1) _points = new Vector3[_segments + 1];
        var strength = V3(EndValue);
        var mask = new Vector3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
        var dir = Engine.RandomDirection(mask);
        _points[0] = Vector3.Zero;
        for (int i = 1; i < _segments; i++)
        {
            if (i > 1) dir = Engine.Deviate(-dir, Randomness, mask);
            // With four segments the inner points are scaled by 0.75, 0.5 and 0.25.
            float fade = FadeOut ? 1f - (float)i / _segments : 1f;
            _points[i] = dir * strength * fade;
        }
        // Written explicitly because a reused array can still hold a point of an earlier shake
        // here.
        _points[_segments] = Vector3.Zero;
    }

    // ------------------------------------------------------------------ control

    private void Finish()
    {
        // Set before the handlers run, so a handler that calls DoComplete returns at once instead
        // of finishing again.
        Complete = true;
        Playing = false;
        int gen = Generation;
        Engine.Fire(ref CompleteHandlers, "Tween completion handler");
        // A handler may already have killed the core, and a second kill would then hit whoever
        // uses it next.
        if (gen == Generation && AutoKill) Engine.KillCore(this);
    }

    internal void DoComplete()
    {
        if (Complete) return;
        _delayDone = true;
        if (!_captured && !Capture()) return;
        // Marks the start handlers as fired without calling them; only the update and completion
        // handlers run on this path.
        _startFired = true;
        Backwards = false;
        // Goes to the last loop so that yoyo and incremental tweens land on their true final
        // value. An endless tween goes to the end of its present loop.
        if (Loops >= 0) _loop = Math.Max(0, Loops - 1);
        _position = Duration;
        if (!ApplyAndNotify()) return;
        Finish();
    }

    internal void DoPlay()
    {
        if (Complete && !Backwards) return;
        Playing = true;
    }

    internal void DoPlayForward()
    {
        Backwards = false;
        if (!Complete) Playing = true;
    }

    internal void DoPlayBackwards()
    {
        Backwards = true;
        _delayDone = true;
        // Lets a finished tween that was not killed run back from its end; position and loop are
        // kept as they stand.
        Complete = false;
        Playing = true;
    }

    internal void DoRewind()
    {
        // The delay counts as served, so playing after a rewind begins at once, while the start
        // handlers will fire again.
        _delayDone = true;
        _delayElapsed = 0f;
        _startFired = false;
        Backwards = false;
        Complete = false;
        Playing = false;
        _position = 0f;
        _loop = 0;
        // Without a capture there is no path to write, and the next update that plays will capture
        // one.
        if (_captured) ApplyAndNotify();
    }

    internal void DoRestart(bool includeDelay)
    {
        _delayElapsed = 0f;
        // A restart that includes the delay waits for it again, yet a path already captured is
        // kept and its start value is written at once.
        _delayDone = !includeDelay || Delay <= 0f;
        _startFired = false;
        Backwards = false;
        Complete = false;
        _position = 0f;
        _loop = 0;
        Playing = true;
        if (_captured) ApplyAndNotify();
    }

    internal void DoGoto(float position, bool andPlay)
    {
        if (float.IsNaN(position)) throw new ArgumentException("A tween position must be a number, got NaN.", nameof(position));
        _delayDone = true;
        if (!_captured && !Capture()) return;
        _startFired = true;
        position = MathF.Max(0f, position);
        if (Loops >= 0 && position >= Duration * Loops)
        {
            // DoComplete returns early on a finished tween, so the flag is cleared to have the
            // final value written and the handlers fired again.
            Complete = false;
            DoComplete();
            return;
        }
        if (Duration > 0f)
        {
            // With Duration 2 and Loops 3, position 5 becomes loop 2 at 1 second. The two Min
            // calls keep rounding from passing the last loop or the end of a loop.
            int loop = (int)MathF.Floor(position / Duration);
            if (Loops >= 0) loop = Math.Min(loop, Loops - 1);
            _loop = loop;
            _position = MathF.Min(position - loop * Duration, Duration);
        }
        Complete = false;
        Playing = andPlay;
        ApplyAndNotify();
    }

    internal static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
