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

    internal override void Describe(ref LocalShape s)
    {
        s.Kind = ShapeKind.Box;
        s.Center = Center;
        s.Size = _size;
    }
}
