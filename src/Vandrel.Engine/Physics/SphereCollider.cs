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

    internal override void Describe(ref LocalShape s)
    {
        s.Kind = ShapeKind.Sphere;
        s.Center = Center;
        s.Radius = _radius;
    }
}
