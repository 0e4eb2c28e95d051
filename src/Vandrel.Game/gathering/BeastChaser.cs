using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Makes a roaming <see cref="Beast"/> go after the nearest worker that comes within its chase
/// radius, a little faster than it roams; when none is near any more it heads back to its waypoint.
/// </summary>
public class BeastChaser : Component
{
    public float _chaseRadius = 5.5f;
    public float _chaseSpeed = 4f;
    /// <summary>The nearest worker is looked for on frames whose number is a multiple of this.</summary>
    public int _refreshFrames = 5;

    private readonly List<Gatherer> _workers = new();
    private NavAgent? _agent;
    private Beast? _beast;
    private float _roamSpeed;

    public bool IsChasing { get; private set; }

    protected override void OnCreate()
    {
        _agent = GetComponent<NavAgent>();
        _beast = GetComponent<Beast>();
        if (_agent != null) _roamSpeed = _agent.Speed;
    }

    protected override void OnDisabled() => StopChasing(resume: false);

    protected override void OnUpdate()
    {
        if (_agent == null || !_agent.IsActiveAndEnabled) return;
        if (_refreshFrames > 1 && World.Time.FrameCount % _refreshFrames != 0) return;
        var prey = NearestWorker();
        if (prey != null)
        {
            IsChasing = true;
            _agent.Speed = _chaseSpeed;
            _agent.SetDestination(prey.Transform.Position);
        }
        else if (IsChasing) StopChasing(resume: true);
    }

    private void StopChasing(bool resume)
    {
        if (!IsChasing) return;
        IsChasing = false;
        if (_agent == null) return;
        _agent.Speed = _roamSpeed;
        if (!resume || _beast == null || _beast._destinations.Length == 0) return;
        var waypoint = _beast._destinations[Math.Clamp(_beast.Index, 0, _beast._destinations.Length - 1)];
        if (waypoint != null) _agent.SetDestination(waypoint.Position);
    }

    private Gatherer? NearestWorker()
    {
        _workers.Clear();
        World.FindAll(_workers);
        var from = Transform.Position;
        Gatherer? best = null;
        float bestDistance = _chaseRadius * _chaseRadius;
        for (int i = 0; i < _workers.Count; i++)
        {
            float d = Vector3.DistanceSquared(from, _workers[i].Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = _workers[i]; }
        }
        _workers.Clear();
        return best;
    }
}
