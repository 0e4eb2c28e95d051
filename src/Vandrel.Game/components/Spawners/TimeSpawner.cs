using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Spawns <see cref="spawnTemplate"/> at its own place (no parent) again and again, a random delay of <see cref="_delayBetweenSpawns"/> apart.</summary>
public class TimeSpawner : SmartScript
{
    public string? spawnTemplate;
    public Vector2 _delayBetweenSpawns = Vector2.One;
    public float _timeOfNextSpawn;

    protected override void OnUpdate()
    {
        float now = World.Time.Time;
        if (now < _timeOfNextSpawn) return;
        _timeOfNextSpawn = now + KMath.RandomFloat(_delayBetweenSpawns);
        if (string.IsNullOrEmpty(spawnTemplate))
        {
            World.Log.Error($"TimeSpawner on '{Entity.Name}' has no template to spawn.");
            return;
        }
        World.Instantiate(spawnTemplate, Transform.Position, Transform.Rotation);
    }
}
