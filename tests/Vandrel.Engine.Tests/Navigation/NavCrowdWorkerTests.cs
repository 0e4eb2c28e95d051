using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Navigation;

/// <summary>The crowd's step shared with worker threads: the same result as on one thread, and no cost for small crowds.</summary>
public class NavCrowdWorkerTests
{
    /// <summary>
    /// A packed crowd on a bounded surface with obstacles, chasing a point that moves: separation,
    /// pushes, turning and sliding along walls all happen. Some agents keep no separation, some have
    /// other priorities, speeds and radii.
    /// </summary>
    private static (World World, List<NavAgent> Agents) Crowd(WorkerPool? pool, int count)
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(-14, -14, 14, 14, 0));
        Obstacle(w, new Vector3(5, 0, 4), new Vector3(2, 2, 3));
        Obstacle(w, new Vector3(-6, 0, -3), new Vector3(4, 2, 1), carve: false, yawDegrees: 30);
        nav.Workers = pool;
        nav.ParallelFrom = 1;
        var agents = new List<NavAgent>(count);
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2.399963f, radius = 3f + 10f * (i % 97) / 97f;
            int k = i;
            agents.Add(Agent(w, new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius), x =>
            {
                x.Speed = 3f + k % 5;
                x.Acceleration = 12f;
                x.Radius = 0.3f + 0.05f * (k % 4);
                x.AvoidancePriority = k % 7 * 10;
                x.Separation = k % 23 != 0;
            }));
        }
        return (w, agents);
    }

    private static void Play(World w, List<NavAgent> agents, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (f % 4 == 0)
            {
                var target = new Vector3(MathF.Cos(f * 0.013f) * 8, 0, MathF.Sin(f * 0.017f) * 8);
                foreach (var a in agents) a.SetDestination(target);
            }
            w.Step(Dt);
        }
    }

    private static int[] Bits(List<NavAgent> agents) => agents.SelectMany(a =>
    {
        var p = a.Transform.Position;
        var v = a.Velocity;
        var f = a.Transform.Forward;
        return new[] { p.X, p.Y, p.Z, v.X, v.Z, f.X, f.Z };
    }).Select(BitConverter.SingleToInt32Bits).ToArray();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_crowd_stepped_with_workers_ends_bit_for_bit_where_it_ends_on_one_thread(int workers)
    {
        var (serialWorld, serialAgents) = Crowd(null, 400);
        Play(serialWorld, serialAgents, 300);

        using var pool = new WorkerPool(workers);
        var (w, agents) = Crowd(pool, 400);
        Play(w, agents, 300);

        Assert.True(pool.SharedPasses >= 300, $"{pool.SharedPasses} passes shared");
        Assert.Equal(Bits(serialAgents), Bits(agents));
    }

    [Fact]
    public void A_small_crowd_steps_on_its_own_thread_and_starts_no_worker()
    {
        using var pool = new WorkerPool(4);
        var (w, agents) = Crowd(pool, 50);
        NavWorld.Of(w).ParallelFrom = NavWorld.DefaultParallelFrom;
        Play(w, agents, 60);
        Assert.Equal(0, pool.ThreadsStarted);

        // Left to choose, a small crowd's world does not even take the process's pool.
        var plain = NewWorld();
        var few = Enumerable.Range(0, 50).Select(i => Agent(plain, new Vector3(i % 10, 0, i / 10))).ToList();
        Play(plain, few, 60);
        Assert.Null(NavWorld.Of(plain).Workers);
    }

    [Fact]
    public void A_steady_crowd_stepped_with_workers_allocates_nothing()
    {
        using var pool = new WorkerPool(4);
        var (w, agents) = Crowd(pool, 300);
        Play(w, agents, 240); // buffers grow to their working size
        Assert.Equal(0, Allocation.Quietest(() => Play(w, agents, 240)));
        Assert.True(pool.SharedPasses > 0);
    }
}
