/*
 * Checks the static side of navigation: which ground points are walkable, where a point off the
 * surface is moved to, where a ground ray stops, and which values are refused. Cases build a
 * world, take its navigation through NavWorld.Of, lay out areas and obstacles, then ask questions
 * of it. Apart from the case that walks an agent between heights, no world step runs, so changes
 * to areas, obstacles and transforms must show in the very next query. Several theories share the
 * L-shaped surface of LShape, and their expected numbers are worked out from its sizes.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Navigation;

/// <summary>
/// NavArea takes its smaller X and Z, its larger X and Z, then its height. Expected values near
/// obstacles add the clearance (AgentRadius) to the box's half size, 0.5 unless a case sets
/// another.
/// </summary>
public class NavSurfaceTests
{
    [Fact]
    public void One_navigation_world_per_world_registered_as_a_frame_system()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        Assert.Same(nav, NavWorld.Of(w));
        Assert.Same(nav, w.GetSystem<NavWorld>());
        // A second world gets its own navigation, so areas set in one case can't leak into
        // another.
        Assert.NotSame(nav, NavWorld.Of(NewWorld()));
        // With no areas set, a new world has one walkable square of 200 by 200, which the cases
        // that never call SetWalkableAreas rely on.
        Assert.Equal(1, nav.WalkableAreaCount);
        Assert.Equal(200f, nav.GetWalkableArea(0).SizeX);
        Assert.Equal(200f, nav.GetWalkableArea(0).SizeZ);
    }

    /// <summary>An L of two areas (0..10 x 0..4 and 0..4 x 0..10) with a carving box at (7, 2) of 1 x 1.</summary>
    private static NavWorld LShape(out World w)
    {
        w = NewWorld();
        var nav = NavWorld.Of(w);
        // The two areas overlap in the square 0..4 x 0..4, which gives a way from one arm to the
        // other. The order matters too: the sampling case for (8, 8) expects a point on the first
        // area.
        nav.SetWalkableAreas(new NavArea(0, 0, 10, 4, 0), new NavArea(0, 0, 4, 10, 0));
        Obstacle(w, new Vector3(7, 0, 2), new Vector3(1, 1, 1));
        return nav;
    }

    /// <summary>
    /// The clearance grows obstacles but doesn't shrink the areas: the corner (10, 4) is walkable
    /// with no margin. Along z = 2 the obstacle blocks up to 7 + 0.5 + 0.5 = 8, so 7.9 is closed
    /// and 8.1 open.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(9f, 1f, true)]
    [InlineData(1f, 9f, true)]
    [InlineData(8f, 8f, false)]    // the missing quarter of the L
    [InlineData(10f, 4f, true)]    // edges belong to the area
    [InlineData(-0.1f, 1f, false)]
    [InlineData(7f, 2f, false)]    // inside the obstacle
    [InlineData(7.9f, 2f, false)]  // within its clearance (0.5 beyond its face at 7.5)
    [InlineData(8.1f, 2f, true)]
    public void Walkable_points(float x, float z, bool walkable)
    {
        var nav = LShape(out _);
        Assert.Equal(walkable, nav.IsWalkable(new Vector3(x, 0, z)));
    }

    /// <summary>
    /// (8, 8) is 4 away from both arms, at (8, 4) and at (4, 8), and the expected answer is the one
    /// on the area LShape passes first. From (7.2, 2.4) the way out of the grown box is 0.8 along X
    /// to 8 but only 0.6 along Z to 3, so Z wins; the extra 0.001 puts the result just outside the
    /// clearance.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f, 1f, 2f, 0f, 2f)]      // on the surface already
    [InlineData(12f, 0f, 2f, 3f, 10f, 0f, 2f)]    // beyond the end of the long arm
    [InlineData(8f, 0f, 8f, 5f, 8f, 0f, 4f)]      // in the missing quarter: the nearer arm wins
    [InlineData(7.2f, 0f, 2.4f, 2f, 7.2f, 0f, 3.001f)] // in the obstacle: out through the nearest face plus clearance
    [InlineData(2f, 3f, 2f, 5f, 2f, 0f, 2f)]      // above the surface: straight down
    public void Sample_position_finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance, float ex, float ey, float ez)
    {
        var nav = LShape(out _);
        Assert.True(nav.SamplePosition(new Vector3(x, y, z), maxDistance, out var nearest));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), nearest) < 1e-3f, $"got {nearest}");
    }

    [Fact]
    public void Sample_position_fails_beyond_the_max_distance_and_clamp_does_not()
    {
        // The end of the long arm is 20 away from this point, well past the limit of 5. A failed
        // sample hands the point back unchanged, so callers must look at the returned bool, while
        // the clamp has no limit.
        var nav = LShape(out _);
        var far = new Vector3(30, 0, 2);
        Assert.False(nav.SamplePosition(far, 5f, out var nearest));
        Assert.Equal(far, nearest);
        Assert.Equal(new Vector3(10, 0, 2), nav.ClampToWalkable(far));
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.SamplePosition(far, -1f, out _));
    }

    [Fact]
    public void A_point_boxed_in_by_obstacles_samples_to_the_nearest_open_spot()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        // A ring of four boxes around (0, 0) with their clearances touching: no face is a way out.
        Obstacle(w, new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        // Leaving the middle box by a face ends 1.5 from the centre, but each outer box grown by
        // 0.5 covers 1 to 4 along its axis. Moving out of one box therefore lands in another, and
        // the search has to look further.
        Obstacle(w, new Vector3(2.5f, 0, 0), new Vector3(2, 1, 6));
        Obstacle(w, new Vector3(-2.5f, 0, 0), new Vector3(2, 1, 6));
        Obstacle(w, new Vector3(0, 0, 2.5f), new Vector3(6, 1, 2));
        Obstacle(w, new Vector3(0, 0, -2.5f), new Vector3(6, 1, 2));
        Assert.True(nav.SamplePosition(Vector3.Zero, 10f, out var p));
        Assert.True(nav.IsWalkable(p), $"{p} is not walkable");
        // Straight along an axis the first open ground is at 2.5 + 1 + 0.5 = 4, and the notch
        // between two outer boxes, at (3.5, 3.5), is about 4.95 away. The range accepts either,
        // with some slack.
        Assert.InRange(p.Length(), 3.9f, 5.5f);
    }

    /// <summary>
    /// The ray to (15, 1) runs along z = 1, exactly the edge of the obstacle's clearance (2 - 0.5 -
    /// 0.5), and still reaches the end of the arm: touching the edge doesn't block. Along z = 2 the
    /// ray stops at 7 - 0.5 - 0.5 = 6. Normals point back against the ray.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3f, 1f, false, 0f, 0f, 0f, 0f)]          // clear
    [InlineData(1f, 1f, 15f, 1f, true, 10f, 1f, -1f, 0f)]        // leaves the end of the arm
    [InlineData(1f, 1f, 1f, 15f, true, 1f, 10f, 0f, -1f)]        // along the other arm, to its end
    [InlineData(5f, 1f, 5f, 9f, true, 5f, 4f, 0f, -1f)]          // into the missing quarter
    [InlineData(3f, 3f, 3f, 8f, false, 0f, 0f, 0f, 0f)]          // from one arm into the other
    [InlineData(5f, 2f, 9.5f, 2f, true, 6f, 2f, -1f, 0f)]        // at the obstacle's clearance
    public void Raycast_stops_at_edges_and_carving_obstacles(float ax, float az, float bx, float bz, bool blocked, float hx, float hz, float nx, float nz)
    {
        var nav = LShape(out _);
        Assert.Equal(blocked, nav.Raycast(new Vector3(ax, 0, az), new Vector3(bx, 0, bz), out var hit));
        Assert.Equal(blocked, hit.Hit);
        if (!blocked)
        {
            // A clear ray reports its own end as the position; the expected hit and normal columns
            // are not read for these rows.
            Assert.Equal(new Vector3(bx, 0, bz), hit.Position);
            return;
        }
        Assert.True(Vector3.Distance(new Vector3(hx, 0, hz), hit.Position) < 1e-3f, $"hit at {hit.Position}");
        Assert.True(Vector3.Distance(new Vector3(nx, 0, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(FlatDistance(new Vector3(ax, 0, az), hit.Position), hit.Distance, 3);
    }

    /// <summary>
    /// Segments that pass a turned box's clearance just beyond one of its corners, or cut that corner
    /// just inside: the corners of the box grown by the clearance are the farthest points from its
    /// centre that block, so a quick test that passes over boxes far from the line must keep them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(30f, 0.5f)]
    [InlineData(45f, 1.5f)]
    [InlineData(-70f, 1.5f)]
    public void Lines_past_the_corners_of_a_clearance_are_clear_and_lines_cutting_them_are_blocked(float yaw, float clearance)
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.AgentRadius = clearance;
        var center = new Vector3(3, 0, -2);
        var size = new Vector3(2, 1, 3);
        Obstacle(w, center, size, yawDegrees: yaw);
        float rad = yaw * MathUtil.Deg2Rad;
        var ax = new Vector2(MathF.Cos(rad), -MathF.Sin(rad)); // the box's local X on the ground
        var az = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        // Turns a point in the box's own ground axes into world space; the Y of the 2D vectors
        // holds world Z. At a yaw of 30 degrees, local X points to about (0.87, -0.5).
        Vector3 World(Vector2 local)
        {
            var p = new Vector2(center.X, center.Z) + local.X * ax + local.Y * az;
            return new Vector3(p.X, 0, p.Y);
        }
        foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            // The grown box keeps square corners instead of rounded ones. With a clearance of 0.5
            // this corner is at (1.5, 2) from the centre, about 0.21 farther out than a rounded
            // corner would reach along the diagonal.
            var corner = new Vector2(sx * (size.X * 0.5f + clearance), sz * (size.Z * 0.5f + clearance));
            // The direction along which that corner is the farthest point of the grown box, and a line across it.
            var outward = Vector2.Normalize(new Vector2(sx, sz));
            var across = new Vector2(-outward.Y, outward.X);
            foreach (float offset in new[] { 0.03f, -0.03f })
            {
                var mid = corner + outward * offset;
                var from = World(mid - across * 4f);
                var to = World(mid + across * 4f);
                bool blocked = offset < 0;
                Assert.True(blocked == nav.Raycast(from, to, out _), $"corner ({sx}, {sz}), {offset} beyond it: the ray");
                // The agent's own check for a straight way must agree with the ray: no corners
                // when clear, some when blocked. The world isn't stepped between lines, so the
                // four blocked ones share one frame's budget of path searches.
                var a = Agent(w, from);
                Assert.True(a.SetDestination(to));
                Assert.True(blocked == (a.PathCornerCount > 0), $"corner ({sx}, {sz}), {offset} beyond it: {a.PathCornerCount} corners");
            }
        }
    }

    [Fact]
    public void Raycast_from_within_a_clearance_may_leave_but_not_go_deeper()
    {
        var nav = LShape(out _);
        var start = new Vector3(7.8f, 0, 2); // 0.3 from the face at 7.5, inside the 0.5 clearance
        Assert.False(nav.Raycast(start, new Vector3(9.5f, 0, 2), out _));
        Assert.False(nav.Raycast(start, new Vector3(7.8f, 0, 3.8f), out _), "sliding along the face stays clear");
        Assert.True(nav.Raycast(start, new Vector3(5, 0, 2), out var hit));
        // The ray is stopped almost where it starts, at most 0.05 deeper than 7.8.
        Assert.InRange(hit.Position.X, 7.75f, 7.8f);
        // 7.2 lies within the box's real extent of 6.5 to 7.5, so unlike a start in the clearance,
        // even a ray heading straight out is blocked, at distance 0.
        Assert.True(nav.Raycast(new Vector3(7.2f, 0, 2), new Vector3(9.5f, 0, 2), out hit), "a start inside the box itself is stuck");
        Assert.Equal(0f, hit.Distance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void Obstacles_follow_their_transform_turn_and_scale(float yaw)
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        // Without clearance the blocked length is the box itself: half of 4 is 2, so 1.9 along it
        // is closed and 2.1 open.
        nav.AgentRadius = 0f;
        var o = Obstacle(w, new Vector3(5, 0, 5), new Vector3(4, 1, 1), yawDegrees: yaw);
        var along = new Vector3(MathF.Cos(yaw * MathUtil.Deg2Rad), 0, -MathF.Sin(yaw * MathUtil.Deg2Rad)); // the box's local X
        Assert.False(nav.IsWalkable(new Vector3(5, 0, 5) + along * 1.9f));
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5) + along * 2.1f));

        // The scale multiplies Size along the box's own X, so the half length becomes 4 and 3.9 is
        // closed at each yaw.
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.False(nav.IsWalkable(new Vector3(5, 0, 5) + along * 3.9f));
        o.Transform.Position = new Vector3(-20, 0, 0);
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5)));
        Assert.False(nav.IsWalkable(new Vector3(-20, 0, 0)));
        o.Enabled = false;
        Assert.True(nav.IsWalkable(new Vector3(-20, 0, 0)));
        // A disabled obstacle leaves the count as well as the surface.
        Assert.Equal(0, nav.ObstacleCount);
    }

    [Fact]
    public void A_non_carving_obstacle_is_not_cut_out_of_the_surface()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        var o = Obstacle(w, Vector3.Zero, new Vector3(2, 1, 2), carve: false);
        Assert.True(nav.IsWalkable(Vector3.Zero));
        Assert.False(nav.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out _));
        // Switching Carve on cuts the box out for the next query, without making the obstacle
        // again or stepping the world.
        o.Carve = true;
        Assert.False(nav.IsWalkable(Vector3.Zero));
        Assert.True(nav.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out _));
    }

    [Fact]
    public void Heights_come_from_the_areas()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(0, 0, 10, 10, 0), new NavArea(10, 0, 20, 10, 2));
        Assert.True(nav.SamplePosition(new Vector3(15, 5, 5), 5f, out var p));
        Assert.Equal(new Vector3(15, 2, 5), p);
        // The nearest point is 5 across and 2 up, about 5.39 in a straight line, so it is within 6
        // even when height counts.
        Assert.True(nav.SamplePosition(new Vector3(25, 0, 5), 6f, out p));
        Assert.Equal(new Vector3(20, 2, 5), p);
        // Areas that share an edge join whatever their heights: the step of 2 at x = 10 doesn't
        // stop the ray, and the end takes the height of the area it lies on.
        Assert.False(nav.Raycast(new Vector3(5, 0, 5), new Vector3(15, 0, 5), out var hit), "the two areas join");
        Assert.Equal(2f, hit.Position.Y);

        var a = Agent(w, new Vector3(5, 0, 5), x => x.Acceleration = 50);
        a.SetDestination(new Vector3(15, 0, 5));
        w.Step(300, Dt);
        // The comparison is exact, so the agent must settle on the destination itself rather than
        // close to it, at the area's height of 2 although the destination was given with Y = 0.
        Assert.Equal(new Vector3(15, 2, 5), a.Transform.Position);
    }

    [Fact]
    public void Bad_surface_input_is_rejected_with_the_values()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new NavArea(5, 0, 1, 10, 0));
        // The message must show the reversed range as given, smaller bound first by position: 5 to
        // 1 on X.
        Assert.Contains("5..1", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavArea(Vector3.Zero, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavArea(0, 0, float.NaN, 1, 0));
        var nav = NavWorld.Of(NewWorld());
        // Zero is a valid radius, used by the turning obstacle case, so only a negative one is
        // tried here; for the cell size and the search budget, zero itself is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.AgentRadius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.CellSize = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.MaxPathSearchesPerFrame = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.Raycast(new Vector3(float.NaN, 0, 0), Vector3.Zero, out _));
        var o = Obstacle(NewWorld(), Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Size = new Vector3(-1, 1, 1));
    }
}
