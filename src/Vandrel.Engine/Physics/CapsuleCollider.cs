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

    internal override void BuildShape(in Frame f, ref Shape shape)
    {
        var s = f.Scale;
        float axisScale, sideScale;
        Vector3 axis;
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = s.X; sideScale = MathF.Max(s.Y, s.Z); axis = f.AxisX; break;
            case CapsuleDirection.Z: axisScale = s.Z; sideScale = MathF.Max(s.X, s.Y); axis = f.AxisZ; break;
            default: axisScale = s.Y; sideScale = MathF.Max(s.X, s.Z); axis = f.AxisY; break;
        }
        float r = _radius * sideScale;
        float half = MathF.Max(_height * axisScale * 0.5f - r, 0f);
        var center = Vector3.Transform(Center, f.Matrix);
        var d = axis * half;
        shape.Kind = ShapeKind.Capsule;
        shape.Center = center;
        shape.Radius = r;
        shape.P0 = center - d;
        shape.P1 = center + d;
    }
}
