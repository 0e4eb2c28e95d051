using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// One walkable rectangle of the navigation surface: an axis-aligned area of the XZ plane at a
/// height. It describes where agent centres may stand, so content gives it already shrunk by the
/// agents' radius where it meets a wall.
/// </summary>
public readonly struct NavArea
{
    public readonly float MinX, MinZ, MaxX, MaxZ, Height;

    /// <summary>A rectangle centred on <paramref name="center"/> (its Y is the height), <paramref name="sizeX"/> by <paramref name="sizeZ"/>.</summary>
    public NavArea(Vector3 center, float sizeX, float sizeZ)
        : this(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y)
    {
        if (!(sizeX > 0) || !(sizeZ > 0) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ))
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"A walkable area needs a positive finite size, got {sizeX} x {sizeZ}.");
    }

    public NavArea(float minX, float minZ, float maxX, float maxZ, float height)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(minX), $"A walkable area needs finite bounds, got x {minX}..{maxX}, z {minZ}..{maxZ}, height {height}.");
        if (!(maxX > minX) || !(maxZ > minZ))
            throw new ArgumentOutOfRangeException(nameof(maxX), $"A walkable area needs max above min, got x {minX}..{maxX}, z {minZ}..{maxZ}.");
        MinX = minX; MinZ = minZ; MaxX = maxX; MaxZ = maxZ; Height = height;
    }

    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, Height, (MinZ + MaxZ) * 0.5f);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public override string ToString() => $"NavArea(x {MinX}..{MaxX}, z {MinZ}..{MaxZ}, height {Height})";
}
