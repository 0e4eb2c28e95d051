using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A box collider that turns and scales with its entity.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the entity's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(in Matrix4x4 m, Quaternion rotation) =>
        Shape.Box(Vector3.Transform(Center, m), _size * 0.5f * ScaleOf(m), rotation);
}
