using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Idle until the player's trigger first touches it; from then on it steps towards the player every
/// frame, each step <see cref="magnetForceIncrease"/> times the last (per frame, not per second). A new
/// touch starts the steps again from <see cref="magnetStartForce"/>.
/// </summary>
public class MagnetizeToPlayer : SmartScript
{
    public float magnetStartForce = 0.1f;
    public float magnetForceIncrease = 1.01f;
    public Entity? _player;
    public Vector3 _magnetForce;
    public float _magnetForceFactor;

    protected override void OnStart() => _player = World.FindFirst<Player>()?.Entity;

    protected override void OnUpdate()
    {
        _magnetForceFactor *= magnetForceIncrease;
        if (!_player.IsAlive()) return;
        var toPlayer = _player!.Transform.Position - Transform.Position;
        float length = toPlayer.Length();
        var direction = length > 1e-5f ? toPlayer / length : Vector3.Zero;
        _magnetForce = direction * _magnetForceFactor;
        Transform.Position += _magnetForce;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !other.IsTrigger) return;
        if (other.Entity.Is<Player>() || (other.AttachedRigidbody is { } body && body.Entity.Is<Player>()))
            _magnetForceFactor = magnetStartForce;
    }
}
