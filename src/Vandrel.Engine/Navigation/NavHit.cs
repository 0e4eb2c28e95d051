using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Where a ray over the walkable surface stopped: at an edge, at a carving obstacle, or at its end.</summary>
public struct NavHit
{
    /// <summary>True when something stopped the ray before its end point.</summary>
    public bool Hit;
    /// <summary>The stopping point on the surface (the end point when nothing was hit).</summary>
    public Vector3 Position;
    /// <summary>Horizontal normal of the edge or obstacle face, pointing back into the walkable area; zero when nothing was hit.</summary>
    public Vector3 Normal;
    /// <summary>Horizontal distance from the start to <see cref="Position"/>.</summary>
    public float Distance;
}
