using Vandrel.Engine;

/// <summary>Something an entity with a <see cref="CollectablesPicker"/> picks, once.</summary>
public interface ICollectable
{
    bool IsPicked { get; }
    void Pick(Entity owner);
}
