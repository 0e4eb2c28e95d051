using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>The sync of a long queue of moved transforms shared with worker threads: the same world as on one thread.</summary>
public class SharedSyncTests
{
    private sealed class Scene
    {
        public readonly World World = NewWorld();
        public readonly List<Collider> Colliders = new();
        public readonly List<ContactLog> Logs = new();
        public readonly List<Transform> Roots = new();
        public readonly List<Transform> Strays = new();
        public Transform Carrier = null!;
        public Transform Platform = null!;
    }

    /// <summary>
    /// Roots with one collider of each kind, some triggers, some with kinematic or dynamic bodies; a
    /// body carrying child colliders; an entity with two colliders; children that leave their body for
    /// the root and come back.
    /// </summary>
    private static Scene Build(WorkerPool? pool)
    {
        var s = new Scene();
        var w = s.World;
        w.Physics.Workers = pool;
        w.Physics.ParallelSyncFrom = 1;
        s.Colliders.Add(Ground(w));
        for (int i = 0; i < 600; i++)
        {
            var pos = new Vector3(i % 30 * 3f - 45f, 1f + i % 3, i / 30 * 3f - 30f);
            Collider c = (i % 3) switch
            {
                0 => Sphere(w, pos, 0.4f + i % 4 * 0.1f, $"s{i}", trigger: i % 5 == 0),
                1 => Capsule(w, pos, 0.3f, 1.8f, $"c{i}", trigger: i % 7 == 0),
                _ => Box(w, pos, new Vector3(0.8f, 1.2f, 0.6f), $"b{i}", trigger: i % 4 == 0),
            };
            if (i % 6 == 1) Body(c, kinematic: true);
            else if (i % 11 == 2) Body(c, gravity: false);
            if (i % 9 == 0) s.Logs.Add(c.Entity.AddComponent<ContactLog>());
            s.Colliders.Add(c);
            s.Roots.Add(c.Transform);
        }
        var carrier = Sphere(w, new Vector3(2, 1, 2), 0.5f, "carrier");
        Body(carrier, kinematic: true);
        s.Carrier = carrier.Transform;
        s.Colliders.Add(carrier);
        for (int k = 0; k < 3; k++)
        {
            var child = Box(w, new Vector3(k - 1f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), $"child{k}", trigger: k == 1, parent: s.Carrier);
            s.Colliders.Add(child);
            s.Strays.Add(child.Transform);
        }
        var pair = Sphere(w, new Vector3(-3, 1, 6), 0.6f, "pair", trigger: true);
        var second = pair.Entity.AddComponent<BoxCollider>();
        second.Size = new Vector3(1.5f, 0.5f, 1.5f);
        s.Logs.Add(pair.Entity.AddComponent<ContactLog>());
        s.Colliders.Add(pair);
        s.Colliders.Add(second);
        s.Roots.Add(pair.Transform);
        // A body that falls asleep on a platform and has to wake when the platform drops away.
        var platform = Box(w, new Vector3(40, 5, 40), new Vector3(4, 1, 4), "platform");
        s.Platform = platform.Transform;
        s.Colliders.Add(platform);
        var sleeper = Sphere(w, new Vector3(40, 6, 40), 0.5f, "sleeper");
        Body(sleeper);
        s.Colliders.Add(sleeper);
        return s;
    }

