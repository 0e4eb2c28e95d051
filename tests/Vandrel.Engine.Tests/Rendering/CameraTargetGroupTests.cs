/*
 * Checks the bounding circle that a CameraTargetGroup reports for its weighted members, and the
 * upkeep of its member list. Tests create entities in a fresh world, pass their transforms to
 * AddMember with a weight and a radius, and read the result from GetBounds or from the Centre and
 * Radius properties, which must agree. Members that are inactive or destroyed stop counting
 * towards the bounds yet stay in the list until someone removes them.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Rendering.CameraFixture;

namespace Vandrel.Engine.Tests.Rendering;

public class CameraTargetGroupTests
{
    /// <summary>Members as (x, z, weight, radius) with the expected centre x, z and radius.</summary>
    public static TheoryData<float[][], float, float, float> Bounds => new()
    {
        { new[] { new[] { 2f, 0f, 1f, 5f } }, 2f, 0f, 5f },                                  // one member: its own radius
        { new[] { new[] { -3f, 0f, 1f, 1f }, new[] { 3f, 0f, 1f, 1f } }, 0f, 0f, 4f },       // equal weights, symmetric
        { new[] { new[] { 0f, 0f, 3f, 0f }, new[] { 4f, 0f, 1f, 0f } }, 1f, 0f, 1f },        // heavy member pulls the centre; light one reaches a third of its offset
        { new[] { new[] { 0f, 0f, 1f, 1f }, new[] { 100f, 0f, 0f, 9f } }, 0f, 0f, 1f },      // weight 0 is ignored
        { new[] { new[] { 0f, 0f, 2f, 1f }, new[] { 0f, 6f, 2f, 1f }, new[] { 6f, 0f, 2f, 1f } }, 2f, 2f, 1f + MathF.Sqrt(20f) },
        { new[] { new[] { 1f, 1f, 0.5f, 2f }, new[] { -1f, -1f, 0.5f, 2f } }, 0f, 0f, MathF.Sqrt(2f) + 2f }, // uniform weights scale nothing
        { Array.Empty<float[]>(), 7f, -7f, 0f },                                              // empty: the group's own position
        { new[] { new[] { 5f, 5f, 0f, 3f } }, 7f, -7f, 0f },                                  // all weights 0 counts as empty
    };

    /// <summary>
    /// The centre is the weighted mean of the positions, and the radius is the largest reach of a
    /// member, its offset from the centre scaled by its weight over the heaviest weight. For
    /// weights 3 and 1 at x = 0 and 4 the centre is 4 / 4 = 1; the heavy member reaches 1 and the
    /// light one 3 · 1/3 = 1. In the three-member row the centre is (2, 2) and the farthest members
    /// lie √20 away, plus their own radius of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void Centre_and_radius_follow_the_weights(float[][] members, float cx, float cz, float radius)
    {
        var w = NewWorld();
        // The group stands away from the origin, so the empty rows can tell its own position from
        // a zero default, and the other rows show that its position has no say once a member
        // counts.
        var group = w.CreateEntity("group", new Vector3(7f, 0f, -7f)).AddComponent<CameraTargetGroup>();
        foreach (var m in members)
            group.AddMember(w.CreateEntity("m", new Vector3(m[0], 0f, m[1])).Transform, m[2], m[3]);
        group.GetBounds(out var centre, out var r);
        Near(new Vector3(cx, 0f, cz), centre, 1e-5f, "centre");
        Near(radius, r, 1e-4f, "radius");
        Near(centre, group.Centre, 1e-6f, "Centre property");
        Near(r, group.Radius, 1e-6f, "Radius property");
    }

    [Fact]
    public void Members_are_added_once_removed_in_order_and_cleared()
    {
        var w = NewWorld();
        var group = w.CreateEntity("group").AddComponent<CameraTargetGroup>();
        var ts = new Transform[12];
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i] = w.CreateEntity("m" + i, new Vector3(i, 0f, 0f)).Transform;
            group.AddMember(ts[i], 1f, 5f);
        }
        Assert.Equal(12, group.MemberCount); // grew past its first buffer

        group.AddMember(ts[3], 2f, 1f); // again: updated, not doubled
        Assert.Equal(12, group.MemberCount);
        Assert.Equal((2f, 1f), (group.GetMember(3).Weight, group.GetMember(3).Radius));

        Assert.True(group.RemoveMember(ts[0]));
        Assert.False(group.RemoveMember(ts[0]));
        Assert.False(group.RemoveMember(null));
        Assert.Equal(11, group.MemberCount);
        // Removal closes the gap and keeps the order: the second member moves to index 0, the last
        // from 11 to 10, and ts[3] is found at 2. Filling the hole with the last member would fail
        // here.
        Assert.Same(ts[1], group.GetMember(0).Target);
        Assert.Same(ts[11], group.GetMember(10).Target);
        Assert.Equal(-1, group.FindMember(ts[0]));
        Assert.Equal(2, group.FindMember(ts[3]));

        group.ClearMembers();
        Assert.Equal(0, group.MemberCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.GetMember(0));
    }

    /// <summary>
    /// Weight and radius must be finite enough to average: negative and NaN values are refused, as
    /// is an infinite weight. The message has to name the bad value, the member and the group, so
    /// that a user can find the faulty entry.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, "weight")]
    [InlineData(float.NaN, 1f, "weight")]
    [InlineData(float.PositiveInfinity, 1f, "weight")]
    [InlineData(1f, -0.5f, "radius")]
    [InlineData(1f, float.NaN, "radius")]
    public void Bad_members_are_refused_with_names(float weight, float radius, string what)
    {
        var w = NewWorld();
        var group = w.CreateEntity("Squad Group").AddComponent<CameraTargetGroup>();
        var t = w.CreateEntity("Soldier").Transform;
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => group.AddMember(t, weight, radius));
        Assert.Contains(what, ex.Message);
        Assert.Contains("Soldier", ex.Message);
        Assert.Contains("Squad Group", ex.Message);
        // The check comes before the insertion, so a refused member leaves the list untouched.
        Assert.Equal(0, group.MemberCount);
        Assert.Throws<ArgumentNullException>(() => group.AddMember(null!, 1f, 1f));
    }

    [Fact]
    public void Destroyed_and_inactive_members_leave_the_bounds()
    {
        var w = NewWorld();
        var group = w.CreateEntity("group").AddComponent<CameraTargetGroup>();
        var near = w.CreateEntity("near", new Vector3(1f, 0f, 0f));
        var far = w.CreateEntity("far", new Vector3(50f, 0f, 0f));
        var hidden = w.CreateEntity("hidden", new Vector3(-50f, 0f, 0f));
        group.AddMember(near.Transform, 1f, 0f);
        group.AddMember(far.Transform, 1f, 0f);
        group.AddMember(hidden.Transform, 1f, 0f);
        hidden.SetActive(false);
        // Only near and far count, which gives (1 + 50) / 2 = 25.5; with the hidden one at -50 it
        // would be about 0.33.
        Near(new Vector3(25.5f, 0f, 0f), group.Centre, 1e-5f, "hidden one left out");
        w.Destroy(far);
        // The destroyed entity is gone once the frame has ended, hence the step before the next
        // check.
        w.Step(1);
        Near(new Vector3(1f, 0f, 0f), group.Centre, 1e-5f, "destroyed one left out");
        // One member with radius 0 sits exactly on the centre, so the comparison needs no
        // tolerance.
        Assert.Equal(0f, group.Radius);
        Assert.Equal(3, group.MemberCount); // kept: removing is the owner's call
    }
}
