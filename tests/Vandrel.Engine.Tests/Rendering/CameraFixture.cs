/*
 * Builds the cameras that camera tests share and compares their results within a tolerance. Each
 * Add method creates a new entity in the world it is given, so the caller owns the world and can
 * put several cameras in it.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Rendering;

/// <summary>Small builders for camera tests.</summary>
internal static class CameraFixture
{
    /// <summary>
    /// Rethrowing makes an exception inside the engine fail the test instead of only being logged.
    /// </summary>
    public static World NewWorld() => new(new WorldOptions { RethrowExceptions = true });

    public static Camera AddCamera(World world, Vector3 position, Vector3 euler, string name = "Camera")
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        return e.AddComponent<Camera>();
    }

    public static VirtualCamera AddVirtual(World world, string name, int priority, Vector3 position = default, Vector3 euler = default)
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        var v = e.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    /// <summary>A real camera with a brain at the origin.</summary>
    public static CameraBrain AddBrain(World world, float blend = 0f)
    {
        var e = world.CreateEntity("Main Camera");
        e.AddComponent<Camera>();
        var brain = e.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    /// <summary>
    /// The tolerance grows with the expected length: at length 120 the default allows 0.12, and
    /// below length 1 it stays absolute.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string what = "")
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance * MathF.Max(1f, expected.Length()), $"{what} expected {expected}, got {actual} (off by {d}).");
    }

    /// <summary>
    /// This tolerance is absolute, so callers scale it themselves for large values. NaN fails,
    /// since it compares false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected}, got {actual}.");
    }

    /// <summary>Distance from <paramref name="point"/> to the line of <paramref name="ray"/>, and how far along the ray its foot lies.</summary>
    public static float DistanceToRay(Ray ray, Vector3 point, out float along)
    {
        // This is a distance only if the direction has unit length; it is negative for a point
        // behind the origin.
        along = Vector3.Dot(point - ray.Origin, ray.Direction);
        return Vector3.Distance(ray.GetPoint(along), point);
    }
}
