using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The tween factories: each makes a pooled tween of one kind, playing from the next update.</summary>
public sealed partial class TweenEngine
{
    // ------------------------------------------------------------------ transform tweens

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.Position, transform, duration, TweenCore.V4(end));

    public Tween LocalMove(Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.LocalPosition, transform, duration, TweenCore.V4(end));

    /// <summary>Turns the world rotation to Euler degrees: by the full angles (720 on an axis turns twice) or the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Full) =>
        Create(mode == RotateMode.Full ? TweenKind.RotationEuler : TweenKind.RotationShortest, transform, duration, TweenCore.V4(eulerDegrees));

    public Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Full) =>
        Create(mode == RotateMode.Full ? TweenKind.LocalRotationEuler : TweenKind.LocalRotationShortest, transform, duration, TweenCore.V4(eulerDegrees));

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes.</summary>
    public Tween Scale(Transform transform, float end, float duration) =>
        Create(TweenKind.LocalScale, transform, duration, new Vector4(end, end, end, 0f));

    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.LocalScale, transform, duration, TweenCore.V4(end));

    /// <summary>Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops rising <paramref name="power"/> above the straight path.</summary>
    public Tween Jump(Transform transform, Vector3 end, float power, int jumps, float duration) =>
        CreateJump(TweenKind.Jump, transform, end, power, jumps, duration);

    public Tween LocalJump(Transform transform, Vector3 end, float power, int jumps, float duration) =>
        CreateJump(TweenKind.LocalJump, transform, end, power, jumps, duration);

    private Tween CreateJump(TweenKind kind, Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump needs at least one hop.");
        if (!float.IsFinite(power)) throw new ArgumentOutOfRangeException(nameof(power), power, "Jump power must be a finite number.");
        var t = Create(kind, transform, duration, TweenCore.V4(end));
        var c = t.Core!;
        c.Power = power;
        c.Jumps = jumps;
        return t;
    }

    /// <summary>
    /// Punches the local position out along <paramref name="punch"/> and back: <paramref name="vibrato"/>
    /// oscillations a second (0 = once out and back), the swings past the start scaled by
    /// <paramref name="elasticity"/> (0..1). Ends exactly at the start position.
    /// </summary>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        CreatePunch(TweenKind.PunchPosition, transform, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> (see <see cref="PunchPosition"/>); ends exactly at the start scale.</summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        CreatePunch(TweenKind.PunchScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees (see <see cref="PunchPosition"/>); ends exactly at the start rotation.</summary>
    public Tween PunchRotation(Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        CreatePunch(TweenKind.PunchRotation, transform, punch, duration, vibrato, elasticity);

    private Tween CreatePunch(TweenKind kind, Transform transform, Vector3 punch, float duration, float vibrato, float elasticity)
    {
        CheckShape(vibrato, nameof(vibrato));
        if (!float.IsFinite(elasticity)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity must be a number from 0 to 1.");
        var t = Create(kind, transform, duration, TweenCore.V4(punch));
        var c = t.Core!;
        c.Vibrato = vibrato;
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.PreparePunch();
        return t;
    }

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/>
    /// oscillations a second, each swing turning back from the last by up to <paramref name="randomness"/>
    /// degrees; with <paramref name="fadeOut"/> the swings shrink to nothing. Ends exactly at the start.
    /// </summary>
    public Tween ShakePosition(Transform transform, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        CreateShake(TweenKind.ShakePosition, transform, strength, duration, vibrato, randomness, fadeOut);

    public Tween ShakePosition(Transform transform, float strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        CreateShake(TweenKind.ShakePosition, transform, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis (see <see cref="ShakePosition(Transform, Vector3, float, float, float, bool)"/>).</summary>
    public Tween ShakeRotation(Transform transform, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        CreateShake(TweenKind.ShakeRotation, transform, strength, duration, vibrato, randomness, fadeOut);

    public Tween ShakeScale(Transform transform, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        CreateShake(TweenKind.ShakeScale, transform, strength, duration, vibrato, randomness, fadeOut);

    public Tween ShakeScale(Transform transform, float strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        CreateShake(TweenKind.ShakeScale, transform, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    private Tween CreateShake(TweenKind kind, Transform transform, Vector3 strength, float duration, float vibrato, float randomness, bool fadeOut)
    {
        CheckShape(vibrato, nameof(vibrato));
        if (!float.IsFinite(randomness)) throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Randomness must be a number of degrees from 0 to 180.");
        var t = Create(kind, transform, duration, TweenCore.V4(strength));
        var c = t.Core!;
        c.Vibrato = vibrato;
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut;
        return t;
    }

    /// <summary>
    /// Moves the local position by <paramref name="by"/>, adding only its own change on every update, so
    /// several of these on one transform run together and their offsets add up.
    /// </summary>
    public Tween BlendableLocalMoveBy(Transform transform, Vector3 by, float duration) =>
        Create(TweenKind.BlendableLocalMove, transform, duration, TweenCore.V4(by));

    // ------------------------------------------------------------------ value tweens

    /// <summary>Tweens any float property through its getter and setter (read when the tween starts).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Float, null, duration, new Vector4(end, 0f, 0f, 0f));
        var c = t.Core!;
        c.GetFloat = getter; c.SetFloat = setter;
        return t;
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector2, null, duration, new Vector4(end.X, end.Y, 0f, 0f));
        var c = t.Core!;
        c.GetVector2 = getter; c.SetVector2 = setter;
        return t;
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector3, null, duration, TweenCore.V4(end));
        var c = t.Core!;
        c.GetVector3 = getter; c.SetVector3 = setter;
        return t;
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Color, null, duration, new Vector4(end.R, end.G, end.B, end.A));
        var c = t.Core!;
        c.GetColor = getter; c.SetColor = setter;
        return t;
    }

    /// <summary>Fades an alpha (or a fill amount, or any 0..1 value) of <paramref name="target"/>, which the tween then belongs to.</summary>
    public Tween Fade(object target, Func<float> getter, Action<float> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return To(getter, setter, endAlpha, duration).SetTarget(target);
    }

    /// <summary>Fades only the alpha of a colour property of <paramref name="target"/>; red, green and blue stay as they are read each update.</summary>
    public Tween FadeColor(object target, Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.ColorAlpha, null, duration, new Vector4(endAlpha, 0f, 0f, 0f));
        var c = t.Core!;
        c.GetColor = getter; c.SetColor = setter;
        return t.SetTarget(target);
    }

    /// <summary>Tweens a colour property of <paramref name="target"/>, which the tween then belongs to.</summary>
    public Tween ColorTo(object target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return To(getter, setter, end, duration).SetTarget(target);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every update.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = Create(TweenKind.FloatCallback, null, duration, new Vector4(to, 0f, 0f, 0f));
        var c = t.Core!;
        c.StartGiven = new Vector4(from, 0f, 0f, 0f);
        c.SetFloat = onValue;
        return t;
    }

    /// <summary>
    /// Calls <paramref name="action"/> (may be null) once <paramref name="delay"/> seconds have passed, in
    /// real time unless <paramref name="ignoreTimeScale"/> is false. A delay of 0 still waits for the next
    /// tween update, so the call never runs inside the code that asked for it. It is a tween: kill it to cancel.
    /// </summary>
    public Tween DelayedCall(float delay, Action? action, bool ignoreTimeScale = true)
    {
        var t = Create(TweenKind.Delay, null, delay, default);
        var c = t.Core!;
        c.Ease = Ease.Linear;
        c.IgnoreTimeScale = ignoreTimeScale;
        if (action != null) c.CompleteHandlers.Add(action);
        return t;
    }

    private static void CheckShape(float vibrato, string name)
    {
        if (!float.IsFinite(vibrato) || vibrato < 0f)
            throw new ArgumentOutOfRangeException(name, vibrato, "Vibrato must be a finite number of oscillations a second, 0 or more.");
    }

    private Tween Create(TweenKind kind, Transform? transform, float duration, Vector4 end)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be a finite number of seconds, 0 or more.");
        bool needsTransform = kind < TweenKind.Float;
        if (needsTransform && transform == null)
            throw new ArgumentNullException(nameof(transform), $"A {kind} tween needs a transform.");
        if (float.IsNaN(end.X) || float.IsNaN(end.Y) || float.IsNaN(end.Z) || float.IsNaN(end.W))
            throw new ArgumentException($"A {kind} tween cannot go to a NaN value ({end}).", nameof(end));

        TweenCore c;
        if (_pool.Count > 0) c = _pool.Pop();
        else
        {
            c = new TweenCore(this);
            CreatedCount++;
            // Room for every core in the playing list and back in the pool, made with the core: the
            // most tweens ever alive ending in one update then grow nothing.
            _active.EnsureCapacity(CreatedCount);
            _pool.EnsureCapacity(CreatedCount);
        }
        c.Alive = true;
        c.Kind = kind;
        c.Transform = transform;
        c.SetTarget(transform);
        c.Duration = duration;
        c.EndValue = end;
        c.Ease = DefaultEase;
        c.AutoKill = DefaultAutoKill;
        c.Playing = AutoPlay;
        _live++;
        (_depth > 0 ? _added : _active).Add(c);
        return new Tween(c);
    }
}
