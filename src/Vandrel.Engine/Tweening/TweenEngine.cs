using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The world's tweens: creates them (the factories are in <c>TweenEngine.Factories.cs</c>: transform moves,
/// turns, scales, jumps, punches, shakes, value tweens through a getter and setter, plain float tweens,
/// blendable moves, delayed calls), advances them in the frame phase of their update mode and kills them
/// by handle, target, id or all at once.
/// A new tween plays by itself from the next update unless it is paused first or <see cref="AutoPlay"/> is off.
/// Tween objects are pooled: a steady flow of tweens allocates nothing, and an update allocates nothing.
/// </summary>
public sealed partial class TweenEngine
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

    // ------------------------------------------------------------------ killing

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false) => target == null || !MayHaveTweens(target) ? 0 : KillMatching(target, null, complete);

    /// <summary>
    /// False when no tween that is not yet recycled has <paramref name="target"/>: a transform,
    /// component or entity counts the tweens made on it, so a kill or look-up by a target with none
    /// (a pooled damage number taken again, a revived enemy) does not walk every tween of the world.
    /// </summary>
    internal static bool MayHaveTweens(object target) => target switch
    {
        Transform t => t.TweenCores != 0,
        Component c => c.TweenCores != 0,
        Entity e => e.TweenCores != 0,
        _ => true,
    };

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
        if (target == null || !MayHaveTweens(target)) return false;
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
