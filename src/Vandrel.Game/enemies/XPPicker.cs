using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Pulls XP points in and collects them. Every physics step its sensor sphere looks for points on the XP
/// layer; the first one within <see cref="getDistance"/> is collected (at most one a step) and the others
/// met before it are pulled towards the picker, faster the nearer they are:
/// (<see cref="pickUpForce"/> − distance) units a second.
/// </summary>
public class XPPicker : SmartScript
{
    /// <summary>Collection distance.</summary>
    public float getDistance = 1f;
    /// <summary>Attraction: a point at distance d moves (pickUpForce − d) units a second towards the picker.</summary>
    public float pickUpForce = 5f;
    /// <summary>Template of the effect shown where a point is collected (destroyed after 2 s).</summary>
    public string? pickUpVFX;
    /// <summary>Radius of the sensor sphere around the picker.</summary>
    public float sensorRadius = 4f;
    /// <summary>Sensor buffer size: at most this many points are seen in one step.</summary>
    public int sensorCapacity = 64;

    /// <summary>Raised with the collected amount.</summary>
    public Action<float>? OnPickUp;

    private Collider[] _touched = Array.Empty<Collider>();
    private int _touchedCount;
    private int _layerMask;

    /// <summary>The points the sensor saw in its last query, in query order.</summary>
    public ReadOnlySpan<Collider> Touched => _touched.AsSpan(0, _touchedCount);

    protected override void OnCreate()
    {
        if (sensorCapacity < 1) throw new InvalidOperationException($"XPPicker on '{Entity.Name}': sensorCapacity must be at least 1 (it is {sensorCapacity}).");
        _touched = new Collider[sensorCapacity];
        var name = CommonGameplayFacade._gameData?.XPLayer;
        int layer = string.IsNullOrEmpty(name) ? -1 : World.Physics.Layers.NameToLayer(name);
        if (layer < 0) World.Log.Error($"XPPicker on '{Entity.Name}': GameplaySettings.XPLayer '{name}' names no physics layer, so no point can be collected.");
        else _layerMask = 1 << layer;
    }

    protected override void OnPhysicsStep()
    {
        Cast();
        if (_touchedCount == 0) return;
        var at = Transform.Position;
        float step = World.Time.FixedDeltaTime;
        for (int i = 0; i < _touchedCount; i++)
        {
            var c = _touched[i];
            if (!c.IsAlive() || c.Entity.IsDestroyed) continue;
            var pointPosition = c.Transform.Position;
            float d = Vector3.Distance(at, pointPosition);
            if (d <= getDistance)
            {
                var point = c.Entity.GetComponent<XPPoint>();
                if (point == null || point.IsPickedUp) continue;
                Collect(point, pointPosition);
                return;
            }
            var body = c.AttachedRigidbody;
            if (body == null) return;
            body.IsKinematic = true;
            var t = body.Transform;
            t.Position = MathUtil.MoveTowards(t.Position, at, (pickUpForce - d) * step);
        }
    }

    private void Cast()
    {
        Array.Clear(_touched, 0, _touchedCount);
        _touchedCount = _layerMask == 0 ? 0 : World.Physics.OverlapSphere(Transform.Position, sensorRadius, _touched, _layerMask);
    }

    private void Collect(XPPoint point, Vector3 pointPosition)
    {
        float amount = point.PickUp();
        CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.pickUpClip, 0.2f);
        OnPickUp?.Invoke(amount);
        if (!string.IsNullOrEmpty(pickUpVFX))
        {
            var vfx = World.Instantiate(pickUpVFX, pointPosition, Quaternion.Identity);
            World.Destroy(vfx, 2f);
        }
    }
}
