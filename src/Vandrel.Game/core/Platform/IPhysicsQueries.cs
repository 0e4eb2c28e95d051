using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: the physics queries the framework uses, to be answered by the engine's physics world.
/// </summary>
public interface IPhysicsQueries
{
    /// <summary>The nearest hit along the ray up to <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit);

    /// <summary>Colliders overlapping the turned box, written into <paramref name="results"/>; returns how many.</summary>
    int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, Collider[] results);
}
