/*
 * Runs many agents together and checks that they keep apart, stay on the walkable surface and out
 * of obstacles, and share pushes by priority. Most crowds start as a ring around the origin and
 * are sent again to a common point every fourth frame, as a game chasing a target would do.
 * Spacing is judged by the closest pair of centres, with looser limits while agents are moving or
 * squeezed than once they have settled. The last test holds a warmed-up crowd to zero allocations.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Navigation;

public class NavCrowdTests
{
    /// <summary>
    /// Spaces the agents evenly by an angle of Tau / count. Neighbours start 2 · radius · sin(π /
    /// count) apart: 50 on radius 15 have about 1.9 units, but 300 on radius 20 only about 0.42, so
    /// bodies of radius 0.4 overlap at first.
    /// </summary>
    private static List<NavAgent> Ring(World w, int count, float radius, float bodyRadius, float speed = 5f)
    {
        var agents = new List<NavAgent>(count);
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            agents.Add(Agent(w, new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius),
                x => { x.Speed = speed; x.Acceleration = 20; x.Radius = bodyRadius; }));
        }
        return agents;
    }

    /// <summary>
    /// Compares each pair once and returns the smallest distance between centres, ignoring height;
    /// 0 overlap means at least two body radii. With fewer than two agents it returns
    /// float.MaxValue, which passes a minimum check.
    /// </summary>
    private static float MinPairDistance(List<NavAgent> agents)
    {
        float min = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                min = MathF.Min(min, FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position));
        return min;
    }

    [Fact]
    public void A_crowd_chasing_one_point_stays_apart_and_surrounds_it()
    {
        var w = NewWorld();
        var agents = Ring(w, 50, 15f, 0.5f);
        var target = Vector3.Zero;
        for (int f = 0; f < 600; f++)
        {
            if (f % 4 == 0) foreach (var a in agents) a.SetDestination(target);
            w.Step(Dt);
            if (f >= 60) Assert.True(MinPairDistance(agents) > 0.7f, $"frame {f}: two agents {MinPairDistance(agents)} apart");
        }

        Assert.True(MinPairDistance(agents) > 0.95f, $"settled crowd overlaps: {MinPairDistance(agents)}");
        var sectors = new int[8];
        float nearest = float.MaxValue, farthest = 0;
        foreach (var a in agents)
        {
            var p = a.Transform.Position;
            float r = FlatDistance(p, target);
            nearest = MathF.Min(nearest, r);
            farthest = MathF.Max(farthest, r);
            // Atan2 plus π runs from 0 to Tau, which scales to 0 to 8. The remainder folds an
            // exact 8 back to sector 0; an agent on the +X axis gives 4.
            sectors[(int)((MathF.Atan2(p.Z, p.X) + MathF.PI) / MathF.Tau * 8) % 8]++;
        }
        Assert.True(nearest < 0.5f, $"nobody reached the point: nearest {nearest}");
        // 50 discs of radius 0.5 fill a disc of radius about 3.7 when packed tight.
        Assert.True(farthest < 5f, $"the crowd is spread out to {farthest}");
        Assert.All(sectors, n => Assert.True(n >= 3, $"sectors around the point: {string.Join(", ", sectors)}"));
        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 0.5f, $"still pushing at {a.Velocity}"));
    }

    [Fact]
    public void A_crowd_chasing_a_moving_point_keeps_apart_and_on_the_surface()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(-12, -12, 12, 12, 0));
        Obstacle(w, new Vector3(6, 0, 6), new Vector3(2, 2, 2));
        Obstacle(w, new Vector3(-6, 0, -5), new Vector3(3, 2, 1), carve: false);
        // At 0.01 radians per frame on radius 11 the point moves about 6.6 u/s, a little faster
        // than these agents, so the crowd stays in motion.
        var agents = Ring(w, 60, 11f, 0.4f, speed: 6f);
        for (int f = 0; f < 900; f++)
        {
            // The chased point runs round the edge of the arena, past both obstacles' corners.
            var target = new Vector3(MathF.Cos(f * 0.01f) * 11, 0, MathF.Sin(f * 0.01f) * 11);
            if (f % 4 == 0) foreach (var a in agents) a.SetDestination(target);
            w.Step(Dt);
            foreach (var a in agents)
            {
                var p = a.Transform.Position;
                Assert.True(MathF.Abs(p.X) <= 12f && MathF.Abs(p.Z) <= 12f, $"frame {f}: off the surface at {p}");
                Assert.True(DistanceToBox(p, new Vector3(6, 0, 6), new Vector3(2, 2, 2)) >= 0.4f - 1e-3f, $"frame {f}: in the carving box at {p}");
                // This box does not carve the surface, yet agents must keep their radius away from
                // it just as from the carving one.
                Assert.True(DistanceToBox(p, new Vector3(-6, 0, -5), new Vector3(3, 2, 1)) >= 0.4f - 1e-3f, $"frame {f}: in the other box at {p}");
            }
            if (f >= 60 && f % 10 == 0) Assert.True(MinPairDistance(agents) > 0.5f, $"frame {f}: two agents {MinPairDistance(agents)} apart");
        }
        // The 225 rounds of orders to 60 agents make 13,500 calls, so fewer than 240 searches
        // means that nearly all of them are answered without a new path search.
        Assert.True(nav.PathSearchCount < 4 * agents.Count, $"{nav.PathSearchCount} searches");
    }

    [Fact]
    public void The_agent_with_the_higher_priority_number_gives_way()
    {
        var w = NewWorld();
        var important = Agent(w, Vector3.Zero, x => x.AvoidancePriority = 0);
        var minor = Agent(w, new Vector3(0.3f, 0, 0), x => x.AvoidancePriority = 99);
        w.Step(30, Dt);
        // The pair starts 0.3 apart and needs 1, so about 0.7 units of push are due, and nearly
        // all of it must fall on the agent with priority 99.
        Assert.True(FlatDistance(important.Transform.Position, minor.Transform.Position) >= 1f - 1e-3f);
        Assert.True(important.Transform.Position.Length() < 0.02f, $"the important one moved to {important.Transform.Position}");

        // Equal priorities share the push.
        var b = Agent(w, new Vector3(10.3f, 0, 0));
        var c = Agent(w, new Vector3(10f, 0, 0));
        w.Step(30, Dt);
        // The first agent's shift to the right must equal the second one's shift to the left.
        Assert.Equal(b.Transform.Position.X - 10.3f, 10f - c.Transform.Position.X, 3);
    }

    [Fact]
    public void Agents_on_the_same_spot_are_split_and_agents_without_separation_are_not()
    {
        var w = NewWorld();
        var a = Agent(w, new Vector3(2, 0, 2));
        // Two agents on one point give no direction to push along, so the simulation has to choose
        // one itself.
        var b = Agent(w, new Vector3(2, 0, 2));
        // Only this one has separation off, and its partner still is not pushed: one agent opting
        // out is enough for the pair.
        var ghostA = Agent(w, new Vector3(-2, 0, -2), x => x.Separation = false);
        var ghostB = Agent(w, new Vector3(-2, 0, -2));
        w.Step(30, Dt);
        Assert.True(FlatDistance(a.Transform.Position, b.Transform.Position) >= 1f - 1e-3f);
        Assert.Equal(ghostA.Transform.Position, ghostB.Transform.Position);
    }

    [Fact]
    public void A_crowd_pressed_into_a_corner_stays_on_the_surface()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(0, 0, 8, 8, 0));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
            agents.Add(Agent(w, new Vector3(1 + i % 6, 0, 1 + i / 6), x => { x.Radius = 0.4f; x.Acceleration = 30; }));
        // The target lies outside the area and snaps to its corner at (0, 0), which draws all 40
        // agents into the same tight spot.
        foreach (var a in agents) a.SetDestination(new Vector3(-5, 0, -5));
        for (int f = 0; f < 300; f++)
        {
            w.Step(Dt);
            foreach (var a in agents) Assert.True(nav.IsWalkable(a.Transform.Position), $"frame {f}: off the surface at {a.Transform.Position}");
        }
        // Two bodies of radius 0.4 would need 0.8; the limit of 0.6 allows for the squeeze in the
        // corner.
        Assert.True(MinPairDistance(agents) > 0.6f, $"{MinPairDistance(agents)}");
    }

    [Fact]
    public void A_steady_crowd_allocates_nothing()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        Obstacle(w, new Vector3(0, 0, 8), new Vector3(6, 2, 1));
        var agents = Ring(w, 300, 20f, 0.4f);
        // The frame counter restarts with each call, so the measured run sends the crowd to the
        // same targets as the warm-up. Nothing in here may allocate, or it would count against the
        // crowd.
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                var target = new Vector3(MathF.Sin(f * 0.02f) * 3, 0, 0);
                if (f % 4 == 0) foreach (var a in agents) a.SetDestination(target);
                w.Step(Dt);
            }
        }
        Frames(240); // buffers grow to their working size
        // The counter covers the calling thread only, so allocations made on other threads would
        // not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
