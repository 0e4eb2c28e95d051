using System.Numerics;

namespace Vandrel.Engine;

/// <summary>When a tween advances within the frame.</summary>
public enum TweenUpdateMode
{
    /// <summary>After routines and delayed calls, before the after-frame calls.</summary>
    Normal,
    /// <summary>After the after-frame calls.</summary>
    Late,
    /// <summary>Inside every physics step, by the fixed step.</summary>
    Fixed,
    /// <summary>Only through <see cref="TweenEngine.ManualUpdate(float, float)"/>.</summary>
    Manual,
}

/// <summary>
/// The world's tweens: creates them (transform moves, turns, scales, jumps, punches, shakes, value tweens
/// through a getter and setter, plain float tweens, blendable moves, delayed calls), advances them in the
/// frame phase of their update mode and kills them by handle, target, id or all at once.
/// A new tween plays by itself from the next update unless it is paused first or <see cref="AutoPlay"/> is off.
/// Tween objects are pooled: a steady flow of tweens allocates nothing, and an update allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<TweenCore> _active = new();
    private readonly List<TweenCore> _added = new();
    private readonly Stack<TweenCore> _pool = new();
    private int _depth;
    private int _live;
    private bool _hasDead;
    private Random _random = new(0x7E3E);

    internal TweenEngine(World world) { _world = world; }

    /// <summary>New tweens play by themselves (true) or wait for <see cref="Tween.Play"/>.</summary>
    public bool AutoPlay { get; set; } = true;
    /// <summary>The easing new tweens start with.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Whether new tweens are killed when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens alive (playing, paused, waiting or completed without auto-kill).</summary>
    public int ActiveCount => _live;
    internal int PooledCount => _pool.Count;
    internal int CreatedCount { get; private set; }
    internal bool RethrowExceptions => _world.Options.RethrowExceptions;

    /// <summary>Seeds the random source of shakes, for repeatable runs.</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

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
        else { c = new TweenCore(this); CreatedCount++; }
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

    // ------------------------------------------------------------------ killing

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false) => target == null ? 0 : KillMatching(target, null, complete);

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public int KillById(object? id, bool complete = false) => id == null ? 0 : KillMatching(null, id, complete);

    /// <summary>Kills every tween (calling kill handlers, and completion handlers first when <paramref name="complete"/>); returns how many.</summary>
    public int KillAll(bool complete = false) => KillMatching(null, null, complete);

    private int KillMatching(object? target, object? id, bool complete)
    {
        // Tweens that handlers make during the kill are not counted here and survive it.
        int activeCount = _active.Count, addedCount = _added.Count;
        int killed = 0;
        _depth++;
        try
        {
            for (int i = 0; i < activeCount + addedCount; i++)
            {
                var c = i < activeCount ? _active[i] : _added[i - activeCount];
                if (!c.Alive) continue;
                if (target != null && !ReferenceEquals(c.Target, target)) continue;
                if (id != null && !Equals(c.Id, id)) continue;
                int gen = c.Generation;
                if (complete) c.DoComplete();
                if (c.Generation == gen) KillCore(c);
                killed++;
            }
        }
        finally { _depth--; }
        return killed;
    }

    /// <summary>Drops every tween at once without calling any handler: the reset before a scene load.</summary>
    public void Clear()
    {
        DropAll(_active);
        DropAll(_added);
        _live = 0;
        if (_depth == 0) Commit();
    }

    private void DropAll(List<TweenCore> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Alive) continue;
            c.Alive = false;
            c.Generation++;
            c.Playing = false;
            _hasDead = true;
        }
    }

    /// <summary>True when a live tween belongs to <paramref name="target"/> (and plays, with <paramref name="playingOnly"/>).</summary>
    public bool IsTweening(object? target, bool playingOnly = false)
    {
        if (target == null) return false;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _active : _added;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Alive && ReferenceEquals(c.Target, target) && (!playingOnly || c.IsPlaying)) return true;
            }
        }
        return false;
    }

    internal void KillCore(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Generation++;
        c.Playing = false;
        _live--;
        _hasDead = true;
        Fire(ref c.KillHandlers, "Tween kill handler");
    }

    // ------------------------------------------------------------------ updating

    internal void Update(TweenUpdateMode mode)
    {
        var time = _world.Time;
        float unscaled = mode == TweenUpdateMode.Fixed ? time.FixedDeltaTime : time.UnscaledDeltaTime;
        RunPass(mode, time.DeltaTime, unscaled);
    }

    /// <summary>Advances the tweens in <see cref="TweenUpdateMode.Manual"/> mode by <paramref name="delta"/> seconds.</summary>
    public void ManualUpdate(float delta) => ManualUpdate(delta, delta);

    /// <summary>Advances the manual tweens: game-time ones by <paramref name="delta"/>, real-time ones by <paramref name="unscaledDelta"/>.</summary>
    public void ManualUpdate(float delta, float unscaledDelta)
    {
        if (!float.IsFinite(delta) || delta < 0f) throw new ArgumentOutOfRangeException(nameof(delta), delta, "A tween update needs a finite delta of 0 or more seconds.");
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A tween update needs a finite delta of 0 or more seconds.");
        RunPass(TweenUpdateMode.Manual, delta, unscaledDelta);
    }

    private void RunPass(TweenUpdateMode mode, float delta, float unscaledDelta)
    {
        if (_depth == 0) Commit();
        if (_active.Count == 0) return;
        _depth++;
        try
        {
            // Tweens made during the pass wait in _added and join at its end.
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (!c.Alive || c.UpdateMode != mode) continue;
                c.Advance(c.IgnoreTimeScale ? unscaledDelta : delta);
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0) Commit();
        }
    }

    /// <summary>Returns dead tweens to the pool and lets the tweens made meanwhile join, keeping creation order.</summary>
    private void Commit()
    {
        if (_hasDead)
        {
            _hasDead = false;
            int w = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var c = _active[i];
                if (c.Alive) _active[w++] = c;
                else Recycle(c);
            }
            _active.RemoveRange(w, _active.Count - w);
        }
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++)
            {
                var c = _added[i];
                if (c.Alive) _active.Add(c);
                else Recycle(c);
            }
            _added.Clear();
        }
    }

    private void Recycle(TweenCore c)
    {
        c.Reset();
        _pool.Push(c);
    }

    internal void Fire(ref TweenHandlers handlers, string what)
    {
        if (handlers.IsEmpty) return;
        // Handlers may kill, reset or create tweens: while the depth is above 0 new tweens wait in
        // _added and dead ones stay in place, so no list is reshaped under a running loop. The next
        // update pass commits them.
        _depth++;
        try { handlers.Invoke(this, what); }
        finally { _depth--; }
    }

    internal void Call(Action handler, string what)
    {
        try { handler(); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            _world.Log.Error($"{what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    internal void ReportFailure(TweenCore c, Exception ex)
    {
        string target = c.Target switch
        {
            Transform t => $" of '{t.Entity.Name}'",
            Component comp => $" of {comp.GetType().Name} on '{comp.Entity.Name}'",
            Entity e => $" of '{e.Name}'",
            null => "",
            var o => $" of {o.GetType().Name}",
        };
        _world.Log.Error($"{c.Kind} tween{target} failed while writing its value and was killed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    // ------------------------------------------------------------------ shake randomness

    internal Vector3 RandomDirection(Vector3 mask)
    {
        if (mask == Vector3.Zero) return Vector3.Zero;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(Signed(), Signed(), Signed()) * mask;
            float l = v.Length();
            if (l > 0.05f && l <= 1f) return v / l;
        }
        return Vector3.Normalize(mask);
    }

    /// <summary><paramref name="direction"/> turned by a random angle of up to <paramref name="maxDegrees"/> about a random perpendicular axis, kept to the masked axes.</summary>
    internal Vector3 Deviate(Vector3 direction, float maxDegrees, Vector3 mask)
    {
        if (direction == Vector3.Zero || maxDegrees <= 0f) return direction;
        var axis = Vector3.Cross(direction, RandomDirection(Vector3.One));
        if (axis.LengthSquared() < 1e-8f) return direction;
        axis = Vector3.Normalize(axis);
        float angle = Signed() * maxDegrees * MathUtil.Deg2Rad;
        var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle)) * mask;
        float l = turned.Length();
        return l > 1e-4f ? turned / l : direction;
    }

    private float Signed() => (float)(_random.NextDouble() * 2.0 - 1.0);
}
