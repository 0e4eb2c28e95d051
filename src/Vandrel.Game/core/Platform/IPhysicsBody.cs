using System.Numerics;

namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: what the framework touches on a physics body (looked up on an entity with
/// <c>GetComponent&lt;IPhysicsBody&gt;()</c>); the engine's body component should provide it.
/// </summary>
public interface IPhysicsBody
{
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }
    /// <summary>Keeps the body from turning.</summary>
    bool FreezeRotation { get; set; }
    /// <summary>Removes every position and rotation constraint.</summary>
    void ClearConstraints();
}
