using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Makes the <see cref="ISpawner"/> on its entity spawn when triggered.</summary>
public class SpawnTrigger : SmartScript
{
    private ISpawner? _spawner;

    public void Trigger()
    {
        _spawner ??= GetComponent<ISpawner>();
        if (_spawner == null)
        {
            World.Log.Error($"{GetType().Name} on '{Entity.Name}' has no spawner on its entity to trigger.");
            return;
        }
        _spawner.Spawn();
    }
}
