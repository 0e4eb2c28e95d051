using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> measured end to end.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            CheckSize(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total length including both end caps; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckSize(value, nameof(Height));
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(Direction), value, $"CapsuleCollider on '{Entity?.Name}': direction must be X, Y or Z.");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void Describe(ref LocalShape s)
    {
        s.Kind = ShapeKind.Capsule;
        s.Center = Center;
        s.Radius = _radius;
        s.Height = _height;
        s.Direction = _direction;
    }
}
