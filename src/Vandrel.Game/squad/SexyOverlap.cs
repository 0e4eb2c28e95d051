using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A sphere sensor: every few frames it samples the colliders overlapping a sphere and keeps what it
/// touched, so callers can ask for the nearest one (or the nearest one carrying a component type).
/// The sphere is authored as a sphere collider on the same entity; the sensor copies its radius and
/// centre and switches it off, so the shape never takes part in physics itself.
/// </summary>
public class SexyOverlap : SmartScript
{
    /// <summary>Layers the sphere query sees.</summary>
    public int _layer;
    /// <summary>The automatic query runs every this many frames: on the multiples of it, or at the sensor's own phase (<see cref="_spreadOverFrames"/>).</summary>
    public int _framesSkipBetween = 2;
    /// <summary>Size of the result buffer: at most this many colliders are seen per query.</summary>
    public int _collidersCapacity = 100;
    public bool _autoCastInUpdate = true;
    /// <summary>
    /// Spreads the automatic queries of a crowd's sensors over the frames: each sensor made with this on
    /// takes the next phase in creation order, so with a skip of 2 half of them query on even frames and
    /// half on odd ones, and no frame carries them all. Off, every sensor queries on the multiples of the skip.
    /// </summary>
    public bool _spreadOverFrames;

    private List<Collider> _allTouched = new();
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private bool _isSphere;
    private float _radius;
    private System.Numerics.Vector3 _offset;
    private SphereCollider? _sphere;
    private int _lastCount;
    private int _phaseSeed;
    // The entity's transform and world, which never change: a crowd's sensors then reach them without a
    // trip through the entity each frame.
    private Transform? _transform;
    private World? _world;
    // The buffer's length, kept beside the rest: a query far from everything need not touch the buffer.
    private int _bufferLength;

    /// <summary>The world's count of spread sensors made so far: the next one's phase.</summary>
    private sealed class Phases
    {
        public int Next;
    }

    /// <summary>Everything the last query touched, in query order.</summary>
    public List<Collider> AllTouched { get => _allTouched; private set => _allTouched = value; }
    /// <summary>The first collider the last query touched.</summary>
    public Collider? Touched { get; private set; }
    public bool HasTouch { get; private set; }

    /// <summary>Whether a sphere collider gave the sensor its shape.</summary>
    public bool IsSphere => _isSphere;
    public float Radius => _radius;

    protected override void OnCreate()
    {
        if (_spreadOverFrames) _phaseSeed = World.GetOrAddService(static _ => new Phases()).Next++;
    }

    protected override void OnEnabled()
    {
        if (_collidersCapacity < 0)
            throw new InvalidOperationException($"SexyOverlap on '{Entity.Name}' has a collider capacity of {_collidersCapacity}; it must be 0 or more.");
        // A re-enabled sensor keeps its buffers: the contents are cleared, the capacity is what was asked.
        if (_colliders.Length != _collidersCapacity) _colliders = new Collider?[_collidersCapacity];
        _bufferLength = _colliders.Length;
        // Room for all a query can see from the start (it never holds more than the buffer), so the
        // list does not grow during play when a crowd closes in.
        if (_allTouched.Capacity < _collidersCapacity) _allTouched.Capacity = _collidersCapacity;
        _allTouched.Clear();
        Touched = null;
        HasTouch = false;
        _sphere = Entity.GetComponent<SphereCollider>();
        if (_sphere != null)
        {
            _isSphere = true;
            _radius = _sphere.Radius;
            _offset = _sphere.Center;
            _sphere.Enabled = false;
        }
    }

