using System.Numerics;

namespace Vandrel.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// The values a collider's world shape is made from, in the entity's local space: the physics world keeps
/// one for each registered collider, so following a moved transform reads no collider object.
/// </summary>
internal struct LocalShape
{
    public ShapeKind Kind;
    public CapsuleDirection Direction;
    public Vector3 Center;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule height, end to end.</summary>
    public float Height;
    /// <summary>Box edge lengths.</summary>
    public Vector3 Size;

    /// <summary>The shape in world space for the entity placed at <paramref name="f"/>.</summary>
    public readonly void Build(in Collider.Frame f, ref Shape shape)
    {
        var s = f.Scale;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                shape.Kind = ShapeKind.Sphere;
                shape.Center = Vector3.Transform(Center, f.Matrix);
                shape.Radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                break;
            case ShapeKind.Box:
                shape.Kind = ShapeKind.Box;
                shape.Center = Vector3.Transform(Center, f.Matrix);
                shape.Half = Size * 0.5f * s;
                shape.AxisX = f.AxisX;
                shape.AxisY = f.AxisY;
                shape.AxisZ = f.AxisZ;
                break;
            default:
            {
                float axisScale, sideScale;
                Vector3 axis;
                switch (Direction)
                {
                    case CapsuleDirection.X: axisScale = s.X; sideScale = MathF.Max(s.Y, s.Z); axis = f.AxisX; break;
                    case CapsuleDirection.Z: axisScale = s.Z; sideScale = MathF.Max(s.X, s.Y); axis = f.AxisZ; break;
                    default: axisScale = s.Y; sideScale = MathF.Max(s.X, s.Z); axis = f.AxisY; break;
                }
                float r = Radius * sideScale;
                float half = MathF.Max(Height * axisScale * 0.5f - r, 0f);
                var center = Vector3.Transform(Center, f.Matrix);
                var d = axis * half;
                shape.Kind = ShapeKind.Capsule;
                shape.Center = center;
                shape.Radius = r;
                shape.P0 = center - d;
                shape.P1 = center + d;
                break;
            }
        }
    }
}

/// <summary>A collider's shape in world space, as the narrow phase reads it.</summary>
internal struct Shape
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; capsule midpoint.</summary>
    public Vector3 Center;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Box half extents along its own axes.</summary>
    public Vector3 Half;
    /// <summary>Box axes (unit length).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Capsule segment ends (the centres of its end spheres).</summary>
    public Vector3 P0, P1;

    public static Shape Sphere(Vector3 center, float radius) => new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius };

    public static Shape Box(Vector3 center, Vector3 half, Quaternion rotation) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Half = half,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
    };

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = radius,
    };

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = new Vector3(Radius);
                return new Bounds(Center - r, Center + r);
            }
            case ShapeKind.Box:
            {
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                return new Bounds(Center - e, Center + e);
            }
            default:
            {
                var r = new Vector3(Radius);
                return new Bounds(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            }
        }
    }

    /// <summary>A world point expressed along the box axes, relative to the box centre.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToBoxLocalDirection(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromBoxLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 FromBoxLocalDirection(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>This shape moved rigidly: turned by <paramref name="turn"/> about <paramref name="pivot"/>, then shifted by <paramref name="shift"/>.</summary>
    public readonly Shape Moved(Vector3 pivot, Quaternion turn, Vector3 shift)
    {
        var s = this;
        s.Center = pivot + Vector3.Transform(Center - pivot, turn) + shift;
        if (Kind == ShapeKind.Box)
        {
            s.AxisX = Vector3.Transform(AxisX, turn);
            s.AxisY = Vector3.Transform(AxisY, turn);
            s.AxisZ = Vector3.Transform(AxisZ, turn);
        }
        else if (Kind == ShapeKind.Capsule)
        {
            s.P0 = pivot + Vector3.Transform(P0 - pivot, turn) + shift;
            s.P1 = pivot + Vector3.Transform(P1 - pivot, turn) + shift;
        }
        return s;
    }

    public readonly Shape Shifted(Vector3 shift)
    {
        var s = this;
        s.Center += shift;
        s.P0 += shift;
        s.P1 += shift;
        return s;
    }
}
