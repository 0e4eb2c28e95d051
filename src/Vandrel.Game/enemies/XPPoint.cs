using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// An XP point dropped by a dying enemy: it hops up and away from the squad, becomes collectable after
/// <c>timeBeforeXPActivate</c> (by moving to the XP layer, the only one the picker sees) and gives
/// <see cref="xp"/> when picked up. Works as a plain instance and as a pooled copy.
/// </summary>
public class XPPoint : SmartScript, IXPPoint
{
    public const string ChangeLayerCallName = "ChangeLayerToXP";

    /// <summary>The XP this point gives.</summary>
    public float xp;

    private int _spawnLayer = -1;
    private Action? _changeLayerToXP;

    /// <summary>Picked up and on its way out; a picker ignores it.</summary>
    public bool IsPickedUp { get; private set; }

    protected override void OnCreate()
    {
        _spawnLayer = Entity.Layer;
        // The layer switch of every drop, made with the point: a pooled point's first drop allocates nothing.
        _changeLayerToXP = ChangeLayerToXP;
        World.DelayedCalls.Reserve(this, 1);
    }

    /// <summary>Starts the hop away from <paramref name="playerPoint"/> and schedules the switch to the XP layer.</summary>
    public void Init(Vector3 originPoint, Vector3 playerPoint)
    {
        // A pooled copy comes back with the state of its last life.
        if (_spawnLayer < 0) _spawnLayer = Entity.Layer;
        IsPickedUp = false;
        Entity.Layer = _spawnLayer;
        CancelInvoke(ChangeLayerCallName);

        var settings = CommonGameplayFacade._gameData;
        var side = playerPoint.X - originPoint.X >= 0 ? -Vector3.UnitX : Vector3.UnitX;
        var body = Entity.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AddForce((side + Vector3.UnitY) * (settings?.pickUpFlyForce ?? 0f));
        }
        Invoke(ChangeLayerCallName, _changeLayerToXP ??= ChangeLayerToXP, settings?.timeBeforeXPActivate ?? 0f);
    }

    /// <summary>Moves the point to the layer named by <c>GameplaySettings.XPLayer</c>.</summary>
    public void ChangeLayerToXP()
    {
        var name = CommonGameplayFacade._gameData?.XPLayer;
        int layer = string.IsNullOrEmpty(name) ? -1 : World.Physics.Layers.NameToLayer(name);
        if (layer < 0)
        {
            World.Log.Error($"XP point '{Entity.Name}': GameplaySettings.XPLayer '{name}' names no physics layer, so the point can never be collected.");
            return;
        }
        Entity.Layer = layer;
    }

    /// <summary>Gives the point's XP and removes it (back to its pool when it came from one).</summary>
    public float PickUp()
    {
        IsPickedUp = true;
        CancelInvoke(ChangeLayerCallName);
        var member = Entity.GetComponent<PoolMember>();
        if (member != null && member.OwnerPool != null) Entity.SetActive(false);
        else World.Destroy(Entity);
        return xp;
    }
}