    protected override void OnStart()
    {
        if (_sphere != null) _sphere.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!_autoCastInUpdate) return;
        if (_framesSkipBetween < 1)
            throw new InvalidOperationException($"SexyOverlap on '{Entity.Name}' has _framesSkipBetween {_framesSkipBetween}; it must be at least 1.");
        int phase = _spreadOverFrames ? (int)((uint)_phaseSeed % (uint)_framesSkipBetween) : 0;
        var world = _world ??= World;
        if (world.Time.FrameCount % _framesSkipBetween == phase) Cast();
    }

    /// <summary>Runs the sphere query now and refreshes <see cref="AllTouched"/>, <see cref="Touched"/> and <see cref="HasTouch"/>.</summary>
    public void Cast()
    {
        var buffer = _colliders;
        // Only what the last query wrote needs letting go: a crowd's sensors query thousands of times a frame.
        if (_lastCount > 0) Array.Clear(buffer, 0, Math.Min(_lastCount, buffer.Length));
        _lastCount = 0;
        var t = _transform ??= Transform;
        // Only the entity's own x scale counts, as authored.
        float radius = MathF.Abs(_radius * t.LocalScale.X);
        int n = 0;
        if (_bufferLength > 0)
        {
            var physics = (_world ??= World).Physics;
            // Most of a crowd's sensors are far from everything on their layers: a sphere round the root's
            // position that surely holds this one tells so without the world matrices or the query.
            if (!SurelyAlone(physics, t, radius))
                n = physics.OverlapSphere(t.TransformPoint(_offset), radius, buffer!, _layer);
        }
        _lastCount = n;
        Touched = null;
        HasTouch = false;
        if (n == 0 && _allTouched.Count == 0) return;
        _allTouched.Clear();
        var self = Entity;
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (c == null || c.Entity == self) continue;
            if (!HasTouch)
            {
                Touched = c;
                HasTouch = true;
            }
            _allTouched.Add(c);
        }
    }

    /// <summary>
    /// Whether nothing on the sensor's layers can touch its sphere: the sphere is widened to one round the
    /// root's position that holds it wherever the chain's rotations turn it (each level's offset and largest
    /// scale), with room for rounding, and the physics world is asked whether anything of those layers may be near.
    /// </summary>
    private bool SurelyAlone(PhysicsWorld physics, Transform t, float radius)
    {
        float reach = _offset.Length();
        var p = t;
        for (var parent = p.Parent; parent != null; parent = parent.Parent)
        {
            reach = LargestScale(p) * reach + p.LocalPosition.Length();
            p = parent;
        }
        reach *= LargestScale(p);
        var root = p.LocalPosition;
        float wide = radius + reach * 1.001f + 1e-3f + 1e-5f * (MathF.Abs(root.X) + MathF.Abs(root.Y) + MathF.Abs(root.Z));
        // A chain that is not finite is left to the query, which says what is wrong with it.
        if (!float.IsFinite(wide) || !float.IsFinite(root.X) || !float.IsFinite(root.Y) || !float.IsFinite(root.Z)) return false;
        return !physics.MayOverlapSphere(root, wide, _layer);
    }

    private static float LargestScale(Transform t)
    {
        var s = t.LocalScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>The transform of the touched collider nearest to <paramref name="to"/>; none when the last query touched nothing.</summary>
    public Transform? NearestTouched(Transform to)
    {
        if (!HasTouch) return null;
        var origin = to.Position;
        Transform? best = null;
        float bestD = float.MaxValue;
        var list = _allTouched;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || c.Entity.IsDestroyed) continue;
            float d = System.Numerics.Vector3.DistanceSquared(origin, c.Transform.Position);
            if (best != null && !(d < bestD)) continue;
            best = c.Transform;
            bestD = d;
        }
        return best;
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the nearest touched collider whose entity carries one; none when the
    /// last query touched nothing or no touched entity has a <typeparamref name="T"/>. Ties go to the earlier in query order.
    /// </summary>
    public T? NearestTouchedOfType<T>(Transform to) where T : class
    {
        if (!HasTouch) return null;
        var origin = to.Position;
        T? best = null;
        float bestD = float.MaxValue;
        var list = _allTouched;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || c.Entity.IsDestroyed) continue;
            // The distance first: only a collider nearer than the best so far needs its components searched,
            // and a squad's sensors touch up to a hundred enemies each.
            float d = System.Numerics.Vector3.DistanceSquared(origin, c.Transform.Position);
            if (best != null && !(d < bestD)) continue;
            var found = c.Entity.GetComponent<T>();
            if (found == null) continue;
            best = found;
            bestD = d;
        }
        return best;
    }
}
