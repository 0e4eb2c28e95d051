using System.Numerics;
using Vandrel.Engine;

/// <summary>Walks the worker to its target pile and counts how long it has not moved at all.</summary>
public class MoveToSelectedResource : AIState
{
    private readonly Gatherer _gatherer;
    private readonly NavAgent _navAgent;
    private readonly Animator? _animator;
    private Vector3 _lastPosition;

    /// <summary>Seconds of frames in which the worker stood exactly still since it set off; reset on each entry.</summary>
    public float TimeStuck;

    public MoveToSelectedResource(Gatherer gatherer, NavAgent navAgent, Animator? animator)
    {
        _gatherer = gatherer;
        _navAgent = navAgent;
        _animator = animator;
    }

    public override void OnEnter()
    {
        TimeStuck = 0f;
        _navAgent.Enabled = true;
        if (_gatherer.Target != null) _navAgent.SetDestination(_gatherer.Target.Transform.Position);
        _animator?.SetFloat(Gatherer.SpeedParameter, 1f);
    }

    public override void Tick()
    {
        var position = _gatherer.Transform.Position;
        if (position == _lastPosition) TimeStuck += _gatherer.World.Time.DeltaTime;
        _lastPosition = position;
    }

    public override void OnExit()
    {
        _navAgent.Enabled = false;
        _animator?.SetFloat(Gatherer.SpeedParameter, 0f);
    }
}
