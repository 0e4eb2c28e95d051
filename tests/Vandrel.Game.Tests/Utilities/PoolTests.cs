/*
 * Exercises the pooling code in a world that the tests step by hand: PoolHub with its Pools, the
 * ObjectPool ring, and the TransformFolders lookup. A test creates a GameFixture, registers a
 * template in its world, spawns through the hub or the ring, and then reads counts, active flags
 * and positions. The PoolType instance is the key into hub.Pools, so a test keeps one instance and
 * passes it to all spawns of that kind. A hub can also be reached through the static
 * CommonGameplayFacade._poolHub, which the tests use when the hub was created inside a batch.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine.Tests;

namespace Vandrel.Game.Tests.Utilities;

/// <summary>A projectile whose hit handler switches it off, as game code does.</summary>
public class Projectile : PoolMember
{
    /// <summary>
    /// Does not call the pool. The deactivation itself has to bring the copy back, which the
    /// 200-shot test depends on.
    /// </summary>
    public void OnHit() => Entity.SetActive(false);
}

public class PoolTests
{
    /// <summary>
    /// Returns a new PoolType on each call, hence a new key: two calls would give two pools even
    /// with equal values. The lifetime is in seconds of game time.
    /// </summary>
    private static PoolType Bullets(GameFixture f, int size, int lifetime)
    {
        // Template names are registered per world, so the guard lets a test ask for a second kind
        // in the same world.
        if (!f.World.Templates.Contains("Bullet"))
            f.World.Templates.Add("Bullet", w =>
            {
                var e = w.CreateEntity("Bullet");
                // Projectile derives from PoolMember, the component a template needs before a pool
                // accepts it.
                e.AddComponent<Projectile>();
                return e;
            });
        return new PoolType { poolName = "Bullets", template = "Bullet", size = size, lifetime = lifetime };
    }

    private static PoolHub Hub(GameFixture f) => f.Add<PoolHub>("PoolHub");

    [Fact]
    public void Spawning_an_unknown_kind_creates_names_fills_and_registers_its_pool()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 3, 5);
        var spawned = hub.Spawn(type, new Vector3(1, 2, 3));

        var pool = hub.Pools[type];
        // The hub was given no kinds beforehand, so the entry in its list comes from the spawn
        // itself.
        Assert.Contains(type, hub._poolTypes);
        Assert.Equal("Bullets", pool.Entity.Name);
        Assert.Same(hub.Transform, pool.Transform.Parent);
        // Filling makes size copies and the spawn takes one of them: 3 made, 3 - 1 = 2 idle.
        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal(2, pool.IdleCount);
        Assert.True(spawned.ActiveSelf);
        Assert.Same(pool.Transform, spawned.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), spawned.Transform.Position);
        Assert.Same(hub, CommonGameplayFacade._poolHub);
    }

    [Fact]
    public void Authored_kinds_get_their_pools_on_creation()
    {
        using var f = GameFixture.Create();
        var type = Bullets(f, 4, 1);
        // The kind is listed only after the component is added, yet the hub must see it while
        // setting itself up. The batch puts that setup off until it closes, so the pool exists
        // right after the block without a step.
        using (f.World.Batch())
        {
            var hub = f.Add<PoolHub>("PoolHub");
            hub._poolTypes.Add(type);
        }
        var pool = CommonGameplayFacade._poolHub!.Pools[type];
        Assert.Equal(4, pool.IdleCount);
        Assert.All(pool.Transform.GetChildTransforms(), c => Assert.False(c.Entity.ActiveSelf));
    }

    [Fact]
    public void A_pool_of_size_zero_makes_its_first_copy_on_the_first_spawn()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 0, 1);
        // Nothing is idle in an empty pool, so the spawn has to make the copy: 0 + 1 = 1.
        hub.Spawn(type, Vector3.Zero);
        Assert.Equal(1, hub.Pools[type].CreatedCount);
    }

    [Fact]
    public void With_all_copies_out_a_spawn_adds_exactly_one_copy()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 2, 10);
        var a = hub.Spawn(type, Vector3.Zero);
        var b = hub.Spawn(type, Vector3.Zero);
        // Both copies are out by now, so this call finds no idle one and grows the pool past its
        // size of 2.
        var c = hub.Spawn(type, Vector3.Zero);
        var pool = hub.Pools[type];
        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        // Ten steps of 1.01 s make 10.1 s, just past the lifetime of 10 s.
        f.World.Step(10, 1.01f);
        Assert.Equal(3, pool.IdleCount);
        // The extra copy stays in the pool after its return, so growth is lasting and the next
        // burst of three makes nothing.
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void A_copy_returns_after_its_lifetime_in_game_time_to_the_end_of_the_queue()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 2, 3);
        var first = hub.Spawn(type, Vector3.Zero);
        var pool = hub.Pools[type];
        f.World.Time.TimeScale = 0f;
        // Six seconds of real time pass, twice the lifetime, but at scale 0 no game time does, so
        // the timer must stand still.
        f.World.Step(60, 0.1f);
        Assert.True(first.ActiveSelf);
        f.World.Time.TimeScale = 1f;
        // 29 steps come to 2.9 s of game time, and the two below bring it to 3.1 s. Neither check
        // falls on 3.0 s exactly, where float rounding would decide the result.
        f.World.Step(29, 0.1f);
        Assert.True(first.ActiveSelf);
        f.World.Step(2, 0.1f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(2, pool.IdleCount);
        // The other idle copy comes first, the returned one after it.
        var next = hub.Spawn(type, Vector3.Zero);
        Assert.NotSame(first, next);
        // With size 2 the queue held the second copy when the first was appended, so the order out
        // is second, then first.
        Assert.Same(first, hub.Spawn(type, Vector3.Zero));
    }

    [Fact]
    public void A_copy_returned_early_and_spawned_again_gets_a_full_new_lifetime()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 1, 3);
        var e = hub.Spawn(type, Vector3.Zero);
        var pool = hub.Pools[type];
        f.World.Step(20, 0.1f);
        // Returns the copy after 2 of its 3 seconds, while the timer of the first spawn would
        // still have 1 s to run.
        pool.HideEffect(e.GetComponent<PoolMember>()!);
        Assert.False(e.ActiveSelf);
        // The pool has one copy, so the same entity must come back. That is the case where a
        // leftover timer could hit the new use.
        Assert.Same(e, hub.Spawn(type, Vector3.Zero));
        f.World.Step(20, 0.1f);
        // 4 s after the first spawn, but only 2 s after the second: the old timer must not fire.
        Assert.True(e.ActiveSelf);
        // 20 + 11 steps make 3.1 s since the second spawn, so now its own timer is due.
        f.World.Step(11, 0.1f);
        Assert.False(e.ActiveSelf);
        // One idle and one created show that the copy entered the queue once for this use and that
        // no second copy was made.
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(1, pool.CreatedCount);
    }

    [Fact]
    public void A_projectile_its_hit_handler_deactivates_goes_back_to_its_pool_at_once()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 4, 5);
        // A long fight: far more shots than copies, each switched off by its hit.
        for (int shot = 0; shot < 200; shot++)
        {
            // 200 shots at 1/60 s take about 3.3 s, less than the 5 s lifetime, so no timer can
            // help here. If the hit did not return the bullet at once, the pool would grow far
            // beyond 4.
            var bullet = hub.Spawn(type, new Vector3(shot, 0, 0));
            f.World.Step(1f / 60f);
            bullet.GetComponent<Projectile>()!.OnHit();
        }
        var pool = hub.Pools[type];
        Assert.Equal(4, pool.CreatedCount);
        Assert.Equal(4, pool.IdleCount);
        // Its stopped timer does not return it a second time later.
        f.World.Step(10, 1f);
        // A count above 4 would mean that a copy stands in the queue twice and could be handed to
        // two callers.
        Assert.Equal(4, pool.IdleCount);
    }

    [Fact]
    public void Destroying_an_idle_copy_does_not_break_the_pool()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 1, 5);
        // Fills the pool without spawning, so child 0 is its single idle copy and still stands in
        // the queue when it is destroyed.
        hub.CreatePool(type);
        var pool = hub.Pools[type];
        f.World.DestroyImmediate(pool.Transform.GetChild(0).Entity);
        var e = hub.Spawn(type, Vector3.Zero);
        Assert.False(e.IsDestroyed);
        // CreatedCount counts copies made, not copies alive: the destroyed one and its replacement
        // give 2.
        Assert.Equal(2, pool.CreatedCount);
    }

    [Fact]
    public void The_watch_entry_shows_idle_copies_and_size()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        var type = Bullets(f, 3, 5);
        hub.Spawn(type, Vector3.Zero);
        f.World.Step(1f / 60f);
        // One of three copies is out, so the text gives 2 idle, then the 3.
        Assert.Equal("2 / 3", DevWatches.Get("Pool objects affected"));
    }

    [Fact]
    public void A_template_without_a_pool_member_is_refused_with_its_name()
    {
        using var f = GameFixture.Create();
        f.World.Templates.Add("Rock", w => w.CreateEntity("Rock"));
        var hub = Hub(f);
        var ex = Assert.Throws<InvalidOperationException>(() => hub.Spawn(new PoolType { poolName = "Rocks", template = "Rock", size = 1 }, Vector3.Zero));
        // The quotes matter: the message must name the template 'Rock', and the pool name Rocks
        // would not match this text.
        Assert.Contains("'Rock'", ex.Message);
    }

    [Fact]
    public void Hand_placed_pools_register_under_their_own_kind_and_duplicates_are_refused()
    {
        using var f = GameFixture.Create();
        var type = Bullets(f, 2, 1);
        using (f.World.Batch())
        {
            var hub = f.Add<PoolHub>("PoolHub");
            var manual = f.Add<Pool>("Manual");
            manual._poolType = type;
            hub._manualSetupPools.Add(manual);
        }
        // A pool the hub makes takes its name from the kind, here "Bullets". The name "Manual"
        // therefore proves that the hand-placed pool was registered and no other was made.
        Assert.Equal("Manual", CommonGameplayFacade._poolHub!.Pools[type].Entity.Name);

        using var g = GameFixture.Create(rethrow: true);
        var type2 = Bullets(g, 1, 1);
        // The same kind is both authored and claimed by a hand-placed pool. The clash shows only
        // when the hub sets itself up at the close of the batch, so the whole batch has to be
        // inside the lambda.
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            using (g.World.Batch())
            {
                var hub = g.Add<PoolHub>("PoolHub");
                hub._poolTypes.Add(type2);
                var manual = g.Add<Pool>("Manual");
                manual._poolType = type2;
                hub._manualSetupPools.Add(manual);
            }
        });
        Assert.Contains("already registered", ex.Message);
    }

    private static void AddCrate(World w) =>
        w.Templates.Add("Crate", world =>
        {
            var e = world.CreateEntity("Crate");
            e.AddComponent<Rigidbody>();
            // A position other than the origin lets the ring test see that a spawn without a
            // position keeps the one from the template.
            e.Transform.Position = new Vector3(0, 5, 0);
            return e;
        });

    [Fact]
    public void The_ring_hands_out_the_first_copy_again_with_its_body_stopped()
    {
        using var f = GameFixture.Create();
        AddCrate(f.World);
        var ring = f.Add<ObjectPool>("Ring");
        ring.Init("Crate", 3);
        var first = ring.Spawn();
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 2, 3);
        first.GetComponent<Rigidbody>()!.AngularVelocity = Vector3.One;
        ring.Spawn();
        ring.Spawn();
        // The ring never waits for a return: with 3 copies the fourth request wraps round to the
        // first, although that one is still in use. Its old motion must be cleared for the new
        // user.
        var fourth = ring.Spawn();
        Assert.Same(first, fourth);
        Assert.Equal(Vector3.Zero, fourth.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Vector3.Zero, fourth.GetComponent<Rigidbody>()!.AngularVelocity);
        Assert.Equal(new Vector3(0, 5, 0), first.Transform.Position);
    }

    [Fact]
    public void A_second_init_destroys_the_first_ring()
    {
        using var f = GameFixture.Create();
        AddCrate(f.World);
        var ring = f.Add<ObjectPool>("Ring");
        ring.Init("Crate", 2);
        var old = ring.Spawn();
        ring.Init("Crate", 2);
        // The old copies are checked after a frame has passed, when their destruction has taken
        // effect.
        f.World.Step(1f / 60f);
        Assert.True(old.IsDestroyed);
        // Two children rather than four: the first ring's copies are gone from the parent too.
        Assert.Equal(2, ring.Transform.ChildCount);
    }

    [Fact]
    public void An_uninitialized_ring_refuses_to_spawn()
    {
        using var f = GameFixture.Create();
        var ring = f.Add<ObjectPool>("Ring");
        Assert.Equal("Object pool isn't initialized!", Assert.Throws<InvalidOperationException>(() => ring.Spawn()).Message);
        AddCrate(f.World);
        // Init accepts a size of 0; the refusal comes from Spawn, with a message different from
        // that of a ring never initialized.
        ring.Init("Crate", 0);
        Assert.Contains("size 0", Assert.Throws<InvalidOperationException>(() => ring.Spawn()).Message);
    }

    [Fact]
    public void Transform_folders_create_a_new_folder_each_time_the_name_is_missing()
    {
        using var f = GameFixture.Create();
        var a = TransformFolders.Projectiles;
        // The folder made above carries the suffix in its name, so a lookup of the bare name
        // misses it and makes another.
        var b = TransformFolders.Get("Projectiles");
        Assert.Equal("Projectiles [created at runtime]", a.Entity.Name);
        Assert.NotSame(a, b);
        var real = f.Entity("Effects");
        Assert.Same(real.Transform, TransformFolders.Get("Effects"));
    }

    [Fact]
    public void A_filled_pool_hands_out_all_its_copies_at_once_without_growing_the_physics_or_the_timers()
    {
        // Points dropped one a kill lie for minutes: all the copies may be out together, each with a body,
        // a collider and a pending timed return. The pool made the room for that when it filled.
        // Each round is a fresh level, so its pool's copies go out for the first time.
        const int size = 60;
        var fixtures = new List<GameFixture>();
        try
        {
            GameFixture f = null!;
            PoolHub hub = null!;
            var type = new PoolType { poolName = "Points", template = "Point", size = size, lifetime = 600 };
            // The outer lambda builds a level and is not counted; the lambda it returns is the
            // work whose allocated bytes are measured.
            long bytes = Allocation.QuietestFresh(() =>
            {
                fixtures.ForEach(x => x.Dispose());
                fixtures.Clear();
                f = GameFixture.Create();
                fixtures.Add(f);
                f.World.Templates.Add("Point", w =>
                {
                    var e = w.CreateEntity("Point");
                    e.AddComponent<SphereCollider>().Radius = 0.2f;
                    e.AddComponent<Rigidbody>().UseGravity = false;
                    e.AddComponent<PoolMember>();
                    return e;
                });
                // The level's ground stands in each cell a point falls in (a cell keeps its first members inline).
                var at = new Vector3[size];
                for (int i = 0; i < size; i++)
                {
                    // Integer division lays the points out in rows of ten, 4 units apart: i = 23
                    // gives x = 3 * 4 + 1.5 = 13.5 and z = 2 * 4 + 2 = 10. Its stone stands 1.2
                    // away, more than the two radii of 0.2 together, so they do not touch.
                    at[i] = new Vector3(i % 10 * 4f + 1.5f, 0, i / 10 * 4f + 2f);
                    var stone = f.Entity("Stone " + i);
                    stone.Transform.Position = at[i] + new Vector3(1.2f, 0, 0);
                    stone.AddComponent<SphereCollider>().Radius = 0.2f;
                }
                hub = Hub(f);
                hub.CreatePool(type);
                f.World.Step(1f / 50f);

                // The first goes out before the count starts (the runtime's own first-run work is not the pool's).
                hub.Spawn(type, at[0]);
                var h = hub;
                // Starts at 1 because copy 0 is already out, so 59 spawns are counted.
                return () => { for (int i = 1; i < size; i++) h.Spawn(type, at[i]); };
            });
            Assert.Equal(0, bytes);
            Assert.Equal(0, hub.Pools[type].IdleCount);
            Assert.Equal(size, hub.Pools[type].CreatedCount);
            // One pending return per copy out; the lifetime of 600 s keeps them from firing during
            // the test.
            Assert.Equal(size, f.World.DelayedCalls.Count);
        }
        finally
        {
            fixtures.ForEach(x => x.Dispose());
        }
    }
}
