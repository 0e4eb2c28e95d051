using System.Numerics;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Walks a <see cref="SampleAI"/> round a circle at the pace of its state (Idle stands, Run jogs, Rush sprints), so its state shows from afar.</summary>
public class SampleAIPacer : Component
{
    public Vector3 _centre;
    public float _radius = 2.5f;
    public float _runSpeed = 2f;
    public float _rushSpeed = 5.5f;

    private SampleAI? _agent;
    private float _angle;

    protected override void OnCreate() => _agent = GetComponent<SampleAI>();

    protected override void OnUpdate()
    {
        if (_agent == null || _radius <= 0f) return;
        var state = _agent.CurrentState;
        float speed = ReferenceEquals(state, _agent.Rush) ? _rushSpeed : ReferenceEquals(state, _agent.Run) ? _runSpeed : 0f;
        if (speed == 0f) return;
        _angle += speed / _radius * World.Time.DeltaTime;
        var at = _centre + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * _radius;
        Transform.Forward = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle));
        Transform.Position = at;
    }
}
