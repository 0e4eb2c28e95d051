/*
 * Checks which collider pairs become trigger contacts, and when enter and exit calls reach both
 * sides. Most tests move or switch something, step the world, then read the lines that ContactLog
 * components gathered in Calls. Contacts are only brought up to date by a step, so an assertion
 * placed before the step would see the old state. MakeDuel and MoveBullet serve the tests with one
 * bullet and one target; the others build their own scene. PairCount is read beside the logs to
 * show that a finished contact also leaves no pair behind.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>A kinematic trigger "bullet" and a static "target", each with a log.</summary>
    private sealed class Duel
    {
        public World World = null!;
        public SphereCollider Bullet = null!;
        public CapsuleCollider Target = null!;
        public ContactLog BulletLog = null!;
        public ContactLog TargetLog = null!;
    }

    /// <summary>
    /// The radii are 0.2 and 0.5, so the two overlap while the bullet's x is within 0.7 of zero. It
    /// starts at -5, well clear, and the first contact is therefore made by a move and not by the
    /// set-up.
    /// </summary>
    private static Duel MakeDuel(bool bulletBody = true, bool bulletTrigger = true)
    {
        var w = NewWorld();
        var d = new Duel { World = w };
        d.Target = Capsule(w, new Vector3(0, 1, 0), 0.5f, 2f, "target");
        d.TargetLog = d.Target.Entity.AddComponent<ContactLog>();
        d.Bullet = Sphere(w, new Vector3(-5, 1, 0), 0.2f, "bullet", trigger: bulletTrigger);
        if (bulletBody) Body(d.Bullet, kinematic: true);
        d.BulletLog = d.Bullet.Entity.AddComponent<ContactLog>();
        return d;
    }

    /// <summary>
    /// Keeps the bullet at y = 1, the height of the target's centre, so x alone decides the
    /// overlap. It takes exactly one step, so a test can tie each call to one position.
    /// </summary>
    private static void MoveBullet(Duel d, float x)
    {
        d.Bullet.Transform.Position = new Vector3(x, 1, 0);
        d.World.Step(Step);
    }

    [Fact]
    public void Entering_staying_and_leaving_give_one_enter_and_one_exit_to_both_sides()
    {
        var d = MakeDuel();
        MoveBullet(d, -3f);
        Assert.Empty(d.TargetLog.Calls);

        // At -0.5 the bullet is inside the 0.7 reach; at -3 it was 2.3 short of it.
        MoveBullet(d, -0.5f);
        Assert.Equal(new[] { "enter bullet" }, d.TargetLog.Calls);
        Assert.Equal(new[] { "enter target" }, d.BulletLog.Calls);
        Assert.Equal(1, d.World.Physics.PairCount);

        // Both positions are still within 0.7, so moving inside the target must not add a second
        // enter.
        MoveBullet(d, 0f);
        MoveBullet(d, 0.4f);
        d.World.Step(5, Step); // still inside, not moving
        Assert.Single(d.TargetLog.Calls);

        MoveBullet(d, 3f);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, d.TargetLog.Calls);
        Assert.Equal(new[] { "enter target", "exit target" }, d.BulletLog.Calls);
        Assert.Equal(0, d.World.Physics.PairCount);
    }

    /// <summary>
    /// The first row meets both conditions, and each other row takes away just one, so a failure
    /// shows which condition was lost.
    /// </summary>
    public static TheoryData<bool, bool, bool> Eligibility => new()
    {
        // bullet has a body, bullet is a trigger, expect contacts
        { true, true, true },
        { false, true, false },  // no body on either side
        { true, false, false },  // neither is a trigger
    };

    [Theory]
    [MemberData(nameof(Eligibility))]
    public void A_pair_needs_a_trigger_and_a_body(bool body, bool trigger, bool expected)
    {
        var d = MakeDuel(body, trigger);
        MoveBullet(d, 0f);
        // Comparing with a count of exactly one also fails an expected contact that is reported
        // twice.
        Assert.Equal(expected, d.TargetLog.Calls.Count == 1);
    }

    [Fact]
    public void A_static_trigger_meets_a_moving_body_without_a_trigger()
    {
        // The two conditions are split between the sides here: the zone brings the trigger and the
        // mover brings the body.
        var w = NewWorld();
        var zone = Box(w, Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true);
        var zoneLog = zone.Entity.AddComponent<ContactLog>();
        var mover = Sphere(w, new Vector3(10, 0, 0), 0.5f, "mover");
        Body(mover, kinematic: true);
        mover.Transform.Position = new Vector3(1, 0, 0);
        w.Step(Step);
        Assert.Equal(new[] { "enter mover" }, zoneLog.Calls);
    }

    public static TheoryData<string> Removals => new() { "disable collider", "deactivate entity", "destroy entity", "destroy collider", "remove body" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_the_bullet_away_while_inside_sends_exit_to_the_other_side(string how)
    {
        var d = MakeDuel();
        MoveBullet(d, 0f);
        Assert.Single(d.TargetLog.Calls);
        var bulletEntity = d.Bullet.Entity;
        // Each case ends the contact in a different way while the bullet stays at x = 0, so no
        // exit can come from movement.
        switch (how)
        {
            case "disable collider": d.Bullet.Enabled = false; break;
            case "deactivate entity": bulletEntity.SetActive(false); break;
            case "destroy entity": d.World.Destroy(bulletEntity); break;
            case "destroy collider": d.World.Destroy(d.Bullet); break;
            // The body is disabled, not taken off the entity. The colliders still overlap, but the
            // pair has lost its only body and must end.
            case "remove body": bulletEntity.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        // The second step would show an exit that is sent twice.
        d.World.Step(2, Step);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, d.TargetLog.Calls);
        Assert.Equal(0, d.World.Physics.PairCount);
        // The bullet's own components hear of it only while they are still active.
        bool bulletSideActive = how is "disable collider" or "destroy collider" or "remove body";
        // When the whole entity is deactivated or destroyed, its own log must stop at the enter.
        Assert.Equal(bulletSideActive ? new[] { "enter target", "exit target" } : new[] { "enter target" }, d.BulletLog.Calls);
    }

    [Fact]
    public void Switching_back_on_inside_enters_again()
    {
        var d = MakeDuel();
        MoveBullet(d, 0f);
        // Every switch gets a step of its own, so the off state is seen before the collider or
        // entity comes back on.
        d.Bullet.Enabled = false;
        d.World.Step(Step);
        d.Bullet.Enabled = true;
        d.World.Step(Step);
        d.Target.Entity.SetActive(false);
        d.World.Step(Step);
        d.Target.Entity.SetActive(true);
        d.World.Step(Step);
        // Only the first three calls are compared, because the target's own entity is deactivated
        // after them. The bullet stays active through that part, so its log is compared in full.
        Assert.Equal(new[] { "enter bullet", "exit bullet", "enter bullet" }, d.TargetLog.Calls.Take(3));
        Assert.Equal(new[] { "enter target", "exit target", "enter target", "exit target", "enter target" }, d.BulletLog.Calls);
    }

    [Fact]
    public void Layers_that_ignore_each_other_make_no_pair_and_ignoring_later_ends_one()
    {
        var d = MakeDuel();
        d.Bullet.Entity.Layer = 8;
        d.Target.Entity.Layer = 9;
        d.World.Physics.IgnoreLayerCollision(8, 9);
        MoveBullet(d, 0f);
        Assert.Empty(d.TargetLog.Calls);

        d.World.Physics.IgnoreLayerCollision(8, 9, false);
        // Nothing has moved since the last step: lifting the rule between the layers is enough to
        // start the contact.
        d.World.Step(Step);
        Assert.Equal(new[] { "enter bullet" }, d.TargetLog.Calls);

        // An entity moved to a layer its partner ignores leaves the pair, as an XP point changing layer would.
        d.World.Physics.IgnoreLayerCollision(10, 9);
        // Here the rule was set beforehand and the entity changes layer, the reverse of the case
        // above. Again the bullet does not move.
        d.Bullet.Entity.Layer = 10;
        d.World.Step(Step);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, d.TargetLog.Calls);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_the_body_entity_too()
    {
        var w = NewWorld();
        var target = Sphere(w, Vector3.Zero, 1f, "target");
        var body = w.CreateEntity("body");
        body.Transform.Position = new Vector3(10, 0, 0);
        var bodyLog = body.AddComponent<ContactLog>();
        // The second ContactLog only serves as the component that Body is handed; the assertions
        // read the first one.
        Body(body.AddComponent<ContactLog>(), kinematic: true);
        // The hitbox follows its parent, so moving the body from x = 10 to the origin carries it
        // onto the target.
        var hitbox = Sphere(w, Vector3.Zero, 0.5f, "hitbox", trigger: true, parent: body.Transform);
        var hitboxLog = hitbox.Entity.AddComponent<ContactLog>();
        Assert.Same(body.GetComponent<Rigidbody>(), hitbox.AttachedRigidbody);

        body.Transform.Position = Vector3.Zero;
        w.Step(Step);
        Assert.Equal(new[] { "enter target" }, hitboxLog.Calls);
        // The body entity has no collider of its own, so this call can only have come through the
        // hitbox.
        Assert.Equal(new[] { "enter target" }, bodyLog.Calls);
    }

    [Fact]
    public void Colliders_of_one_body_never_pair_with_each_other()
    {
        var w = NewWorld();
        var root = Sphere(w, Vector3.Zero, 1f, "root");
        Body(root, kinematic: true);
        // The spheres coincide, one is a trigger and a body is present, so only the shared body
        // keeps them from pairing.
        var part = Sphere(w, Vector3.Zero, 1f, "part", trigger: true, parent: root.Transform);
        w.Step(Step);
        Assert.Equal(0, w.Physics.PairCount);
        Assert.Same(root.AttachedRigidbody, part.AttachedRigidbody);
    }

    [Fact]
    public void Callbacks_may_deactivate_and_destroy_while_contacts_are_sent()
    {
        // Two bullets strike one enemy in the same step; the enemy's handler switches each bullet off,
        // as the pooled projectiles do, and destroys a third object outright.
        var w = NewWorld();
        var enemy = Capsule(w, Vector3.Zero, 0.5f, 2f, "enemy");
        var log = enemy.Entity.AddComponent<ContactLog>();
        var bystander = Sphere(w, new Vector3(0, 0, 0.3f), 0.2f, "bystander", trigger: true);
        Body(bystander, kinematic: true);
        var bullets = new List<SphereCollider>();
        for (int i = 0; i < 2; i++)
        {
            var b = Sphere(w, new Vector3(-6 - i, 0, 0), 0.2f, "bullet" + i, trigger: true);
            Body(b, kinematic: true);
            bullets.Add(b);
        }
        // This step starts the contact of enemy and bystander, whose centres are 0.3 apart with
        // radii of 0.5 and 0.2. Clearing the log afterwards leaves only the bystander's exit to be
        // counted.
        w.Step(Step);
        log.Calls.Clear();
        log.OnContact = (self, other, enter) =>
        {
            // Only enters act, so the exits caused by the handler do not run it again.
            if (!enter) return;
            if (other.Entity.Name.StartsWith("bullet")) other.Entity.SetActive(false);
            // The handler runs for both bullets but may destroy the bystander only once, hence the
            // check.
            if (bystander.IsAlive()) w.DestroyImmediate(bystander.Entity);
        };
        foreach (var b in bullets) b.Transform.Position = new Vector3(0.3f, 0, 0);
        w.Step(Step);
        // A second step gives the contacts ended by the callbacks time to settle before the counts
        // are read.
        w.Step(Step);
        Assert.Equal(0, w.Physics.PairCount);
        Assert.Equal(2, log.Calls.Count(c => c.StartsWith("enter bullet")));
        Assert.Equal(2, log.Calls.Count(c => c.StartsWith("exit bullet")));
        Assert.Equal(1, log.Calls.Count(c => c == "exit bystander"));
        // Every exit follows its enter.
        foreach (var b in bullets)
            Assert.True(log.Calls.IndexOf("enter " + b.Entity.Name) < log.Calls.IndexOf("exit " + b.Entity.Name));
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_creation_order()
    {
        var w = NewWorld();
        var zone = Box(w, Vector3.Zero, new Vector3(10, 2, 10), "zone", trigger: true);
        var log = zone.Entity.AddComponent<ContactLog>();
        // The names are out of alphabetical order, so sorting by name could not pass for creation
        // order.
        var names = new[] { "c", "a", "d", "b" };
        var movers = new List<SphereCollider>();
        foreach (var n in names)
        {
            var m = Sphere(w, new Vector3(50, 0, 0), 0.3f, n);
            Body(m, kinematic: true);
            movers.Add(m);
        }
        // The movers share one spot outside the zone, but none is a trigger, so this step logs
        // nothing.
        w.Step(Step);
        // Moved in reverse creation order: the calls still come in creation order.
        for (int i = movers.Count - 1; i >= 0; i--) movers[i].Transform.Position = new Vector3(i, 0, 0);
        w.Step(Step);
        Assert.Equal(names.Select(n => "enter " + n), log.Calls);
    }

    [Fact]
    public void Exceptions_in_a_callback_are_logged_and_the_others_still_run()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The world is built here and not by NewWorld, so that its log writes to the sink and
        // RethrowExceptions is left unset; a rethrown exception would end the test at the step.
        var w = new World(new WorldOptions { Log = log });
        var zone = Box(w, Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true);
        var zoneLog = zone.Entity.AddComponent<ContactLog>();
        zoneLog.OnContact = (_, _, _) => throw new InvalidOperationException("boom");
        var mover = Sphere(w, new Vector3(20, 0, 0), 0.5f, "mover");
        Body(mover, kinematic: true);
        var moverLog = mover.Entity.AddComponent<ContactLog>();
        mover.Transform.Position = Vector3.Zero;
        w.Step(Step);
        // The zone's handler threw for this same contact, yet the mover must still get its call.
        Assert.Equal(new[] { "enter zone" }, moverLog.Calls);
        Assert.Contains(sink.Lines(LogLevel.Error), l => l.Contains("ContactLog on 'zone' failed on trigger enter") && l.Contains("boom"));
    }
}
