using System.Numerics;
using Vandrel.Engine;

/// <summary>Turns a fleeing worker's load into a new pile where it stood (one dropper per scene).</summary>
public class WoodDropper : Component
{
    /// <summary>Template of a pile: an entity carrying a <see cref="GatherableResource"/>.</summary>
    public string? _template;

    /// <summary>Creates a pile of <paramref name="gathered"/> units at <paramref name="position"/>; returns it.</summary>
    public GatherableResource Drop(int gathered, Vector3 position)
    {
        if (string.IsNullOrEmpty(_template))
            throw new InvalidOperationException($"WoodDropper on '{Name}' has no pile template, so it cannot drop {gathered} units.");
        var pile = World.Instantiate(_template, position, Quaternion.Identity);
        var resource = pile.GetComponent<GatherableResource>() ?? pile.GetComponentInChildren<GatherableResource>(includeInactive: true);
        if (resource == null)
        {
            World.Destroy(pile);
            throw new InvalidOperationException($"WoodDropper on '{Name}': template '{_template}' carries no GatherableResource, so {gathered} units were not dropped.");
        }
        // After the new pile's own enable step filled it, so the dropped amount wins.
        resource.SetAvailable(gathered);
        return resource;
    }
}
