using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A sphere collider; its radius scales with the largest axis of the entity's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override Shape BuildShape(in Matrix4x4 m, Quaternion rotation)
    {
        var s = ScaleOf(m);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return Shape.Sphere(Vector3.Transform(Center, m), _radius * scale);
    }
}
