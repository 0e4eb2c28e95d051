/*
 * Checks transforms in a small World: how position, rotation and scale combine down a parent
 * chain, how reparenting and sibling order behave, and how changes above reach a child. Expected
 * values are worked out by hand or with System.Numerics matrices and compared within a tolerance,
 * since the engine's results are floats. Several tests change an ancestor and then read a
 * descendant without touching it, so a stale world value would show. The last test carries the
 * same rule into physics, stepping the world before each overlap query.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly World _world = new();
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together, and a miss prints
    /// both vectors.
    /// </summary>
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
        // Local (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned by the yaw to (2,
        // 0, 0), then moved by the parent's position to (12, 0, 0).
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.Transform.Position); // forward of a 90° yaw is +X
        Near(new Vector3(1, 0, 0), c.Transform.Forward);
        Near(new Vector3(0, 0, -1), c.Transform.Right);
        // The way back undoes the steps in reverse: (12, 0, 0) less the position is (2, 0, 0),
        // unturned (0, 0, 2), halved (0, 0, 1).
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Only the parent moves here; the child's new world position must come from its unchanged
        // local offset of two scaled units.
        p.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), c.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.7f, 0.52f, 0.55f, 0f, 90f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, 45f, 60f)]
    [InlineData(-1f, 1f, 1f, 80f, 120f, 10f)]
    public void The_world_matrix_is_scale_then_rotation_then_translation_down_the_chain(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var p = _world.CreateEntity("p");
        p.Transform.Position = new Vector3(3, -1, 2);
        // The parent gets the child's angles and scales in a different order, so swapped axes do
        // not cancel out. In the second row the parent scales by (0.55, 0.7, 0.52) and turns by
        // (90, 0, 0).
        p.Transform.EulerAngles = new Vector3(ey, ez, ex);
        p.Transform.LocalScale = new Vector3(sz, sx, sy);
        var c = _world.CreateEntity("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0.5f, 1.5f, -2f);
        c.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        c.Transform.LocalScale = new Vector3(sx, sy, sz);

        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: the child's
        // own placement, then the parent's. An uneven parent scale over a turned child gives a
        // sheared matrix that no single position, rotation and scale can express, which is why
        // whole matrices are compared.
        var expected = Local(c.Transform) * Local(p.Transform);
        var actual = c.Transform.LocalToWorldMatrix;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-4f, $"M{row + 1}{col + 1}: expected {expected[row, col]}, got {actual[row, col]}");
        // TransformPoint has to agree with the same matrix, so points and matrix cannot follow
        // different rules.
        Near(Vector3.Transform(new Vector3(1, 2, 3), expected), c.Transform.TransformPoint(new Vector3(1, 2, 3)));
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
        // With worldStays false the numbers (1, 2, 3) are kept as local values. The parent's half
        // turn makes them (-1, 2, -3), and its position of x = 5 gives (4, 2, -3).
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
        // The angles are compared as rotations, not number by number, because different triples
        // can name the same rotation; 350 degrees and -10 degrees, for example, are one turn.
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
        // From (1, 1, 1) this target lies ten units along -X, level with the entity, so Up has to
        // stay on +Y.
        e.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, e.Transform.Forward);
        Near(Vector3.UnitY, e.Transform.Up);

        var p = _world.CreateEntity("p");
        var a = _world.CreateEntity("a", p.Transform);
        var b = _world.CreateEntity("b", p.Transform);
        // a was created first, so moving b to the front must push a from index 0 to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, p.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        // a is already a child of p, so this call would close a loop in the tree and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void A_read_below_sees_every_change_above_it_in_any_order_of_reads()
    {
        var a = _world.CreateEntity("a");
        var b = _world.CreateEntity("b", a.Transform);
        var c = _world.CreateEntity("c", b.Transform);
        // The offsets add up to (0, 1, 1) while a stands at the origin. Reading that position
        // gives c a world value that the later changes must outdate.
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 1, 1), c.Transform.Position);
        int seen = c.Transform.Version;

        // The grandparent moves twice with the middle one never read in between.
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.SetPositionAndRotation(new Vector3(7, 0, 0), MathUtil.FromEuler(0, 90, 0));
        // The version is checked before c's position is read again, so it has to reflect a change
        // two levels up on its own.
        Assert.True(c.Transform.Version > seen);
        // The yaw turns c's offset (0, 0, 1) into (1, 0, 0), so c stands at 7 + 1 = 8 on X. b's
        // offset lies along the yaw axis and stays (0, 1, 0).
        Near(new Vector3(8, 1, 0), c.Transform.Position);
        Near(new Vector3(7, 1, 0), b.Transform.Position);

        // The middle one read first, then a change above, then the grandchild.
        a.Transform.Rotation = Quaternion.Identity;
        Near(new Vector3(7, 1, 0), b.Transform.Position);
        // b has just been read, so it is up to date when this change arrives; c must still see it.
        // The offset (0, 1, 1) doubles to (0, 2, 2) from a's position at x = 7.
        a.Transform.LocalScale = new Vector3(2);
        Near(new Vector3(7, 2, 2), c.Transform.Position);
    }

    [Fact]
    public void Under_a_new_parent_the_version_still_rises_and_the_world_values_follow_the_new_chain()
    {
        var busy = _world.CreateEntity("busy");
        // The loop leaves busy at x = 49, which puts the child at 49 + 1 = 50, and gives busy a
        // long run of changes.
        for (int i = 0; i < 50; i++) busy.Transform.LocalPosition = new Vector3(i, 0, 0);
        var quiet = _world.CreateEntity("quiet");
        quiet.Transform.Position = new Vector3(0, 0, 10);
        var child = _world.CreateEntity("child", busy.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(50, 0, 0), child.Transform.Position);
        int before = child.Transform.Version;

        // From a parent with many changes to one with few: a sum of versions alone would fall back.
        child.Transform.SetParent(quiet.Transform, worldPositionStays: false);
        Assert.True(child.Transform.Version > before);
        Near(new Vector3(1, 0, 10), child.Transform.Position);
        // The former parent moves after the child has left it, and the child must stay where it
        // is.
        busy.Transform.Position = Vector3.Zero;
        Near(new Vector3(1, 0, 10), child.Transform.Position);
    }

    [Fact]
    public void A_collider_below_a_moved_parent_is_found_where_the_parent_took_it()
    {
        var root = _world.CreateEntity("root");
        var model = _world.CreateEntity("model", root.Transform);
        var sensor = _world.CreateEntity("sensor", model.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 1);
        sensor.AddComponent<SphereCollider>().Radius = 0.5f;
        // Each query follows a step, so the test covers what physics sees after a frame, not
        // straight after a move.
        _world.Step(1f / 50f);
        var hits = new Collider[4];
        Assert.Equal(1, _world.Physics.OverlapSphere(new Vector3(0, 0, 1), 0.1f, hits));

        // Only the root moves, two levels above the collider. The old place must then be empty and
        // the new one hold one hit, so the collider is neither left behind nor found twice.
        root.Transform.Position = new Vector3(20, 0, 0);
        _world.Step(1f / 50f);
        Assert.Equal(0, _world.Physics.OverlapSphere(new Vector3(0, 0, 1), 0.1f, hits));
        Assert.Equal(1, _world.Physics.OverlapSphere(new Vector3(20, 0, 1), 0.1f, hits));

        // Moved to another parent, it follows that one from then on, and no longer the old one.
        var other = _world.CreateEntity("other");
        sensor.Transform.SetParent(other.Transform, worldPositionStays: false);
        other.Transform.Position = new Vector3(-20, 0, 0);
        // Root goes back to the origin on purpose: a sensor still tied to it would turn up again
        // at (0, 0, 1), where the last check expects nothing.
        root.Transform.Position = Vector3.Zero;
        _world.Step(1f / 50f);
        Assert.Equal(1, _world.Physics.OverlapSphere(new Vector3(-20, 0, 1), 0.1f, hits));
        Assert.Equal(0, _world.Physics.OverlapSphere(new Vector3(0, 0, 1), 0.1f, hits));
    }
}
