using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Drops the load and runs from the remembered beast at a higher speed, picking a new point
/// <see cref="FLEE_DISTANCE"/> further away from it each time the last one is nearly reached.
/// </summary>
public class Flee : AIState
{
    /// <summary>The run counter of flights.</summary>
    public const string FledCounter = "fled";

    public const float FLEE_SPEED = 6f;
    public const float FLEE_DISTANCE = 5f;
    private const float NavSearchDistance = 10f;

    private readonly Gatherer _gatherer;
    private readonly NavAgent _navAgent;
    private readonly EnemyDetector _enemyDetector;
    private readonly Animator? _animator;
    private readonly ParticleSystem? _particleSystem;
    private float _initialSpeed;

    public Flee(Gatherer gatherer, NavAgent navAgent, EnemyDetector enemyDetector, Animator? animator, ParticleSystem? particleSystem)
    {
        _gatherer = gatherer;
        _navAgent = navAgent;
        _enemyDetector = enemyDetector;
        _animator = animator;
        _particleSystem = particleSystem;
    }

    public override void OnEnter()
    {
        _navAgent.Enabled = true;
        _gatherer.DropAllResources();
        _animator?.SetBool(Gatherer.FleeParameter, true);
        _initialSpeed = _navAgent.Speed;
        _navAgent.Speed = FLEE_SPEED;
        _particleSystem?.Play();
        _gatherer.World.Stats.Add(FledCounter);
    }

    public override void Tick()
    {
        if (_navAgent.RemainingDistance < 1f) _navAgent.SetDestination(GetRandomPoint());
    }

    public override void OnExit()
    {
        _navAgent.Speed = _initialSpeed;
        _navAgent.Enabled = false;
        _animator?.SetBool(Gatherer.FleeParameter, false);
    }

    /// <summary>The walkable point nearest to one <see cref="FLEE_DISTANCE"/> away from the beast; the worker's own spot when there is none.</summary>
    public Vector3 GetRandomPoint()
    {
        var position = _gatherer.Transform.Position;
        var away = position - _enemyDetector.GetNearestBeastPosition();
        float length = away.Length();
        var direction = length > 1e-5f ? away / length : Vector3.Zero;
        var candidate = position + direction * FLEE_DISTANCE;
        return NavWorld.Of(_gatherer.World).SamplePosition(candidate, NavSearchDistance, out var nearest) ? nearest : position;
    }
}
