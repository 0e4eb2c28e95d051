/*
 * Builds worlds, agents and obstacles for tests and measures distances on the ground plane, where
 * height is ignored.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Navigation;

/// <summary>Small builders shared by the navigation tests.</summary>
internal static class NavTestKit
{
    public const float Dt = 1f / 60f;

    public static World NewWorld() => new(new WorldOptions { RethrowExceptions = true });

    public static NavAgent Agent(World world, Vector3 position, Action<NavAgent>? setup = null, string name = "agent")
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = position;
        var a = e.AddComponent<NavAgent>();
        // The callback runs once the entity is placed and holds the agent, so it can read the
        // position and override component values.
        setup?.Invoke(a);
        return a;
    }

    public static NavObstacle Obstacle(World world, Vector3 position, Vector3 size, bool carve = true, float yawDegrees = 0f)
    {
        var e = world.CreateEntity("obstacle");
        e.Transform.Position = position;
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var o = e.AddComponent<NavObstacle>();
        o.Size = size;
        o.Carve = carve;
        return o;
    }

    /// <summary>
    /// World Z becomes the Y of the result.
    /// </summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    /// <summary>How far a centre is from the footprint of an axis-aligned obstacle box (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        // The clamp to zero makes a point within the half-width add nothing on that axis: with
        // centre 0 and width 4, X = 3 gives 1 and X = 1 gives 0.
        float dx = MathF.Max(0f, MathF.Abs(p.X - center.X) - size.X * 0.5f);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - center.Z) - size.Z * 0.5f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
