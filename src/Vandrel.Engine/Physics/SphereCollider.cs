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

    internal override void BuildShape(in Frame f, ref Shape shape)
    {
        var s = f.Scale;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = Vector3.Transform(Center, f.Matrix);
        shape.Radius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
