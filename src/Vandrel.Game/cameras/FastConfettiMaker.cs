using System.Collections;
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Spawns pooled confetti (<see cref="vfx"/>) around its position, one every <see cref="_spawnDelay"/>
/// seconds of game time, each at an offset drawn per axis from ±<see cref="_spawnRange"/>, from the
/// moment it starts until it is disabled (for good) or its entity is switched off.
/// </summary>
public class FastConfettiMaker : SmartScript
{
    /// <summary>The shortest wait between two spawns, so a zero delay spawns once a frame instead of hanging the frame.</summary>
    public const float MinSpawnDelay = 0.0001f;

    public PoolType? vfx;
    public float _spawnDelay;
    public float _spawnRange;

    private bool _ended;
    private readonly WaitSeconds _wait = new(0f);

    protected override void OnStart() => StartRoutine(Spawning());

    private IEnumerator Spawning()
    {
        var hub = LazySugar.FindLazy<PoolHub>();
        while (true)
        {
            if (!Enabled) _ended = true;
            if (_ended) yield break;
            if (hub == null || vfx == null)
            {
                World.Log.Error($"FastConfettiMaker on '{Entity.Name}' has {(vfx == null ? "no confetti pool type" : "no pool hub to spawn from")}; it stops.");
                yield break;
            }
            float r = _spawnRange;
            var offset = new Vector3(KMath.Random(-r, r), KMath.Random(-r, r), KMath.Random(-r, r));
            hub.Spawn(vfx, Transform.Position + offset);
            _wait.Seconds = MathF.Max(_spawnDelay, MinSpawnDelay);
            yield return _wait;
        }
    }

    protected override void OnDisabled() => _ended = true;
}
