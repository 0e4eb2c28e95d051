/*
 * Checks SexyOverlap, a sensor that asks the physics world which colliders of its layers overlap a
 * sphere or a point, and EnemyDetector, which remembers beasts that entered its trigger. Sensor
 * and Target build the two sides; a test then calls Cast and reads HasTouch, AllTouched, Touched
 * or the nearest queries, which answer from the stored result of that cast. Moving a target
 * therefore changes nothing about who counts as touched until the next Cast. The tests of the
 * automatic query step the world instead and learn the query frames from flips of HasTouch.
 */
using System.Numerics;
using Kestrow;

namespace Vandrel.Game.Tests.Squad;

public class SensorTests
{
    /// <summary>
    /// An index for Entity.Layer; the sensor's _layer is a bit mask, so it gets 1 &lt;&lt; 9 = 512.
    /// </summary>
    private const int EnemyLayer = 9;

    private sealed class Marker : Component { }

    /// <summary>
    /// A null radius gives a sensor without a SphereCollider. The batch holds back the start until
    /// the fields are set, and the automatic query is off, so a result comes from an explicit Cast
    /// unless a test turns it on.
    /// </summary>
    private static SexyOverlap Sensor(GameFixture f, Vector3 at, float? radius, Vector3? scale = null)
    {
        var e = f.Entity("Sensor").At(at);
        if (scale is Vector3 s) e.Transform.LocalScale = s;
        using (f.World.Batch())
        {
            if (radius is float r) e.AddComponent<SphereCollider>().Radius = r;
            var sensor = e.AddComponent<SexyOverlap>();
            sensor._layer = 1 << EnemyLayer;
            sensor._autoCastInUpdate = false;
            return sensor;
        }
    }

    private static Collider Target(GameFixture f, Vector3 at, float radius = 0.1f, bool marked = true, string name = "Target")
    {
        var e = f.Entity(name).At(at);
        e.Layer = EnemyLayer;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = radius;
        if (marked) e.AddComponent<Marker>();
        return c;
    }

