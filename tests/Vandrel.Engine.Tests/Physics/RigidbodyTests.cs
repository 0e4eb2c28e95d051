/*
 * Checks rigidbody behaviour by building small scenes, stepping them a fixed number of times and
 * comparing the resulting pose and velocity with values worked out by hand. Each test starts from
 * its own NewWorld, so settings such as gravity or ignored layers do not carry over. The usual
 * order is collider first, then Body on that collider, then Simulate, whose count is in steps of
 * 1/50 s and defaults to one. Forces and MovePosition take effect only inside a step, so results
 * are read after Simulate.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Rest height is half the shape's vertical extent: the capsule is 2 tall, so its centre stops
    /// at 1. The turned box is rotated about the vertical axis only, which keeps its height at 0.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape, height of its centre when resting on y = 0
        { "sphere", 0.5f },
        { "box", 0.5f },
        { "capsule", 1f },
        { "turned box", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bodies_fall_and_come_to_rest_on_the_ground(string shape, float restHeight)
    {
        var w = NewWorld();
        Ground(w);
        // The last arm serves "box" but also catches any unknown name, so a new row in Shapes
        // needs its own arm here or it silently tests a plain box.
        Collider c = shape switch
        {
            "sphere" => Sphere(w, new Vector3(1, 5, 2), 0.5f, "faller"),
            "capsule" => Capsule(w, new Vector3(1, 5, 2), 0.5f, 2f, "faller"),
            "turned box" => Box(w, new Vector3(1, 5, 2), Vector3.One, "faller", rotation: MathUtil.FromEuler(0, 40, 0)),
            _ => Box(w, new Vector3(1, 5, 2), Vector3.One, "faller"),
        };
        var body = Body(c);

        // Ten steps are 0.2 s: about 0.22 units of fall and a speed near 2, still well above the
        // ground.
        Simulate(w, 10);
        Assert.True(c.Transform.Position.Y < 5f - 0.1f, "it falls");
        Assert.True(body.Velocity.Y < -1f);

        Simulate(w, 150);
        var p = c.Transform.Position;
        // The band is lopsided: a resting body may sink in by up to 0.02 but may hover by only
        // 0.001.
        Assert.InRange(p.Y, restHeight - 0.02f, restHeight + 0.001f);
        Assert.InRange(p.X, 0.999f, 1.001f);
        Assert.InRange(p.Z, 1.999f, 2.001f);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        Assert.True(body.IsSleeping, "a resting body falls asleep");
    }

    /// <summary>
    /// Disabling the collider underneath must wake the sleeper without any call on the body itself.
    /// </summary>
    [Fact]
    public void A_sleeping_body_falls_again_when_its_ground_goes()
    {
        var w = NewWorld();
        var ground = Ground(w);
        var ball = Sphere(w, new Vector3(0, 1, 0), 0.5f, "ball");
        var body = Body(ball);
        Simulate(w, 100);
        Assert.True(body.IsSleeping);
        ground.Enabled = false;
        Simulate(w, 10);
        Assert.False(body.IsSleeping);
        // Ten steps of free fall cover about 0.22, taking the ball from 0.5 to roughly 0.28.
        // Waking even one step late would leave it near 0.32 and fail.
        Assert.True(ball.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void Sleeping_bodies_wake_when_moved_or_pushed()
    {
        var w = NewWorld();
        Ground(w);
        var ball = Sphere(w, new Vector3(0, 1, 0), 0.5f, "ball");
        var body = Body(ball);
        Simulate(w, 100);
        Assert.True(body.IsSleeping);
        ball.Transform.Position = new Vector3(0, 3, 0);
        // Read before any step, so writing the transform alone has to be enough to end the sleep.
        Assert.False(body.IsSleeping);
        Simulate(w, 5);
        Assert.True(ball.Transform.Position.Y < 3f);

        Simulate(w, 150);
        Assert.True(body.IsSleeping);
        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Simulate(w);
        // One step at just under 5 units/s lifts the ball by about 0.096, from 0.5 to nearly 0.6.
        Assert.True(ball.Transform.Position.Y > 0.55f);
    }

    /// <summary>
    /// Force and Impulse divide by mass, Force and Acceleration scale by the step. For the push of
    /// 10 this gives 0.1, 0.2, 5 and 10 in row order.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // a push of 10 along x on a body of mass 2, one step of 1/50 s: resulting speed
        { ForceMode.Force, 10f / 2f / 50f },
        { ForceMode.Acceleration, 10f / 50f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float expectedSpeed)
    {
        var w = NewWorld();
        var c = Sphere(w, Vector3.Zero, 0.5f);
        var body = Body(c, gravity: false);
        body.Mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, body.Velocity); // applied at the step
        Simulate(w);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // The step updates velocity before position, so the new speed already moves the body in
        // that same step: 10 * 0.02 = 0.2 for VelocityChange.
        Assert.Equal(expectedSpeed * Step, c.Transform.Position.X, 4);
        Simulate(w);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4); // once only
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity_and_follow_MovePosition()
    {
        var w = NewWorld();
        var c = Sphere(w, Vector3.Zero, 0.5f);
        var body = Body(c, kinematic: true);
        body.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        Simulate(w, 5);
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        body.MovePosition(new Vector3(3, 0, 0));
        // MovePosition only records a target; the next step takes the body there in full, however
        // far it is.
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        Simulate(w);
        Assert.Equal(new Vector3(3, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void Gravity_and_drag()
    {
        var w = NewWorld();
        w.Physics.Gravity = new Vector3(0, -10, 0);
        var c = Sphere(w, new Vector3(0, 100, 0), 0.5f);
        var body = Body(c);
        Simulate(w, 50);
        // With no drag set, 50 steps each add 10 / 50 = 0.2 downwards, which sums to 10.
        Assert.Equal(-10f, body.Velocity.Y, 3);

        var d = Sphere(w, new Vector3(10, 100, 0), 0.5f);
        var dragged = Body(d, gravity: false);
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(10, 0, 0);
        Simulate(w, 10);
        // Drag multiplies velocity by 1 - drag * step once per step, here 0.9, leaving about 3.487
        // after ten steps. An exponential decay would give 3.679 and fail.
        Assert.Equal(10f * MathF.Pow(1f - 5f * Step, 10), dragged.Velocity.X, 3);
    }

    /// <summary>
    /// Share is 1 - distance / radius, held at 0 beyond the radius. Distance runs to the body's
    /// centre, not its surface: the 0.2 sphere at 0.5 gets 0.875.
    /// </summary>
    public static TheoryData<float, float, float> ExplosionFalloff => new()
    {
        // distance from the blast, radius, share of the force received
        { 0.5f, 4f, 1f - 0.5f / 4f },
        { 2f, 4f, 0.5f },
        { 3.9f, 4f, 1f - 3.9f / 4f },
        { 4.5f, 4f, 0f },
        { 50f, 0f, 1f }, // radius 0: no falloff
    };

    [Theory]
    [MemberData(nameof(ExplosionFalloff))]
    public void Explosion_force_pushes_away_and_falls_off_linearly(float distance, float radius, float share)
    {
        var w = NewWorld();
        var c = Sphere(w, new Vector3(distance, 0, 0), 0.2f);
        var body = Body(c, gravity: false);
        body.AddExplosionForce(10f, Vector3.Zero, radius, 0f, ForceMode.VelocityChange);
        Simulate(w);
        Assert.Equal(10f * share, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 5);
    }

    /// <summary>
    /// The modifier lowers the point the push comes from, which changes only its direction here.
    /// Radius 0 rules out falloff, so the speed stays 10, split into about 7.07 on X and Y.
    /// </summary>
    [Fact]
    public void Upwards_modifier_lifts_bodies_beside_the_blast()
    {
        var w = NewWorld();
        var c = Sphere(w, new Vector3(2, 0, 0), 0.2f);
        var body = Body(c, gravity: false);
        body.AddExplosionForce(10f, Vector3.Zero, 0f, 2f, ForceMode.VelocityChange);
        Simulate(w);
        var v = body.Velocity;
        Assert.Equal(10f, v.Length(), 3);
        Assert.Equal(v.X, v.Y, 3); // from (0, -2, 0) towards (2, 0, 0): 45 degrees up
        Assert.True(v.X > 0);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var w = NewWorld();
        var c = Box(w, new Vector3(0, 5, 0), Vector3.One);
        var body = Body(c);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        Simulate(w, 20);
        var p = c.Transform.Position;
        // Compared without tolerance: gravity and the push both act on Y, yet a frozen axis must
        // not drift at all.
        Assert.Equal(5f, p.Y);
        Assert.Equal(0f, p.Z);
        Assert.True(p.X > 1f);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // The unconstrained box shows that torque does turn a body; without it, the frozen checks
        // would also pass if AddTorque did nothing.
        var free = Box(w, new Vector3(10, 5, 0), Vector3.One);
        var spinning = Body(free, gravity: false);
        spinning.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Simulate(w, 10);
        Assert.True(MathUtil.Angle(Quaternion.Identity, free.Transform.Rotation) > 10f);
    }

    [Fact]
    public void A_body_slides_to_a_stop_by_friction()
    {
        var w = NewWorld();
        Ground(w);
        var c = Box(w, new Vector3(0, 0.5f, 0), Vector3.One);
        var body = Body(c);
        body.Velocity = new Vector3(3, 0, 0);
        // Sliding ends after about 3 / (0.6 * 9.81) = 0.51 s, or 26 steps, so 100 leave ample
        // time. Without friction the box would travel 6 units.
        Simulate(w, 100);
        Assert.True(body.Velocity.Length() < 0.05f);
        // Coulomb friction of 0.6 under 9.81: stops after about v² / (2 μ g) = 0.76 units.
        Assert.InRange(c.Transform.Position.X, 0.6f, 0.95f);
    }

    [Fact]
    public void Layers_that_ignore_the_ground_fall_through_it()
    {
        var w = NewWorld();
        Ground(w, layer: 3);
        var ghost = Sphere(w, new Vector3(0, 1, 0), 0.5f, "ghost", layer: 4);
        Body(ghost);
        w.Physics.IgnoreLayerCollision(3, 4);
        Simulate(w, 60);
        // Free fall for 60 steps drops the ball about 7 units, while a ball held by the ground
        // would stay at 0.5.
        Assert.True(ghost.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Trigger_colliders_do_not_hold_bodies_up()
    {
        var w = NewWorld();
        Box(w, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "zone", trigger: true);
        var ball = Sphere(w, new Vector3(0, 1, 0), 0.5f);
        Body(ball);
        Simulate(w, 60);
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_dynamic_body_rests_on_a_kinematic_one_and_bodies_push_each_other_apart()
    {
        var w = NewWorld();
        var platform = Box(w, new Vector3(0, 0, 0), new Vector3(4, 1, 4), "platform");
        Body(platform, kinematic: true);
        var ball = Sphere(w, new Vector3(0, 2, 0), 0.5f, "ball");
        Body(ball);
        Simulate(w, 100);
        // The platform's top is at 0.5, and the ball's radius puts its centre at 1.
        Assert.InRange(ball.Transform.Position.Y, 0.98f, 1.001f);

        // The spheres start 0.4 apart with radii summing to 1, so they overlap by 0.6. Up to 0.02
        // of overlap may remain afterwards.
        var a = Sphere(w, new Vector3(20, 0, 0), 0.5f, "a");
        var b = Sphere(w, new Vector3(20.4f, 0, 0), 0.5f, "b");
        Body(a, gravity: false);
        Body(b, gravity: false);
        Simulate(w, 20);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.98f);
    }

    [Fact]
    public void A_second_enabled_body_on_one_entity_is_refused()
    {
        var w = NewWorld();
        var e = w.CreateEntity("twice");
        e.AddComponent<Rigidbody>();
        // The refusal comes from AddComponent itself, before any step runs.
        var ex = Assert.Throws<InvalidOperationException>(() => e.AddComponent<Rigidbody>());
        Assert.Contains("'twice' already has an enabled Rigidbody", ex.Message);
    }

    public static TheoryData<string> BadValues => new() { "mass 0", "mass NaN", "drag -1", "velocity NaN", "force infinite" };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_body_values_are_refused_with_the_entity_named(string what)
    {
        var w = NewWorld();
        var body = w.CreateEntity("crate").AddComponent<Rigidbody>();
        // These delegates only capture the bad call; Assert.Throws runs it. No step follows, so
        // validation has to happen in the setter or in AddForce, not when the force is applied.
        Action act = what switch
        {
            "mass 0" => () => body.Mass = 0,
            "mass NaN" => () => body.Mass = float.NaN,
            "drag -1" => () => body.Drag = -1,
            "velocity NaN" => () => body.Velocity = new Vector3(float.NaN, 0, 0),
            _ => () => body.AddForce(new Vector3(float.PositiveInfinity, 0, 0)),
        };
        var ex = Assert.Throws<ArgumentOutOfRangeException>(act);
        Assert.Contains("crate", ex.Message);
        // A refused mass must leave the old value in place, here the default of 1.
        Assert.Equal(1f, body.Mass);
    }
}
