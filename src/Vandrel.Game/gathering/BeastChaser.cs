using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Makes a roaming <see cref="Beast"/> go after the nearest working worker that comes within its
/// chase radius, a little faster than it roams. The chase ends when the worker runs, when the beast
/// is on top of it, or after <see cref="_chaseTime"/>; the beast then heads back to its waypoint and
/// roams for <see cref="_restTime"/> before it hunts again.
/// </summary>
/// <remarks>
/// A worker's detector forgets a beast 3 s after some beast left it, even one still standing on the
/// worker; ending the chase on contact keeps a beast from sitting on a worker that no longer sees it.
/// </remarks>
public class BeastChaser : Component
{
    public float _chaseRadius = 4f;
    public float _chaseSpeed = 4f;
    public float _contactDistance = 1.2f;
    public float _chaseTime = 4f;
    public float _restTime = 12f;
    /// <summary>The nearest worker is looked for on frames whose number is a multiple of this.</summary>
    public int _refreshFrames = 5;

    private readonly List<Gatherer> _workers = new();
    private NavAgent? _agent;
    private Beast? _beast;
    private float _roamSpeed;
    private Gatherer? _prey;
    private float _chaseEnds;
    private float _restEnds;

    public bool IsChasing => _prey != null;
    public Gatherer? Prey => _prey;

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
        float now = World.Time.Time;
        if (_prey != null)
        {
            bool over = !_prey.IsAlive() || _prey.CurrentState is Flee || now >= _chaseEnds
                || Vector3.Distance(Transform.Position, _prey.Transform.Position) < _contactDistance;
            if (over)
            {
                StopChasing(resume: true);
                _restEnds = now + _restTime;
                return;
            }
        }
        if (_refreshFrames > 1 && World.Time.FrameCount % _refreshFrames != 0) return;
        if (_prey == null)
        {
            if (now < _restEnds) return;
            _prey = NearestWorker();
            if (_prey == null) return;
            _chaseEnds = now + _chaseTime;
            _agent.Speed = _chaseSpeed;
        }
        _agent.SetDestination(_prey.Transform.Position);
    }

    private void StopChasing(bool resume)
    {
        if (_prey == null) return;
        _prey = null;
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
            if (_workers[i].CurrentState is Flee) continue;
            float d = Vector3.DistanceSquared(from, _workers[i].Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = _workers[i]; }
        }
        _workers.Clear();
        return best;
    }
}