    /// <summary>Moves everything (far enough to change grid cells), changes shapes, moves children between the body and the root, and steps.</summary>
    private static List<int> Play(Scene s, int frames)
    {
        var seen = new List<int>();
        var w = s.World;
        var found = new Collider[1024];
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < s.Roots.Count; i++)
            {
                var t = s.Roots[i];
                float a = f * 0.05f + i;
                var p = t.Position + new Vector3(MathF.Cos(a) * 0.7f, 0, MathF.Sin(a * 1.3f) * 0.7f);
                if (i % 4 != 3 || f % 3 == 0) t.SetPositionAndRotation(p, Quaternion.CreateFromYawPitchRoll(a, 0, 0.1f * (i % 2)));
            }
            if (f == 150) s.Platform.Position += new Vector3(0, -3, 0);
            s.Carrier.Position = new Vector3(MathF.Cos(f * 0.1f) * 6f, 1f, MathF.Sin(f * 0.1f) * 6f);
            if (f % 10 == 4)
            {
                var child = s.Strays[f / 10 % s.Strays.Count];
                child.SetParent(child.Parent == null ? s.Carrier : null);
            }
            if (f % 7 == 0) ((SphereCollider)s.Colliders[1 + f % 30 / 3 * 3]).Radius = 0.3f + f % 5 * 0.1f;
            if (f % 13 == 5) s.Colliders[2 + f % 40].Enabled = f % 26 != 5;
            w.Physics.Simulate(Step);
            seen.Add(w.Physics.Stats.LastStepSynced);
            seen.Add(w.Physics.PairCount);
            int n = w.Physics.OverlapSphere(new Vector3(MathF.Sin(f * 0.07f) * 12f, 1f, 0), 4f, found);
            for (int k = 0; k < n; k++) seen.Add(s.Colliders.IndexOf(found[k]));
            foreach (var c in s.Colliders)
            {
                if (!c.IsRegistered) { seen.Add(-1); continue; }
                var b = c.Bounds;
                seen.AddRange(new[] { b.Min.X, b.Min.Y, b.Min.Z, b.Max.X, b.Max.Y, b.Max.Z }.Select(BitConverter.SingleToInt32Bits));
                seen.Add(c.AttachedRigidbody is { } body ? s.Colliders.FindIndex(x => x.Entity == body.Entity) : -2);
            }
        }
        return seen;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_world_synced_with_workers_matches_the_one_synced_on_one_thread(int workers)
    {
        var serial = Build(null);
        var expected = Play(serial, 200);

        using var pool = new WorkerPool(workers);
        var shared = Build(pool);
        var actual = Play(shared, 200);

        Assert.True(pool.SharedPasses >= 200, $"{pool.SharedPasses} passes shared");
        Assert.Equal(expected, actual);
        Assert.Equal(serial.Logs.Select(l => string.Join(",", l.Calls)), shared.Logs.Select(l => string.Join(",", l.Calls)));
        Assert.Contains(serial.Logs, l => l.Calls.Count > 0);
    }
    [Theory]
    [InlineData(0)] // the sync on the game's thread alone
    [InlineData(2)] // a long queue shared with two workers
    public void Moving_more_colliders_between_two_syncs_than_ever_before_allocates_nothing(int workers)
    {
        // The queue of moved transforms, and the long sync's plan, have room for every collider there is
        // room for: the first frame that moves all of a crowd between two syncs makes nothing.
        var pools = new List<WorkerPool>();
        long bytes = Allocation.QuietestFresh(() =>
        {
            var pool = workers > 0 ? new WorkerPool(workers) : null;
            if (pool != null) pools.Add(pool);
            var w = NewWorld();
            w.Physics.Workers = pool;
            w.Physics.ParallelSyncFrom = workers > 0 ? 1 : int.MaxValue;
            var moved = new List<Transform>();
            // A trigger far away: the moved colliders' pairs are due too.
            Sphere(w, new Vector3(500f, 0, 500f), 1f, "far trigger", trigger: true);
            // Made a hundred at a time, as a level's pools fill: no sync has seen more than a hundred.
            for (int i = 0; i < 1500; i++)
            {
                moved.Add(Sphere(w, new Vector3(i % 50 * 2f, 0, i / 50 * 2f), 0.4f, $"s{i}").Transform);
                if (i % 100 == 99) w.Physics.SyncTransforms();
            }
            // A first sync of a couple of hundred moves, cut in pieces for the workers: what a sync and
            // the pool make once (its threads), they make here.
            for (int i = 0; i < 200; i++) moved[i].Position += Vector3.UnitX * 0.1f;
            w.Physics.SyncTransforms();
            return () =>
            {
                foreach (var t in moved) t.Position += Vector3.UnitZ * 0.01f;
                w.Physics.SyncTransforms();
            };
        });
        foreach (var p in pools) p.Dispose();
        Assert.Equal(0, bytes);
    }
}
