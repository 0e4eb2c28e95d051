using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The primitive shapes a renderer draws. Each is a unit shape: box 1×1×1, sphere of
/// diameter 1, capsule and cylinder 1 wide and 2 tall (capsule) or 1 tall (cylinder), plane 1×1 on XZ.</summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Cone }

/// <summary>Draws a shaded primitive at the entity's transform, scaled by <see cref="Size"/> and offset by <see cref="Offset"/>.</summary>
public sealed class MeshRenderer : Component, IIndexedItem
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Color Color = Color.White;
    /// <summary>Size of the shape in local units before the transform's scale.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Centre of the shape in local space.</summary>
    public Vector3 Offset = Vector3.Zero;
    /// <summary>Emissive shapes ignore lighting (muzzle flashes, bolts, glowing pickups).</summary>
    public bool Unlit;
    public bool CastsShadow = true;
    internal int RegistryIndex = -1;
    int IIndexedItem.SetIndex { get => RegistryIndex; set => RegistryIndex = value; }

    protected internal override void OnEnabled() => MeshRendererRegistry.Of(World).Add(this);
    protected internal override void OnDisabled() => MeshRendererRegistry.Of(World).Remove(this);

    /// <summary>World matrix of the shape (unit primitive → world).</summary>
    public Matrix4x4 ShapeMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;
}
