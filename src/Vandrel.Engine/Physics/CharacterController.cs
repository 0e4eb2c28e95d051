using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A body that its owner walks by hand rather than by forces: <see cref="SimpleMove"/> moves it over
/// the ground at a velocity for the current frame, sliding along the edges of the walkable surface
/// and around carving obstacles of its world's <see cref="NavWorld"/>. It keeps its height.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>The velocity of the last move (what it really moved, after sliding), per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Always true: the controller walks on the surface and never leaves it.</summary>
    public bool IsGrounded => true;

    /// <summary>
    /// Moves by <paramref name="speed"/> (units per second; its height is ignored) times the frame's
    /// game time. Returns <see cref="IsGrounded"/>.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!float.IsFinite(speed.X) || !float.IsFinite(speed.Y) || !float.IsFinite(speed.Z))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"CharacterController on '{Name}' was asked to move at a speed that is not finite.");
        float dt = World.Time.DeltaTime;
        var from = Transform.Position;
        if (dt <= 0f || (speed.X == 0f && speed.Z == 0f))
        {
            Velocity = Vector3.Zero;
            return IsGrounded;
        }
        var to = from + new Vector3(speed.X, 0f, speed.Z) * dt;
        var onSurface = NavWorld.Of(World).ClampToWalkable(to);
        to = new Vector3(onSurface.X, from.Y, onSurface.Z);
        Transform.Position = to;
        Velocity = (to - from) / dt;
        return IsGrounded;
    }
}
