using Vandrel.Engine;

/// <summary>A creature that walks a loop of waypoints; the threat the gatherer workers flee from.</summary>
public class Beast : Component
{
    /// <summary>Waypoints, visited in order and then from the first again.</summary>
    public Transform[] _destinations = Array.Empty<Transform>();
    private NavAgent? _navAgent;
    private int _index;

    public int Index => _index;

    protected override void OnCreate() => _navAgent = Entity.GetComponent<NavAgent>();

    protected override void OnUpdate()
    {
        if (_navAgent == null || _destinations.Length == 0) return;
        if (_navAgent.RemainingDistance >= 1f) return;
        _index++;
        if (_index >= _destinations.Length) _index = 0;
        var next = _destinations[_index];
        if (next != null) _navAgent.SetDestination(next.Position);
    }
}
