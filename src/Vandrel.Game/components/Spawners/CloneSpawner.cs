using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// A spawner whose templates are its children: each child stands for the registered template of its name
/// (content builds the child from that template), and <see cref="Spawn"/> makes a fresh one of a random child.
/// </summary>
public class CloneSpawner : SmartScript, ISpawner
{
    public const string NoChildrenMessage = "No children in spawner!";

    public List<string> _prefabs = new();

    protected override void OnStart()
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException(NoChildrenMessage);
        _prefabs.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Entity;
            if (!World.Templates.Contains(child.Name))
                throw new InvalidOperationException($"Child '{child.Name}' of spawner '{Entity.Name}' is not a registered template, so it cannot be cloned.");
            _prefabs.Add(child.Name);
        }
    }

    public Entity Spawn() => PrefabSpawner.SpawnOne(this, _prefabs);
}
