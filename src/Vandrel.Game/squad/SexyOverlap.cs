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
    /// <summary>The automatic query runs on frames whose number is a multiple of this.</summary>
    public int _framesSkipBetween = 2;
    /// <summary>Size of the result buffer: at most this many colliders are seen per query.</summary>
    public int _collidersCapacity = 100;
    public bool _autoCastInUpdate = true;

    private List<Collider> _allTouched = new();
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private bool _isSphere;
    private float _radius;
    private System.Numerics.Vector3 _offset;
    private SphereCollider? _sphere;
    private int _lastCount;

    /// <summary>Everything the last query touched, in query order.</summary>
    public List<Collider> AllTouched { get => _allTouched; private set => _allTouched = value; }
    /// <summary>The first collider the last query touched.</summary>
    public Collider? Touched { get; private set; }
    public bool HasTouch { get; private set; }

    /// <summary>Whether a sphere collider gave the sensor its shape.</summary>
    public bool IsSphere => _isSphere;
    public float Radius => _radius;

    protected override void OnEnabled()
    {
        if (_collidersCapacity < 0)
            throw new InvalidOperationException($"SexyOverlap on '{Entity.Name}' has a collider capacity of {_collidersCapacity}; it must be 0 or more.");
        // A re-enabled sensor keeps its buffers: the contents are cleared, the capacity is what was asked.
        if (_colliders.Length != _collidersCapacity) _colliders = new Collider?[_collidersCapacity];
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
        if (World.Time.FrameCount % _framesSkipBetween == 0) Cast();
    }

    /// <summary>Runs the sphere query now and refreshes <see cref="AllTouched"/>, <see cref="Touched"/> and <see cref="HasTouch"/>.</summary>
    public void Cast()
    {
        var buffer = _colliders;
        // Only what the last query wrote needs letting go: a crowd's sensors query thousands of times a frame.
        Array.Clear(buffer, 0, Math.Min(_lastCount, buffer.Length));
        var t = Transform;
        var centre = t.TransformPoint(_offset);
        // Only the entity's own x scale counts, as authored.
        float radius = MathF.Abs(_radius * t.LocalScale.X);
        int n = buffer.Length == 0 ? 0 : World.Physics.OverlapSphere(centre, radius, buffer!, _layer);
        _lastCount = n;
        Touched = null;
        HasTouch = false;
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
            var found = c.Entity.GetComponent<T>();
            if (found == null) continue;
            float d = System.Numerics.Vector3.DistanceSquared(origin, c.Transform.Position);
            if (best != null && !(d < bestD)) continue;
            best = found;
            bestD = d;
        }
        return best;
    }
}
