using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Pulls XP points in and collects them. Every physics step it walks what its sensor touched in its last
/// query (points on the XP layer): the first one within <see cref="getDistance"/> is collected (at most
/// one a step) and the others met before it are pulled towards the picker, faster the nearer they are:
/// (<see cref="pickUpForce"/> − distance) units a second.
/// </summary>
public class XPPicker : SmartScript
{
    /// <summary>Collection distance.</summary>
    public float getDistance = 1f;
    /// <summary>Attraction: a point at distance d moves (pickUpForce − d) units a second towards the picker.</summary>
    public float pickUpForce = 5f;
    /// <summary>Seconds the effect of a collected point is shown.</summary>
    public const float PickUpVFXLifetime = 2f;

    /// <summary>Template of the effect shown where a point is collected (removed after <see cref="PickUpVFXLifetime"/>).</summary>
    public string? pickUpVFX;
    /// <summary>The sensor whose touches are the candidate points; the one on this entity when not set.</summary>
    public SexyOverlap? overlap;

    /// <summary>Raised with the collected amount.</summary>
    public Action<float>? OnPickUp;

    private int _xpLayer = -1;

    protected override void OnCreate()
    {
        overlap ??= Get<SexyOverlap>();
        if (overlap == null) World.Log.Error($"XPPicker on '{Entity.Name}' has no SexyOverlap sensor, so no point can be collected.");
        var name = CommonGameplayFacade._gameData?.XPLayer;
        _xpLayer = string.IsNullOrEmpty(name) ? -1 : World.Physics.Layers.NameToLayer(name);
        if (_xpLayer < 0) World.Log.Error($"XPPicker on '{Entity.Name}': GameplaySettings.XPLayer '{name}' names no physics layer, so no point can be collected.");
    }

    protected override void OnStart()
    {
        // At most one point is collected a physics step and its effect lasts PickUpVFXLifetime: copies for
        // that many are made with the picker, so collecting never makes one during play.
        if (!string.IsNullOrEmpty(pickUpVFX) && World.Templates.Contains(pickUpVFX))
            TemplateRecycler.Prepare(World, pickUpVFX, PickUpVFXCopies(World.Time.FixedDeltaTime));
    }

    /// <summary>
    /// The most pick-up effects out at once with physics steps of <paramref name="fixedDelta"/> seconds: one
    /// a step for the effect's lifetime, and one more for the step in the frame an effect is due to go back.
    /// </summary>
    public static int PickUpVFXCopies(float fixedDelta) =>
        fixedDelta > 0f && float.IsFinite(fixedDelta) ? (int)MathF.Ceiling(PickUpVFXLifetime / fixedDelta) + 1 : 0;

    protected override void OnPhysicsStep()
    {
        var sensor = overlap;
        if (sensor == null || !sensor.HasTouch) return;
        var touched = sensor.AllTouched;
        var at = Transform.Position;
        float step = World.Time.FixedDeltaTime;
        for (int i = 0; i < touched.Count; i++)
        {
            var c = touched[i];
            // The query may be a frame or two old: points gone, pooled away or back on their spawn layer are skipped.
            if (!c.IsAlive() || c.Entity.IsDestroyed || !c.Entity.ActiveInHierarchy || c.Entity.Layer != _xpLayer) continue;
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

    private void Collect(XPPoint point, Vector3 pointPosition)
    {
        float amount = point.PickUp();
        CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.pickUpClip, 0.2f);
        OnPickUp?.Invoke(amount);
        if (!string.IsNullOrEmpty(pickUpVFX))
        {
            TemplateRecycler.Spawn(World, pickUpVFX, pointPosition, Quaternion.Identity, PickUpVFXLifetime);
        }
    }
}
