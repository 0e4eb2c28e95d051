/*
 * Checks the small gameplay components one at a time: floor snapping, child switching, contact and
 * input actions, followers, spawners, lifetimes, random appliers and movers. Each test builds its
 * own `KitFixture` world, adds the component, sets its fields, moves time on with `Step` or
 * `Seconds` and reads transforms, counters or recorded errors. Fields that a component reads while
 * starting are set inside a `Batch`, which holds that start-up back until the batch closes. Random
 * ranges are mostly given two equal ends, which makes their results exact.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Common;
using Kestrow.Core;
using Kestrow.Gameplay;

namespace Vandrel.Game.Tests.Components;

public class FloorAndSwitcherTests
{
    /// <summary>
    /// The cell size is 40 on x and z: 85 / 40 = 2.125 keeps 2 cells, giving 80, and -85 keeps -2
    /// cells, giving -80, where rounding down would give -120. The formation's height of 3 is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(85f, -12f, 80f, 0f)]
    [InlineData(-85f, 41f, -80f, 40f)] // towards zero on both sides
    [InlineData(39.9f, 40f, 0f, 40f)]
    public void The_floor_snaps_to_the_grid_cell_of_the_formation(float x, float z, float snappedX, float snappedZ)
    {
        using var f = new KitFixture();
        var formation = f.World.CreateEntity("Formation", new Vector3(x, 3f, z)).AddComponent<FormationComponent>();
        var floor = f.World.CreateEntity("Floor").AddComponent<SurfaceGenerator>();
        f.Step(4);
        Assert.Equal(new Vector3(snappedX, 0f, snappedZ), floor.Transform.Position);
        Assert.Equal(floor.Transform.Position, floor.SnapCalculate(formation.Transform.Position));
    }

    [Fact]
    public void A_floor_axis_without_a_cell_size_follows_instead_of_breaking()
    {
        using var f = new KitFixture();
        var floor = f.World.CreateEntity("Floor").AddComponent<SurfaceGenerator>();
        floor.Grid = new Vector3(0f, 0f, 40f);
        // A zero cell size would mean dividing by zero, so x passes through as 12.5, while z still
        // snaps: 55 / 40 keeps one cell, giving 40. Height comes out as 0 and is not copied from
        // the input.
        Assert.Equal(new Vector3(12.5f, 0f, 40f), floor.SnapCalculate(new Vector3(12.5f, 1f, 55f)));
    }

    /// <summary>
    /// The expected child matches factor times four children, rounded down and held within 0 to 3:
    /// 0.5 gives 2, 0.24 gives 0.96 and so 0, and a factor of 1 gives 4, held to 3.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 3)]
    [InlineData(1f, 3)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(0.24f, 0)]
    public void The_factor_switcher_shows_exactly_one_child(float factor, int shown)
    {
        using var f = new KitFixture();
        var e = f.World.CreateEntity("Switcher");
        for (int i = 0; i < 4; i++) f.World.CreateEntity("Child " + i, e.Transform);
        var switcher = e.AddComponent<FactorGameObjectSwitcher>();
        switcher.factor = factor;
        f.Step();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), Enumerable.Range(0, 4).Select(i => e.Transform.GetChild(i).Entity.ActiveSelf));
    }

    /// <summary>
    /// Counting from the top takes the first children, otherwise the last ones. The count is held
    /// within 0 to 5, so 7 shows all five and -3 shows none.
    /// </summary>
    [Theory]
    [InlineData(false, 2, new[] { 3, 4 })]
    [InlineData(false, 7, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(true, 2, new[] { 0, 1 })]
    [InlineData(true, -3, new int[0])]
    public void The_sibling_activator_shows_the_first_or_last_n_children(bool fromTop, int n, int[] shown)
    {
        using var f = new KitFixture();
        var e = f.World.CreateEntity("Row");
        for (int i = 0; i < 5; i++) f.World.CreateEntity("Child " + i, e.Transform);
        var activator = e.AddComponent<NumericSiblingActivator>();
        activator._isFromTopToBottom = fromTop;
        activator.ActiveChildrenCount = n;
        Assert.Equal(shown, Enumerable.Range(0, 5).Where(i => e.Transform.GetChild(i).Entity.ActiveSelf));
        // The property reads back the number really shown, not the number asked for: setting 7
        // reads 5.
        Assert.Equal(shown.Length, activator.ActiveChildrenCount);
    }

    [Fact]
    public void The_random_children_switcher_leaves_exactly_one_child_on()
    {
        using var f = new KitFixture();
        var e = f.World.CreateEntity("Variants");
        for (int i = 0; i < 3; i++) f.World.CreateEntity("Look " + i, e.Transform);
        var switcher = e.AddComponent<RandomChildrenSwitcher>();
        f.Step();
        var on = Enumerable.Range(0, 3).Select(i => e.Transform.GetChild(i).Entity).Where(c => c.ActiveSelf).ToArray();
        // Comparing the whole list with a single entry checks both that one child is on and that
        // it is the one the switcher reports.
        Assert.Equal(new[] { switcher.ActiveGameObject }, on);
    }

    /// <summary>
    /// Top means the end of the array here: from the top, two bodies are 2 and 3, otherwise 0 and
    /// 1. That is the reverse of the sibling activator, where the top is the first child. Asking
    /// for 9 releases all four.
    /// </summary>
    [Theory]
    [InlineData(false, 2, new[] { 0, 1 })]
    [InlineData(true, 2, new[] { 2, 3 })]
    [InlineData(false, 9, new[] { 0, 1, 2, 3 })]
    public void The_rigidbody_handler_lets_the_chosen_bodies_fall_and_holds_the_rest(bool fromTop, int n, int[] released)
    {
        using var f = new KitFixture();
        var e = f.World.CreateEntity("Stack");
        var bodies = new Rigidbody[4];
        for (int i = 0; i < 4; i++) bodies[i] = f.World.CreateEntity("Piece " + i, e.Transform).AddComponent<Rigidbody>();
        ChildNumericRigidbodyHandler handler;
        using (f.World.Batch())
        {
            handler = e.AddComponent<ChildNumericRigidbodyHandler>();
            handler._children = bodies;
            handler._isFromTop = fromTop;
        }
        // The bodies are held as soon as the batch closes, without a step, so none can start to
        // fall before a count is set.
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        var seen = new List<Rigidbody>();
        handler.SetNonKinematicCount(n, seen.Add);
        Assert.Equal(released, Enumerable.Range(0, 4).Where(i => !bodies[i].IsKinematic));
        // The callback must run once for each body released, not once for each body asked for.
        Assert.Equal(released.Length, seen.Count);
    }
}

public class ActionAndInteractorTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Entering_as_the_player_runs_the_action_once_or_every_time(bool once, int expected)
    {
        using var f = new KitFixture();
        var pad = f.TriggerBox("Pad", Vector3.Zero);
        var action = pad.AddComponent<DoActionOnPlayerEnter>();
        action._once = once;
        int runs = 0;
        action._action.Add(() => runs++);
        for (int i = 0; i < 3; i++)
        {
            f.Touch(Vector3.Zero);
            // Leaving between touches makes each touch a new entry; a player who stayed inside
            // would enter only once.
            f.Leave();
        }
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Something_that_is_not_the_player_sets_nothing_off()
    {
        using var f = new KitFixture();
        var pad = f.TriggerBox("Pad", Vector3.Zero);
        int runs = 0;
        pad.AddComponent<DoActionOnPlayerEnter>()._action.Add(() => runs++);
        var target = f.World.CreateEntity("Lamp");
        target.SetActive(false);
        var activity = pad.AddComponent<SetActivityOnPlayerEnter>();
        activity._target = target;
        activity._activityStateOnPlayerEnter = true;
        using (f.World.Batch())
        {
            var crate = f.World.CreateEntity("Crate", new Vector3(0, 0, 0.2f));
            // A kinematic crate stays where it is put, 0.2 from the pad's centre, so it keeps
            // overlapping the pad for both steps instead of falling out.
            crate.AddComponent<Rigidbody>().IsKinematic = true;
            crate.AddComponent<SphereCollider>().Radius = 0.4f;
        }
        f.Step(2);
        Assert.Equal(0, runs);
        Assert.False(target.ActiveSelf);
        // The player's touch is the control: it proves the pad works, so the silence before it was
        // due to who was touching.
        f.Touch(Vector3.Zero);
        Assert.Equal(1, runs);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_player_contact_with_the_finish_wins_and_shows_its_win_object()
    {
        using var f = new KitFixture();
        var shown = f.World.CreateEntity("Confetti");
        shown.SetActive(false);
        var finish = f.TriggerBox("Finish", Vector3.Zero).AddComponent<Finish>();
        finish._activateOnWin = shown;
        f.Touch(Vector3.Zero);
        f.Leave();
        f.Touch(Vector3.Zero);
        // The second touch must not push a second win, so the recorded states hold a single entry.
        Assert.Equal(new[] { "win" }, f.States);
        Assert.True(shown.ActiveSelf);
        Assert.Empty(f.Game.Errors);
    }

    /// <summary>
    /// Records who was accepted, while the base class decides which contacts count and stops after
    /// the first. `Type` can be changed after the component is added because the property reads it
    /// on each call.
    /// </summary>
    private sealed class Counter : OnceMultiObjectInteractor
    {
        public InteractionType Type = InteractionType.Both;
        public readonly List<string> Met = new();
        public override InteractionType InteractionType => Type;
        protected override bool CanInteract(Entity other) => other.Name != "Ghost";
        protected override void OnInteract(Entity other) => Met.Add(other.Name);
    }

    [Theory]
    [InlineData(InteractionType.Trigger, true, false)]
    [InlineData(InteractionType.Collision, false, true)]
    [InlineData(InteractionType.Both, true, true)]
    public void A_one_shot_interactor_listens_to_its_kind_of_contact_and_takes_only_the_first_accepted(InteractionType type, bool byTrigger, bool bySolid)
    {
        using var f = new KitFixture();
        var counter = f.TriggerBox("Gate", Vector3.Zero).AddComponent<Counter>();
        counter.Type = type;
        var ghost = f.World.CreateEntity("Ghost").AddComponent<SphereCollider>();
        var solid = f.World.CreateEntity("Crate").AddComponent<SphereCollider>();
        // The refused ghost comes first to show that a rejected contact does not use up the single
        // chance. Collisions are reported by direct call, so no physics is needed for them.
        counter.OnCollisionContact(ghost);
        counter.OnCollisionContact(solid);
        f.Touch(Vector3.Zero);
        counter.OnCollisionContact(solid);
        // With `Both`, the crate arrives before the player and takes the only place. With
        // `Trigger`, the crate's contacts are not heard and the player is taken. The last crate
        // contact must add nothing in any case.
        var expected = bySolid ? new[] { "Crate" } : byTrigger ? new[] { "Player" } : Array.Empty<string>();
        Assert.Equal(expected, counter.Met);
    }

    [Fact]
    public void An_action_on_start_waits_its_delay_in_game_time()
    {
        using var f = new KitFixture();
        var start = f.World.CreateEntity("Later").AddComponent<DoActionOnStart>();
        // Both ends of the range are 1, so the wait is one second whatever is picked between them.
        start.delay = new Vector2(1f, 1f);
        int runs = 0;
        start.action.Add(() => runs++);
        f.World.Time.TimeScale = 0f;
        // With the time scale at zero these two seconds must not count towards the delay; if they
        // did, the action would run at once when time resumes.
        f.Seconds(2f);
        Assert.Equal(0, runs);
        f.World.Time.TimeScale = 1f;
        f.Seconds(1.05f);
        Assert.Equal(1, runs);
        f.Seconds(2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Keys_and_taps_run_their_actions_on_the_frame_they_go_down()
    {
        using var f = new KitFixture();
        var key = f.World.CreateEntity("Key").AddComponent<DoActionOnKeyDown>();
        key.keyCode = Key.K;
        var tap = f.World.CreateEntity("Tap").AddComponent<DoActionOnTap>();
        int keys = 0, taps = 0;
        key.action.Add(() => keys++);
        tap.action.Add(() => taps++);
        for (int frame = 0; frame < 3; frame++)
        {
            // Each round starts a new input frame with key and pointer still held, so only the
            // first round counts as going down.
            f.World.Input.BeginFrame();
            f.World.Input.SetKey(Key.K, true);
            f.World.Input.SetPointer(new Vector2(10, 10), true);
            f.Step();
        }
        Assert.Equal(1, keys);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Destroy_on_postgame_removes_its_entity_after_the_delay_once_the_level_ends()
    {
        using var f = new KitFixture();
        var leftover = f.World.CreateEntity("Spawner").AddComponent<DestroyOnPostgame>();
        leftover._delay = 0.5f;
        // Twice the delay passes during play without effect, because the wait starts only when the
        // level ends.
        f.Seconds(1f);
        Assert.False(leftover.Entity.IsDestroyed);
        f.Machine.Push(new LoseState());
        f.Seconds(0.4f);
        Assert.False(leftover.Entity.IsDestroyed);
        // 0.6 seconds after the loss, the delay of 0.5 has passed.
        f.Seconds(0.2f);
        Assert.True(leftover.Entity.IsDestroyed);
    }
}

public class FollowerTests
{
    [Fact]
    public void A_hook_keeps_its_offset_on_the_followed_axes_and_goes_with_its_target()
    {
        using var f = new KitFixture();
        var target = f.World.CreateEntity("Target", new Vector3(1, 0, 1));
        var parent = f.World.CreateEntity("Parent", new Vector3(0, 0, 0));
        TransformHook hook;
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Hook", new Vector3(1, 2, 3), parent.Transform);
            hook = e.AddComponent<TransformHook>();
            hook.target = target.Transform;
            hook._followAxes = new Vector3(1, 0, 1);
        }
        f.Step();
        // The hook leaves its parent when it starts, so the parent's movement cannot be added to
        // the followed one.
        Assert.Null(hook.Transform.Parent);
        target.Transform.Position = new Vector3(5, 7, -4);
        f.Step();
        // The offset at the start is (1, 2, 3) - (1, 0, 1) = (0, 2, 2). On the followed axes x
        // becomes 5 + 0 and z becomes -4 + 2, while y is not followed and stays 2.
        Assert.Equal(new Vector3(5, 2, -2), hook.Transform.Position);
        f.World.Destroy(target);
        f.Step(2);
        Assert.True(hook.Entity.IsDestroyed);
    }

    [Fact]
    public void A_player_hook_follows_the_scene_player()
    {
        using var f = new KitFixture();
        // The ring is placed one unit above where the player waits, and that offset is what has to
        // survive the move: (3, 0, 4) becomes (3, 1, 4).
        var hook = f.World.CreateEntity("Ring", KitFixture.Far + new Vector3(0, 1, 0)).AddComponent<PlayerHook>();
        f.Step();
        f.Player.Transform.Position = new Vector3(3, 0, 4);
        f.Step();
        Assert.Equal(new Vector3(3, 1, 4), hook.Transform.Position);
    }

    [Fact]
    public void A_smoothed_hook_closes_in_without_overshooting()
    {
        using var f = new KitFixture();
        var target = f.World.CreateEntity("Target");
        var hook = f.World.CreateEntity("Hook").AddComponent<TransformHook>();
        hook.target = target.Transform;
        hook.FollowSmoothness = 0.2f;
        // The hook needs one frame with the target at rest to take its offset, here zero, before
        // the target jumps.
        f.Step();
        target.Transform.Position = new Vector3(10, 0, 0);
        var xs = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            xs.Add(hook.Transform.Position.X);
        }
        Assert.True(xs[0] > 0f && xs[0] < 5f);
        // Each position is compared with the one after it, so moving back even for one frame
        // fails, as does passing the target at 10.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second >= p.First && p.Second <= 10f));
        Assert.Equal(10f, xs[^1], 1);
    }

    [Theory]
    [InlineData(Axis.Y, false, 90f)]
    [InlineData(Axis.Y, true, 90f)]
    public void A_rotator_turns_at_its_speed_in_degrees_a_second(Axis axis, bool local, float speed)
    {
        using var f = new KitFixture();
        Rotator rotator;
        using (f.World.Batch())
        {
            rotator = f.World.CreateEntity("Spinner").AddComponent<Rotator>();
            rotator._axis = axis;
            rotator._speed = speed;
            rotator._isLocal = local;
        }
        f.World.Step(30, 1f / 60f);
        // Thirty frames of a sixtieth are half a second, and 90 degrees a second gives 45. The
        // spinner has no parent and starts unturned, so local and world rotation agree.
        Assert.Equal(45f, rotator.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_freezer_holds_its_frozen_axes_and_rotation()
    {
        using var f = new KitFixture();
        TransformFreezer freezer;
        using (f.World.Batch())
        {
            freezer = f.World.CreateEntity("Frozen", new Vector3(1, 2, 3)).AddComponent<TransformFreezer>();
            freezer.freezeY = true;
            freezer.freezeRotation = true;
        }
        freezer.Transform.Position = new Vector3(5, 9, 6);
        freezer.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
        f.Step();
        // Only y is held, at the 2 it had when the freezer started; x and z keep the new values.
        // The rotation goes back to the starting one.
        Assert.Equal(new Vector3(5, 2, 6), freezer.Transform.Position);
        Assert.Equal(Quaternion.Identity, freezer.Transform.Rotation);
    }
}

public class SpawnerAndLifetimeTests
{
    private const string Template = "Test.Spawned";

    /// <summary>
    /// The spawned entity is named after its template, which is how the tests find and count the
    /// results.
    /// </summary>
    private static void RegisterTemplate(KitFixture f) => f.World.Templates.Set(Template, w => w.CreateEntity(Template));

    /// <summary>
    /// Looks only at root entities, so anything spawned as a child has to be counted through its
    /// parent instead.
    /// </summary>
    private static int Spawned(KitFixture f) => f.World.Roots.Count(e => e.Name == Template && !e.IsDestroyed);

    [Fact]
    public void A_time_spawner_spawns_at_once_then_a_delay_apart_at_its_place()
    {
        using var f = new KitFixture();
        RegisterTemplate(f);
        var spawner = f.World.CreateEntity("Spawner", new Vector3(2, 0, 3)).AddComponent<TimeSpawner>();
        spawner.spawnTemplate = Template;
        spawner._delayBetweenSpawns = new Vector2(1f, 1f);
        f.Step();
        Assert.Equal(1, Spawned(f));
        Assert.Equal(new Vector3(2, 0, 3), f.World.FindEntity(Template)!.Transform.Position);
        f.Seconds(0.9f);
        Assert.Equal(1, Spawned(f));
        // 1.1 seconds after the first spawn, the one-second delay has passed once.
        f.Seconds(0.2f);
        Assert.Equal(2, Spawned(f));
    }

    [Fact]
    public void A_time_spawn_trigger_spawns_once_after_its_delay_as_a_child_of_the_spawner()
    {
        using var f = new KitFixture();
        RegisterTemplate(f);
        var e = f.World.CreateEntity("Spawner", new Vector3(1, 0, 0));
        var prefabs = e.AddComponent<PrefabSpawner>();
        prefabs._prefabs.Add(Template);
        e.AddComponent<TimeSpawnTrigger>()._delayBetweenSpawns = 0.5f;
        f.Seconds(0.4f);
        Assert.Equal(0, e.Transform.ChildCount);
        // At 3.4 seconds a repeating trigger with a delay of 0.5 would have spawned six times; a
        // single child shows that it fires once.
        f.Seconds(3f);
        Assert.Equal(1, e.Transform.ChildCount);
        Assert.Equal(new Vector3(1, 0, 0), e.Transform.GetChild(0).Position);
    }

    [Fact]
    public void A_clone_spawner_needs_children_that_are_templates()
    {
        // Rethrowing lets a component's failure come out of `Step`, where the test can catch it,
        // instead of ending up in the error list.
        using var f = new KitFixture(rethrow: true);
        RegisterTemplate(f);
        var empty = f.World.CreateEntity("Empty").AddComponent<CloneSpawner>();
        var error = Assert.Throws<InvalidOperationException>(() => f.Step());
        Assert.Equal("No children in spawner!", error.Message);
        // The failing spawner is removed so that it cannot disturb the next step.
        f.World.Destroy(empty.Entity);

        var e = f.World.CreateEntity("Clones");
        // The child that serves as the template is itself made from a registered one and switched
        // off, so it stays a pattern and is not part of the scene.
        f.World.Instantiate(Template, e.Transform).SetActive(false);
        var clones = e.AddComponent<CloneSpawner>();
        f.Step();
        var made = clones.Spawn();
        Assert.Equal(Template, made.Name);
        Assert.Equal(e.Transform, made.Transform.Parent);
    }

    [Fact]
    public void A_spawn_trigger_without_a_spawner_says_so()
    {
        using var f = new KitFixture();
        var trigger = f.World.CreateEntity("Lonely").AddComponent<SpawnTrigger>();
        trigger.Trigger();
        // A missing spawner is recorded as an error that names the entity, and the caller is not
        // interrupted.
        Assert.Contains(f.Game.Errors, e => e.Contains("'Lonely' has no spawner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_zero_lifetime_lives_on_and_a_set_one_kills_on_time()
    {
        using var f = new KitFixture();
        Lifetimer forever;
        using (f.World.Batch())
        {
            forever = f.World.CreateEntity("Forever").AddComponent<Lifetimer>();
            // Zero means no time limit, not immediate death.
            forever.lifetime = Vector2.Zero;
        }
        f.Seconds(5f);
        Assert.False(forever.Entity.IsDestroyed);

        Lifetimer timed;
        using (f.World.Batch())
        {
            timed = f.World.CreateEntity("Timed").AddComponent<Lifetimer>();
            timed.lifetime = new Vector2(2f, 2f);
        }
        // Checking at 1.9 and 2.1 seconds brackets the lifetime of 2 without depending on the
        // exact frame.
        f.Seconds(1.9f);
        Assert.False(timed.Entity.IsDestroyed);
        f.Seconds(0.2f);
        Assert.True(timed.Entity.IsDestroyed);
    }

    [Fact]
    public void A_lifetimer_on_something_with_health_kills_it_through_its_health_once()
    {
        using var f = new KitFixture();
        Entity e;
        Health health;
        using (f.World.Batch())
        {
            e = f.World.CreateEntity("Mortal");
            health = e.AddComponent<Health>();
            health._maxPoints = 5f;
            e.AddComponent<Lifetimer>().lifetime = new Vector2(1f, 1f);
        }
        int died = 0;
        // Counting deaths shows that the end goes through `Health`, so its listeners hear about
        // it, and that it is reported once although the entity is destroyed as well.
        health.Died += () => died++;
        f.Seconds(1.2f);
        Assert.Equal(1, died);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void A_fadeout_lifetimer_starts_fading_after_its_wait_and_is_clear_when_it_dies()
    {
        using var f = new KitFixture();
        var canvas = Ui.CreateCanvas(f.World, "Canvas");
        Image image;
        using (f.World.Batch())
        {
            image = Ui.CreateImage("Note", canvas.Transform, new Vector2(10, 10));
            var timer = image.Entity.AddComponent<FadeoutLifetimer>();
            timer.lifetime = new Vector2(2f, 2f);
        }
        f.Seconds(0.45f);
        Assert.Equal(1f, image.Alpha);
        f.Seconds(0.8f);
        // The checks fall at 0.45, 1.25 and 1.95 seconds of a 2-second life: still fully opaque,
        // partly faded, then almost clear.
        Assert.InRange(image.Alpha, 0.05f, 0.95f);
        f.Seconds(0.7f);
        // Being destroyed a little early is accepted too, because the last check falls so close to
        // the end.
        Assert.True(image.Entity.IsDestroyed || image.Alpha < 0.05f);
    }
}

public class RandomApplierTests
{
    /// <summary>
    /// The factor is fixed at 2. Relative scaling multiplies the entity's own (1, 2, 3) into (2, 4,
    /// 6); otherwise it multiplies one, giving 2 on each axis.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 4f, 6f)]
    [InlineData(false, 2f, 2f, 2f)]
    public void A_random_scale_multiplies_the_own_scale_when_relative_and_one_otherwise(bool relative, float x, float y, float z)
    {
        using var f = new KitFixture();
        RandomScaleApplier scale;
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Scaled");
            e.Transform.LocalScale = new Vector3(1, 2, 3);
            scale = e.AddComponent<RandomScaleApplier>();
            scale._scaleRange = new Vector2(2f, 2f);
            scale._isRelative = relative;
        }
        f.Step();
        Assert.Equal(new Vector3(x, y, z), scale.Transform.LocalScale);
    }

    [Fact]
    public void Random_shifts_and_turns_stay_on_their_axes_and_within_their_amplitude()
    {
        using var f = new KitFixture();
        var shifted = new List<RandomSwiftApplier>();
        var turned = new List<RandomRotationApplier>();
        using (f.World.Batch())
        {
            for (int i = 0; i < 20; i++)
            {
                var e = f.World.CreateEntity("Prop " + i, new Vector3(0, 1, 0));
                var swift = e.AddComponent<RandomSwiftApplier>();
                swift._amplitude = 0.5f;
                // The axes act as factors on the amplitude of 0.5: up to 0.5 either way on x,
                // nothing on y, and up to 1 on z.
                swift._axes = new Vector3(1f, 0f, 2f);
                shifted.Add(swift);
                var turn = e.AddComponent<RandomRotationApplier>();
                turn._amplitude = 30f;
                turn._axes = new Vector3(0f, 1f, 0f);
                turned.Add(turn);
            }
        }
        f.Step();
        Assert.All(shifted, s =>
        {
            var p = s.Transform.Position;
            Assert.InRange(p.X, -0.5f, 0.5f);
            Assert.Equal(1f, p.Y);
            Assert.InRange(p.Z, -1f, 1f);
        });
        // The range checks would also pass if nothing moved, so at least one of the twenty props
        // must have shifted.
        Assert.Contains(shifted, s => s.Transform.Position.Z != 0f);
        Assert.All(turned, t =>
        {
            var forward = t.Transform.Forward;
            // Turning only about y keeps the forward direction level. The extra 0.01 degree below
            // allows for rounding.
            Assert.Equal(0f, forward.Y, 4);
            Assert.True(MathUtil.Angle(Vector3.UnitZ, forward) <= 30.01f);
        });
    }

    [Fact]
    public void An_explosion_push_waits_for_its_enabling_then_throws_the_pieces_away_from_its_origin()
    {
        using var f = new KitFixture();
        var root = f.World.CreateEntity("Stack");
        var left = f.World.CreateEntity("Left", new Vector3(-1, 0, 0), root.Transform).AddComponent<Rigidbody>();
        var right = f.World.CreateEntity("Right", new Vector3(1, 0, 0), root.Transform).AddComponent<Rigidbody>();
        // Without gravity the push is the only thing that can give the pieces speed, so zero
        // before it is exact.
        left.UseGravity = right.UseGravity = false;
        ExplosionForceApplier blast;
        using (f.World.Batch())
        {
            blast = root.AddComponent<ExplosionForceApplier>();
            blast._force = new Vector2(5f, 5f);
            blast._radius = new Vector2(4f, 4f);
            // Disabled before the batch closes, the blast gets no chance to fire on start-up.
            blast.Enabled = false;
        }
        f.Step();
        Assert.Equal(Vector3.Zero, left.Velocity);
        blast.Enabled = true;
        f.Step();
        // The blast is centred on the stack's origin, between the pieces at -1 and 1 and well
        // within its radius of 4, so they must fly apart.
        Assert.True(left.Velocity.X < 0f && right.Velocity.X > 0f);
    }

    [Fact]
    public void A_rigid_rotator_turns_its_body()
    {
        using var f = new KitFixture();
        Rotator rotator;
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Wheel");
            var body = e.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            rotator = e.AddComponent<Rotator>();
            rotator._axis = Axis.Y;
            rotator._speed = 90f;
            rotator._useRigidbody = true;
            rotator._updateType = UpdateType.EveryPhysicsStep;
        }
        f.Seconds(0.5f);
        // Half a second at 90 degrees gives 45. The margin of 5 is there because physics steps
        // need not line up with the requested time.
        Assert.InRange(rotator.Transform.EulerAngles.Y, 40f, 50f);
    }
}

public class FloorLookAndMoverTests
{
    [Fact]
    public void The_floor_takes_one_ground_colour_of_the_settings_for_all_its_renderers()
    {
        using var f = new KitFixture();
        var colours = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) };
        // The colours have to be in the settings before the floor is created, since it picks one
        // as it starts and no step follows before the checks.
        Kestrow.Utilities.CommonGameplayFacade._gameData!.groundMaterials = colours;
        var a = f.World.CreateEntity("Tile A").AddComponent<MeshRenderer>();
        var b = f.World.CreateEntity("Tile B").AddComponent<MeshRenderer>();
        SurfaceMaterialRandom look;
        using (f.World.Batch())
        {
            look = f.World.CreateEntity("Floor").AddComponent<SurfaceMaterialRandom>();
            look.meshRenderers = new[] { a, b };
        }
        Assert.Contains(look.currentMaterial, colours);
        Assert.Equal(look.currentMaterial, a.Color);
        Assert.Equal(look.currentMaterial, b.Color);
    }

    [Fact]
    public void A_rotation_ignorer_goes_where_its_parent_goes_but_does_not_turn_with_it()
    {
        using var f = new KitFixture();
        var parent = f.World.CreateEntity("Parent");
        var child = f.World.CreateEntity("Label", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 1);
        var ignorer = child.AddComponent<RotationIgnorer>();
        // The ignorer takes its offset on this frame, while the parent is still unmoved and
        // unturned.
        f.Step();
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        f.Step();
        // The offset (0, 2, 1) is simply added to the new position. Had it turned with the parent,
        // its z of 1 would have swung onto the x axis.
        Assert.Equal(new Vector3(5, 2, 1), ignorer.Transform.Position);
        Assert.Equal(Quaternion.Identity, ignorer.Transform.Rotation);
    }

    [Fact]
    public void An_axis_mover_moves_only_while_it_may()
    {
        using var f = new KitFixture();
        AxisMover mover;
        using (f.World.Batch())
        {
            mover = f.World.CreateEntity("Balloon").AddComponent<AxisMover>();
            mover._axis = Vector3.UnitY;
            mover._speed = 2f;
        }
        f.World.Step(60, 1f / 60f);
        Assert.Equal(2f, mover.Transform.Position.Y, 3);
        mover.canMove = false;
        // Another second would add two more units, so an unchanged height shows that the flag
        // stops the mover.
        f.World.Step(60, 1f / 60f);
        Assert.Equal(2f, mover.Transform.Position.Y, 3);
    }
}

public class CallListTests
{
    [Fact]
    public void A_call_list_runs_in_order_and_a_failing_call_is_reported_by_the_component_that_ran_it()
    {
        using var f = new KitFixture();
        var calls = new List<string>();
        var key = f.World.CreateEntity("Bell").AddComponent<DoActionOnKeyDown>();
        key.keyCode = Key.B;
        // `Add` returns the list, so calls can be chained, and they run in the order they were
        // added.
        key.action.Add(() => calls.Add("first")).Add(() => calls.Add("second"));
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.B, true);
        f.Step();
        Assert.Equal(new[] { "first", "second" }, calls);

        key.action.Add(() => throw new InvalidOperationException("the bell is cracked"));
        f.World.Input.BeginFrame();
        // The key must be up for one frame, or pressing it again would not count as going down.
        f.World.Input.SetKey(Key.B, false);
        f.Step();
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.B, true);
        f.Step();
        Assert.Contains(f.Game.Errors, e => e.Contains("DoActionOnKeyDown", StringComparison.Ordinal) && e.Contains("the bell is cracked", StringComparison.Ordinal));
        // The failing call is third in the list, so the first two have run a second time before it
        // throws, giving 2 + 2 = 4.
        Assert.Equal(4, calls.Count);
    }
}
