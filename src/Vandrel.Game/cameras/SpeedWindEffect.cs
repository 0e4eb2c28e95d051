using Kestrow.Core;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>The wind streaks of a running level: gone (its entity destroyed) once the level is won or lost.</summary>
public class SpeedWindEffect : GameStateMachineUser
{
    public float _defaultRateOverTime = 10f;
    public ParticleSystem? _particleSystem;

    protected override void OnStart() => _particleSystem = GetComponent<ParticleSystem>();

    public override void OnGameFinish()
    {
        if (!IsDestroyed) World.Destroy(Entity);
    }
}
