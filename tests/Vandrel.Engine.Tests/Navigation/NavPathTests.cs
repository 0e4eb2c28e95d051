using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Navigation;

public class NavPathTests
{
    private static readonly Vector3 WallSize = new(1, 2, 10);

    /// <summary>Distance from a centre to a box footprint turned by <paramref name="yawDegrees"/> (0 inside).</summary>
    private static float DistanceToTurnedBox(Vector3 p, Vector3 center, Vector3 size, float yawDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawDegrees * MathUtil.Deg2Rad);
        var local = Vector3.Transform(p - center, q);
        return DistanceToBox(local, Vector3.Zero, size);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(35f, 0.5f)]
    [InlineData(-60f, 0.3f)]
    [InlineData(90f, 0.8f)]
    public void Goes_around_a_wall_without_ever_entering_it(float yaw, float radius)
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        Obstacle(w, Vector3.Zero, WallSize, yawDegrees: yaw);
        var a = Agent(w, new Vector3(-8, 0, 0.5f), x => { x.Speed = 5; x.Acceleration = 20; x.Radius = radius; });
        var dest = new Vector3(8, 0, -0.5f);
        Assert.True(a.SetDestination(dest));
        bool blocked = nav.Raycast(a.Transform.Position, dest, out _);
        if (blocked)
        {
            Assert.True(a.PathCornerCount >= 2, "a blocked line gives a route at once");
            Assert.True(a.RemainingDistance > 16.1f, $"the route is longer than the line: {a.RemainingDistance}");
        }

        for (int f = 0; f < 900; f++)
        {
            w.Step(Dt);
            float clear = DistanceToTurnedBox(a.Transform.Position, Vector3.Zero, WallSize, yaw);
            Assert.True(clear >= radius - 1e-3f, $"frame {f}: {clear} from the wall at {a.Transform.Position}");
        }
        Assert.True(FlatDistance(a.Transform.Position, dest) < 0.05f, $"ended at {a.Transform.Position}");
        Assert.True(nav.PathSearchCount <= 2, $"{nav.PathSearchCount} searches");
    }

    [Fact]
    public void A_destination_inside_an_obstacle_becomes_the_nearest_point_outside_it()
    {
        var w = NewWorld();
        Obstacle(w, new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var a = Agent(w, Vector3.Zero, x => x.Acceleration = 20);
        a.SetDestination(new Vector3(0.2f, 0, 4.5f));
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 3.499f), a.Destination) < 1e-3f, $"destination {a.Destination}");
        w.Step(300, Dt);
        Assert.True(FlatDistance(a.Transform.Position, a.Destination) < 0.05f);
    }

    [Fact]
    public void An_unreachable_destination_takes_the_agent_as_near_as_the_surface_allows()
    {
        var w = NewWorld();
        NavWorld.Of(w).SetWalkableAreas(new NavArea(-10, -10, 10, 10, 0));
        // A wall right across the area.
        Obstacle(w, Vector3.Zero, new Vector3(1, 2, 30));
        var a = Agent(w, new Vector3(-6, 0, 3), x => x.Acceleration = 20);
        Assert.True(a.SetDestination(new Vector3(6, 0, 3)));
        for (int f = 0; f < 600; f++)
        {
            w.Step(Dt);
            Assert.True(a.Transform.Position.X <= -1f + 1e-3f, $"frame {f}: through the wall at {a.Transform.Position}");
        }
        // Right up to the wall's clearance, not just to the last open grid cell.
        Assert.True(a.Transform.Position.X > -1.05f, $"stopped short at {a.Transform.Position}");
        Assert.True(a.HasPath);
        Assert.True(a.IsPathPartial);
        Assert.True(a.RemainingDistance < 0.05f, "the remaining distance counts to the end of the route");

        // Once the wall is gone the destination is in reach again.
        NavWorld.Of(w).SetWalkableAreas(new NavArea(-10, -10, 10, 10, 0));
        w.FindFirst<NavObstacle>()!.Enabled = false;
        w.Step(600, Dt);
        Assert.False(a.IsPathPartial);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(6, 0, 3)) < 0.05f);
    }

    [Fact]
    public void A_destination_moving_behind_a_wall_costs_only_a_few_searches()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        Obstacle(w, Vector3.Zero, WallSize);
        var agents = new NavAgent[10];
        for (int i = 0; i < agents.Length; i++)
            agents[i] = Agent(w, new Vector3(-8 - i % 3, 0, -3 + i * 0.7f), x => { x.Speed = 3; x.Acceleration = 20; x.Radius = 0.3f; });
        for (int f = 0; f < 600; f++)
        {
            // Creeps up and down behind the wall, re-targeted every fourth frame like a chased squad.
            var target = new Vector3(4, 0, MathF.Sin(f * 0.01f) * 2);
            if (f % 4 == 0) foreach (var a in agents) a.SetDestination(target);
            w.Step(Dt);
        }
        // About one search each to get round, and a few more when the line-of-sight changes.
        Assert.True(nav.PathSearchCount <= 3 * agents.Length, $"{nav.PathSearchCount} searches for {agents.Length} agents over 150 re-targets each");
        foreach (var a in agents)
            Assert.True(a.Transform.Position.X > 0.5f, $"an agent is still behind the wall at {a.Transform.Position}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)] // the new end set again every fourth frame while out of sight, as a chasing crowd does
    public void A_route_whose_end_moved_is_braked_for_along_its_new_length(int againEvery)
    {
        var w = NewWorld();
        // No periodic checks: one would take the shortcut once the end is in view, and the
        // remaining distance would count along it.
        NavWorld.Of(w).RecheckInterval = 1000f;
        Obstacle(w, Vector3.Zero, WallSize);
        var a = Agent(w, new Vector3(-4, 0, 0), x => { x.Speed = 3; x.Acceleration = 20; x.StoppingDistance = 4; });
        a.SetDestination(new Vector3(4, 0, 0));
        Assert.True(a.PathCornerCount >= 2);
        w.Step(30, Dt);

        // Still in view of the route's last corner: the route is kept with its end moved, and the
        // agent brakes for the new length of the route, not the old one.
        var moved = new Vector3(2, 0, 3);
        a.SetDestination(moved);
        Assert.True(a.PathCornerCount >= 2, "the route was kept");
        for (int f = 1; f <= 600; f++)
        {
            w.Step(Dt);
            // While the wall is still between them the route is kept, and so is its length.
            if (againEvery > 0 && f % againEvery == 0 && f <= 12)
            {
                float left = a.RemainingDistance;
                a.SetDestination(moved);
                Assert.True(a.PathCornerCount >= 2, $"frame {f}: the route was kept");
                Assert.Equal(left, a.RemainingDistance, 1e-4f);
            }
        }
        Assert.Equal(4f, a.RemainingDistance, 0.05f);
        Assert.True(a.Velocity.Length() < 0.01f, $"still moving at {a.Velocity}");
    }

    [Fact]
    public void Agents_leaving_and_joining_between_rounds_of_destinations_leave_the_others_heading_right()
    {
        var w = NewWorld();
        Obstacle(w, new Vector3(0, 0, 6), new Vector3(4, 1, 1));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 12; i++) agents.Add(Agent(w, new Vector3(-11 + 2 * i, 0, 12), x => x.Acceleration = 20));
        var target = Vector3.Zero;
        for (int round = 0; round < 12; round++)
        {
            // The agents' slots change as they leave and join; the order of the calls changes too.
            foreach (var a in agents) if (round % 3 == 1 && a.Sequence % 3 == 0) a.Enabled = false;
            if (round % 3 == 2) foreach (var a in agents) a.Enabled = true;
            var order = round % 2 == 0 ? agents : Enumerable.Reverse(agents);
            foreach (var a in order) Assert.Equal(a.Enabled, a.SetDestination(target));
            foreach (var a in agents)
            {
                Assert.Equal(a.Enabled, a.HasPath);
                if (a.Enabled) Assert.Equal(target, a.Destination);
            }
            w.Step(20, Dt);
        }
        foreach (var a in agents) a.Enabled = true;
        foreach (var a in agents) a.SetDestination(target);
        w.Step(600, Dt);
        Assert.All(agents, a => Assert.True(FlatDistance(a.Transform.Position, target) < 3f, $"ended at {a.Transform.Position}"));
    }

    [Fact]
    public void An_obstacle_moved_by_its_parent_between_two_destinations_of_one_frame_is_seen_by_the_second()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        var parent = w.CreateEntity("props");
        parent.Transform.Position = new Vector3(0, 0, 40);
        var wall = Obstacle(w, Vector3.Zero, WallSize);
        wall.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var a = Agent(w, new Vector3(-6, 0, 0));
        var b = Agent(w, new Vector3(-6, 0, 1));
        var dest = new Vector3(6, 0, 0);
        w.Step(Dt);

        Assert.True(a.SetDestination(dest));
        Assert.Equal(0, a.PathCornerCount);
        // The wall's own transform is left alone: only the one above it moves it across the line.
        parent.Transform.Position = Vector3.Zero;
        Assert.True(b.SetDestination(dest));
        Assert.True(b.PathCornerCount >= 2, "the second agent of the frame saw the wall");
        Assert.True(a.SetDestination(dest));
        Assert.True(a.PathCornerCount >= 2, "so did the first one, set again");

        parent.Transform.Position = new Vector3(0, 0, -40);
        Assert.True(b.SetDestination(dest));
        Assert.Equal(0, b.PathCornerCount);
    }

    public static TheoryData<int, bool> PushingObstacles => new()
    {
        { 1, false },
        { 1, true },   // moved across the line after the agent set out
        { 70, false }, // more obstacles than the crowd's quick lookup holds
        { 70, true },
    };

    [Theory]
    [MemberData(nameof(PushingObstacles))]
    public void A_body_is_kept_out_of_every_obstacle_wherever_it_stands(int count, bool moved)
    {
        var w = NewWorld();
        var size = new Vector3(2, 2, 2);
        // The others stand in a row far off; the one on the way is the last made.
        for (int i = 0; i < count - 1; i++) Obstacle(w, new Vector3(-60 + i * 1.7f, 0, 60), new Vector3(1, 1, 1), carve: false);
        var box = Obstacle(w, moved ? new Vector3(0, 0, 30) : Vector3.Zero, size, carve: false);
        // The straight line grazes the box: the agent is held off it and slides along its side.
        var a = Agent(w, new Vector3(-6, 0, 1.3f), x => { x.Acceleration = 20; x.Radius = 0.5f; });
        a.SetDestination(new Vector3(6, 0, 1.3f));
        w.Step(20, Dt);
        if (moved) box.Transform.Position = Vector3.Zero;
        for (int f = 0; f < 400; f++)
        {
            w.Step(Dt);
            Assert.True(DistanceToBox(a.Transform.Position, Vector3.Zero, size) >= 0.5f - 1e-3f, $"frame {f}: at {a.Transform.Position}");
        }
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(6, 0, 1.3f)) < 0.05f, $"ended at {a.Transform.Position}");
    }

    [Fact]
    public void Searches_are_spread_over_frames_within_the_budget()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.MaxPathSearchesPerFrame = 3;
        Obstacle(w, Vector3.Zero, WallSize);
        var agents = new NavAgent[20];
        for (int i = 0; i < agents.Length; i++)
            agents[i] = Agent(w, new Vector3(-6 - (i % 4), 0, -2 + (i / 4)), x => { x.Radius = 0.3f; x.Acceleration = 20; });
        foreach (var a in agents) a.SetDestination(new Vector3(6, 0, 0));
        Assert.Equal(3, nav.PathSearchCount);
        Assert.Equal(17, nav.PendingPathSearches);
        for (int f = 0; f < 10; f++)
        {
            int before = nav.PathSearchCount;
            w.Step(Dt);
            Assert.True(nav.PathSearchCount - before <= 3, $"frame {f}: {nav.PathSearchCount - before} searches");
        }
        Assert.Equal(0, nav.PendingPathSearches);
        Assert.Equal(20, nav.PathSearchCount);

        // The work of a frame is bounded too: with a budget of one cell, one search starts per frame.
        nav.MaxPathSearchesPerFrame = 100;
        nav.MaxSearchNodesPerFrame = 1;
        w.Step(Dt);
        foreach (var a in agents) { a.ResetPath(); a.SetDestination(new Vector3(6, 0, 3f)); }
        Assert.Equal(21, nav.PathSearchCount);
        for (int f = 0; f < 5; f++)
        {
            int before = nav.PathSearchCount;
            w.Step(Dt);
            Assert.Equal(1, nav.PathSearchCount - before);
        }
        nav.MaxSearchNodesPerFrame = 4000;
        w.Step(1200, Dt);
        foreach (var a in agents)
        {
            Assert.True(a.Transform.Position.X > 0.5f, $"an agent is still behind the wall at {a.Transform.Position}");
            Assert.True(DistanceToBox(a.Transform.Position, Vector3.Zero, WallSize) >= 0.3f - 1e-3f);
        }
    }

    [Fact]
    public void An_obstacle_placed_across_a_clear_line_is_routed_around()
    {
        var w = NewWorld();
        var a = Agent(w, new Vector3(-8, 0, 0), x => { x.Speed = 4; x.Acceleration = 20; });
        a.SetDestination(new Vector3(8, 0, 0));
        w.Step(20, Dt);
        Assert.Equal(0, a.PathCornerCount);
        var wall = Obstacle(w, Vector3.Zero, WallSize);
        w.Step(Dt);
        Assert.True(a.PathCornerCount >= 2, "the change of surface makes it look again");
        for (int f = 0; f < 600; f++)
        {
            w.Step(Dt);
            if (wall.Enabled)
                Assert.True(DistanceToBox(a.Transform.Position, Vector3.Zero, WallSize) >= 0.5f - 1e-3f, $"frame {f}: at {a.Transform.Position}");
            if (f == 60)
            {
                // Taken away again, it heads straight on.
                wall.Enabled = false;
            }
            if (f == 62) Assert.Equal(0, a.PathCornerCount);
        }
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.05f);
    }

    [Fact]
    public void A_non_carving_obstacle_is_never_entered_and_is_slid_along()
    {
        var w = NewWorld();
        Obstacle(w, Vector3.Zero, new Vector3(2, 2, 2), carve: false);
        // The straight line grazes the box: the agent is held off it and slides along its side.
        var a = Agent(w, new Vector3(-6, 0, 1.3f), x => x.Acceleration = 20);
        a.SetDestination(new Vector3(6, 0, 1.3f));
        float maxZ = 0;
        for (int f = 0; f < 600; f++)
        {
            w.Step(Dt);
            Assert.True(DistanceToBox(a.Transform.Position, Vector3.Zero, new Vector3(2, 2, 2)) >= 0.5f - 1e-3f, $"frame {f}: at {a.Transform.Position}");
            maxZ = MathF.Max(maxZ, a.Transform.Position.Z);
        }
        Assert.Equal(0, NavWorld.Of(w).PathSearchCount);
        Assert.InRange(maxZ, 1.49f, 1.6f);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(6, 0, 1.3f)) < 0.05f);
    }

    [Fact]
    public void Turns_the_corner_of_an_L_shaped_surface_and_stays_on_it()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(0, 0, 10, 2, 0), new NavArea(0, 0, 2, 10, 0));
        var a = Agent(w, new Vector3(9, 0, 1), x => { x.Speed = 4; x.Acceleration = 20; });
        a.SetDestination(new Vector3(1, 0, 9));
        Assert.True(a.PathCornerCount >= 2);
        for (int f = 0; f < 600; f++)
        {
            w.Step(Dt);
            Assert.True(nav.IsWalkable(a.Transform.Position), $"frame {f}: off the surface at {a.Transform.Position}");
        }
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(1, 0, 9)) < 0.05f);
    }
}
