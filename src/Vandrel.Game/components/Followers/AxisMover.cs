using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Moves its entity along <see cref="_axis"/> at <see cref="_speed"/> units a second while <see cref="canMove"/>.</summary>
public class AxisMover : SmartScript
{
    public float _speed;
    public Vector3 _axis;
    public bool canMove = true;

    protected override void OnUpdate()
    {
        if (canMove) Transform.Position += _axis * _speed * World.Time.DeltaTime;
    }
}