    [Fact]
    public void The_authoring_sphere_is_copied_and_switched_off()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 2f);
        var sphere = sensor.Entity.GetComponent<SphereCollider>()!;
        Assert.True(sensor.IsSphere);
        Assert.Equal(2f, sensor.Radius);
        // Once its radius is copied, the sphere must not stay in the physics world, where other
        // queries could hit it.
        Assert.False(sphere.Enabled);
        Assert.False(sphere.IsRegistered);
    }

    [Fact]
    public void Without_a_sphere_the_sensor_queries_a_point_at_its_origin()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, new Vector3(1, 0, 1), null);
        // The distance is 0.35 and the radius 0.3, so this collider does not contain the sensor's
        // point; the next one, 0.2 away, does.
        Target(f, new Vector3(1, 0, 1.35f), 0.3f, name: "Far");
        sensor.Cast();
        Assert.False(sensor.HasTouch);
        var near = Target(f, new Vector3(1, 0, 1.2f), 0.3f, name: "Covering");
        sensor.Cast();
        Assert.Same(near, Assert.Single(sensor.AllTouched));
    }

    /// <summary>
    /// The row (1, 2, 2) would reach the target if y or z counted; its result is false, as the
    /// radius stays 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, true)]
    [InlineData(1f, 2f, 2f, false)]
    [InlineData(1f, 1f, 1f, false)]
    public void Only_the_x_of_the_own_scale_widens_the_sphere(float sx, float sy, float sz, bool seen)
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 1f, new Vector3(sx, sy, sz));
        // 1.5 away along z: outside radius 1, inside radius 2.
        Target(f, new Vector3(0, 0, 1.5f), 0.05f);
        sensor.Cast();
        Assert.Equal(seen, sensor.HasTouch);
    }

    [Fact]
    public void The_own_entity_and_other_layers_are_not_touched()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 3f);
        // On the enemy layer and with a box of its own, the sensor's entity passes the layer mask,
        // so just the rule about its own entity keeps it out. The other target fails by its layer
        // 0.
        sensor.Entity.Layer = EnemyLayer;
        sensor.Entity.AddComponent<BoxCollider>();
        var other = Target(f, new Vector3(0, 0, 1));
        other.Entity.Layer = 0;
        sensor.Cast();
        Assert.False(sensor.HasTouch);
        Assert.Null(sensor.Touched);
        Assert.Empty(sensor.AllTouched);
    }

    [Fact]
    public void Equal_distances_go_to_the_first_reported()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 5f);
        Target(f, new Vector3(2, 0, 0), name: "A");
        Target(f, new Vector3(-2, 0, 0), name: "B");
        Target(f, new Vector3(0, 0, 2), name: "C");
        sensor.Cast();
        Assert.Equal(3, sensor.AllTouched.Count);
        // The order of the query's hits is not assumed; whichever came first is the reference, and
        // all three lie 2 units away.
        var first = sensor.AllTouched[0];
        Assert.Same(first, sensor.Touched);
        Assert.Same(first.Transform, sensor.NearestTouched(sensor.Transform));
        Assert.Same(first.Entity.GetComponent<Marker>(), sensor.NearestTouchedOfType<Marker>(sensor.Transform));
    }

    [Fact]
    public void The_typed_query_passes_over_nearer_colliders_without_the_type()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 5f);
        var near = Target(f, new Vector3(0, 0, 1), marked: false, name: "Plain");
        var far = Target(f, new Vector3(0, 0, 3), name: "Marked");
        var farther = Target(f, new Vector3(0, 0, 4), name: "Marked2");
        sensor.Cast();
        Assert.Same(near.Transform, sensor.NearestTouched(sensor.Transform));
        Assert.Same(far.Entity.GetComponent<Marker>(), sensor.NearestTouchedOfType<Marker>(sensor.Transform));
        // Measured from another point the farther one wins.
        var probe = f.Entity("Probe").At(new Vector3(0, 0, 5)).Transform;
        // From z = 5 the distances are 2 to Marked and 1 to Marked2.
        Assert.Same(farther.Entity.GetComponent<Marker>(), sensor.NearestTouchedOfType<Marker>(probe));
        // The sensor itself carries this type, but its own entity is not among the touched.
        Assert.Null(sensor.NearestTouchedOfType<SexyOverlap>(sensor.Transform));
    }

    [Fact]
    public void A_query_sees_at_most_the_capacity()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 10f);
        // The grid spans x from -5 to 4 and z from -5 to 5, so the farthest target is about 7.1
        // away and all 101 are in range; the limit alone drops one.
        for (int i = 0; i < 101; i++) Target(f, new Vector3(i % 10 - 5, 0, i / 10 - 5), 0.05f);
        sensor.Cast();
        Assert.Equal(100, sensor.AllTouched.Count);
    }

    [Fact]
    public void Answers_come_from_the_last_query_only()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 3f);
        var t = Target(f, new Vector3(0, 0, 1));
        sensor.Cast();
        Assert.NotNull(sensor.NearestTouchedOfType<Marker>(sensor.Transform));
        t.Entity.Transform.Position = new Vector3(0, 0, 10);
        sensor.Cast();
        // Back in range, but with no new Cast the empty result of the last one still stands.
        t.Entity.Transform.Position = new Vector3(0, 0, 1);
        Assert.Null(sensor.NearestTouchedOfType<Marker>(sensor.Transform));
        Assert.Null(sensor.NearestTouched(sensor.Transform));
    }

    [Fact]
    public void Destroyed_colliders_are_skipped_by_the_nearest_queries()
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 5f);
        var near = Target(f, new Vector3(0, 0, 1), name: "Near");
        var far = Target(f, new Vector3(0, 0, 2), name: "Far");
        sensor.Cast();
        // Near was touched by the cast and is destroyed only afterwards, so the query itself has
        // to pass over it.
        f.World.DestroyImmediate(near.Entity);
        Assert.Same(far.Transform, sensor.NearestTouched(sensor.Transform));
    }

    [Theory]
    [InlineData(2, new[] { 0, 2, 4, 6 })]
    [InlineData(1, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(3, new[] { 0, 3, 6 })]
    public void The_automatic_query_runs_on_frames_that_are_multiples_of_the_skip(int skip, int[] expected)
    {
        using var f = GameFixture.Create();
        var sensor = Sensor(f, Vector3.Zero, 2f);
        sensor._autoCastInUpdate = true;
        sensor._framesSkipBetween = skip;
        var t = Target(f, new Vector3(0, 0, 1));
        var frames = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // Present when the sensor last saw nothing, away when it last saw something: every query flips HasTouch.
            bool before = sensor.HasTouch;
            t.Entity.Transform.Position = before ? new Vector3(0, 0, 10) : new Vector3(0, 0, 1);
            f.World.Step(1f / 60f);
            // A flip means a query ran in this step. With skip 2 the frames 0, 2, 4 and 6 flip,
            // the first step being frame 0.
            if (sensor.HasTouch != before) frames.Add(f.World.Time.FrameCount);
        }
        Assert.Equal(expected, frames);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Spread_sensors_take_turns_and_each_still_queries_every_skip_frames(int skip)
    {
        using var f = GameFixture.Create();
        var sensors = new List<SexyOverlap>();
        var targets = new List<Collider>();
        for (int k = 0; k < skip; k++)
        {
            // Sensors stand 100 units apart with radius 2, so each sees just its own target.
            var e = f.Entity("Spread" + k).At(new Vector3(k * 100f, 0, 0));
            using (f.World.Batch())
            {
                e.AddComponent<SphereCollider>().Radius = 2f;
                var sensor = e.AddComponent<SexyOverlap>();
                sensor._layer = 1 << EnemyLayer;
                sensor._framesSkipBetween = skip;
                // Gives sensors with the same skip different frames; with it off they would share
                // the multiples of the skip.
                sensor._spreadOverFrames = true;
                sensors.Add(sensor);
            }
            targets.Add(Target(f, new Vector3(k * 100f, 0, 1)));
        }
        var frames = sensors.Select(_ => new List<int>()).ToList();
        // 4 * skip frames give each sensor four queries: with skip 3 that is 12 frames and 3
        // sensors.
        for (int i = 0; i < 4 * skip; i++)
        {
            // As above: every query of a sensor flips what it sees.
            var before = sensors.Select(s => s.HasTouch).ToList();
            for (int k = 0; k < skip; k++)
                targets[k].Transform.Position = new Vector3(k * 100f, 0, before[k] ? 10 : 1);
            f.World.Step(1f / 60f);
            for (int k = 0; k < skip; k++)
                if (sensors[k].HasTouch != before[k]) frames[k].Add(f.World.Time.FrameCount);
        }
        // Each on its own phase, every skip frames; together on every frame, one at a time.
        foreach (var seen in frames)
        {
            Assert.Equal(4, seen.Count);
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(skip, p.Second - p.First));
        }
        var all = frames.SelectMany(x => x).OrderBy(x => x).ToList();
        // Equality with a run of consecutive numbers rules out both a frame without a query and a
        // frame with two.
        Assert.Equal(Enumerable.Range(all[0], 4 * skip), all);
    }

    [Fact]
    public void The_detector_forgets_a_beast_three_seconds_after_its_first_exit()
    {
        using var f = GameFixture.Create();
        var detectorEntity = f.Entity("Worker");
        var trigger = detectorEntity.AddComponent<SphereCollider>();
        trigger.Radius = 2f;
        trigger.IsTrigger = true;
        var detector = detectorEntity.AddComponent<EnemyDetector>();
        var beastEntity = f.Entity("Beast").At(new Vector3(0, 0, 10));
        beastEntity.AddComponent<SphereCollider>().Radius = 0.5f;
        beastEntity.AddComponent<Rigidbody>().IsKinematic = true;
        beastEntity.AddComponent<Beast>();
        var w = f.World;
        w.Step(0.02f);
        Assert.False(detector.EnemyInRange);
        Assert.Equal(Vector3.Zero, detector.GetNearestBeastPosition());

        beastEntity.Transform.Position = new Vector3(0, 0, 1);
        w.Step(0.02f);
        Assert.True(detector.EnemyInRange);
        Assert.Equal(new Vector3(0, 0, 1), detector.GetNearestBeastPosition());

        beastEntity.Transform.Position = new Vector3(0, 0, 10);
        w.Step(0.02f);
        float exit = w.Time.Time;
        Assert.True(detector.EnemyInRange);
        // 50 steps are 1 second. The beast then comes back inside and stays, yet this does not
        // cancel the forgetting, which still falls 3 seconds after the exit.
        w.Step(50, 0.02f);
        beastEntity.Transform.Position = new Vector3(0, 0, 1);
        w.Step(0.02f);
        Assert.True(detector.EnemyInRange);
        w.RunUntil(() => !detector.EnemyInRange, 400, "beast forgotten", 0.02f);
        Assert.InRange(w.Time.Time - exit, 2.99f, 3.05f);
    }
}
