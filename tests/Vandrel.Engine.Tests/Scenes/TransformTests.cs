using System.Numerics;

namespace Vandrel.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly World _world = new();
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var p = _world.CreateEntity("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = _world.CreateEntity("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.Transform.Position); // forward of a 90° yaw is +X
        Near(new Vector3(1, 0, 0), c.Transform.Forward);
        Near(new Vector3(0, 0, -1), c.Transform.Right);
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        p.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), c.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool worldStays)
    {
        var p = _world.CreateEntity("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 180, 0);
        var c = _world.CreateEntity("c");
        c.Transform.Position = new Vector3(1, 2, 3);
        c.Transform.SetParent(p.Transform, worldStays);
        if (worldStays) Near(new Vector3(1, 2, 3), c.Transform.Position);
        else
        {
            Near(new Vector3(1, 2, 3), c.Transform.LocalPosition);
            Near(new Vector3(4, 2, -3), c.Transform.Position);
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 120, 10)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var e = _world.CreateEntity("e");
        e.Transform.EulerAngles = new Vector3(x, y, z);
        var back = e.Transform.EulerAngles;
        var q1 = MathUtil.FromEuler(new Vector3(x, y, z));
        var q2 = MathUtil.FromEuler(back);
        Assert.True(MathUtil.Angle(q1, q2) < 0.05f, $"{back} differs from ({x}, {y}, {z})");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_sibling_order_is_kept()
    {
        var e = _world.CreateEntity("e");
        e.Transform.Position = new Vector3(1, 1, 1);
        e.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, e.Transform.Forward);
        e.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, e.Transform.Forward);
        Near(Vector3.UnitY, e.Transform.Up);

        var p = _world.CreateEntity("p");
        var a = _world.CreateEntity("a", p.Transform);
        var b = _world.CreateEntity("b", p.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, p.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }
}
