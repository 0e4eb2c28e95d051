using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Picks every not-yet-picked <see cref="ICollectable"/> whose trigger it touches, then raises <see cref="Picked"/>.</summary>
public class CollectablesPicker : SmartScript
{
    /// <summary>The run counter of picks (a field of the run report).</summary>
    public const string PickupsCounter = "pickups";

    /// <summary>Raised after each pick with the picking entity.</summary>
    public event Action<Entity>? Picked;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        var collectable = other.Entity.GetComponent<ICollectable>();
        if (collectable == null || collectable.IsPicked) return;
        collectable.Pick(Entity);
        World.Stats.Add(PickupsCounter);
        Picked?.Invoke(Entity);
    }
}
