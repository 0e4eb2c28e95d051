using System.Numerics;

namespace Vandrel.Engine;

/// <summary>What a ray or sphere cast touched: the collider, the contact point and normal, and the distance along the cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Entity Entity => Collider.Entity;
    public readonly Transform Transform => Collider.Entity.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override readonly string ToString() => $"Hit({Collider}, {Point}, distance {Distance})";
}
