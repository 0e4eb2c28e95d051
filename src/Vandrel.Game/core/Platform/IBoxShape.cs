using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: a box collider's shape as the framework reads it (centre offset and full size in
/// local units); the engine's box collider should provide it.
/// </summary>
public interface IBoxShape
{
    Transform Transform { get; }
    Vector3 Center { get; }
    Vector3 Size { get; }
}
