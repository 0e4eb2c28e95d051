using System.Numerics;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Spawns one of its templates, chosen at random, at its own position, unrotated, as its child.</summary>
public class PrefabSpawner : SmartScript, ISpawner
{
    public List<string> _prefabs = new();

    public Entity Spawn() => SpawnOne(this, _prefabs);

    internal static Entity SpawnOne(Component spawner, List<string> templates)
    {
        if (templates.Count == 0)
            throw new InvalidOperationException($"{spawner.GetType().Name} on '{spawner.Entity.Name}' has no templates to spawn.");
        var template = templates[KMath.RandomIndex(templates.Count)];
        return spawner.World.Instantiate(template, spawner.Transform.Position, Quaternion.Identity, spawner.Transform);
    }
}
