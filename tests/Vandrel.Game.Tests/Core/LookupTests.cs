/*
 * Exercises component lookups, cached and lazily created services, delayed activity switches,
 * layer and hierarchy helpers, and the routine and tween resolver. Tests that need a world create
 * their own GameFixture and dispose it at the end, so entities and logged errors do not carry
 * over. Time moves only through World.Step, which makes each delay an exact sum of steps and also
 * carries out deferred destruction. Some failures throw and others only add a line to f.Errors,
 * and the assertions pin down which kind each helper uses.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Core;

public class Marker : Component { }

public class Probe : SmartScript { }

public class AllocProbe : SmartScriptAlloc { }

/// <summary>
/// The counters are static, so they outlive the instance and can still be read after its release.
/// Release calls the base last, because the base does the actual giving up of the instance.
/// </summary>
public class Crate : GlobalObject<Crate>
{
    public static int Inits, Releases;
    protected override void Init() => Inits++;
    public override void Release() { Releases++; base.Release(); }
}

public class LookupTests
{
    [Fact]
    public void Missing_required_component_raises_the_single_not_found_text()
    {
        using var f = GameFixture.Create();
        var probe = f.Add<Probe>("Hero");
        // A miss throws here only because canBeNull is passed as false; the last assertion shows
        // that the default returns null. The message carries the full type name and the entity
        // name.
        var ex = Assert.Throws<MissingComponentException>(() => probe.Get<Player>(canBeNull: false));
        Assert.Equal("Single NOT found Kestrow.Player for Hero!", ex.Message);
        var ex2 = Assert.Throws<MissingComponentException>(() => probe.Entity.ChildrenGet<Marker>(false));
        Assert.Equal("Single NOT found Vandrel.Game.Tests.Core.Marker for Hero!", ex2.Message);
        Assert.Null(probe.Get<Player>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Array_lookups_of_absent_components_return_an_empty_array(bool canBeNull)
    {
        using var f = GameFixture.Create();
        var probe = f.Add<Probe>("Hero");
        // The flag makes no difference to array forms: even with false, a miss gives an empty
        // array instead of an exception, so callers can loop over the result without a null check.
        Assert.Empty(probe.Gets<Marker>(canBeNull));
        Assert.Empty(probe.ChildrenGets<Marker>(canBeNull));
        Assert.Empty(probe.Finds<Marker>(canBeNull));
    }

    [Fact]
    public void Own_components_are_found_when_inactive_but_children_and_scene_searches_skip_inactive_entities()
    {
        using var f = GameFixture.Create();
        var root = f.Entity("Root");
        var probe = root.AddComponent<Probe>();
        var child = f.Entity("Child", root);
        child.AddComponent<Marker>();
        var grandChild = f.Entity("GrandChild", child);
        grandChild.AddComponent<Marker>();

        // Both markers count, the child's and the grandchild's, so the search goes deeper than one
        // level. The scene search then returns the child's, the one nearer the root.
        Assert.Equal(2, probe.ChildrenGets<Marker>().Length);
        Assert.Same(child.GetComponent<Marker>(), probe.Find<Marker>());
        Assert.Same(probe, grandChild.ParentGet<Probe>());

        // Switching off the child also makes the grandchild inactive in the hierarchy, although
        // its own flag stays on. That is why both markers drop out of the searches below.
        child.SetActive(false);
        Assert.Null(probe.ChildrenGet<Marker>());
        Assert.Empty(probe.Finds<Marker>());
        // A lookup on the entity's own components ignores activity, and the recursive parent
        // lookup still climbs from GrandChild past the inactive Child to Root.
        Assert.NotNull(child.Get<Marker>());
        Assert.Same(probe, grandChild.Transform.ParentGetRecursive<Probe>());
    }

    [Fact]
    public void Array_form_with_an_action_runs_it_for_each_in_order()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("E");
        var probe = e.AddComponent<Probe>();
        var m1 = e.AddComponent<Marker>();
        var m2 = e.AddComponent<Marker>();
        var seen = new List<Marker>();
        // The callback and the returned array must agree: both hold the two markers in the order
        // in which they were added.
        var result = probe.Gets<Marker>(seen.Add);
        Assert.Equal(new[] { m1, m2 }, seen);
        Assert.Equal(new[] { m1, m2 }, result);
    }

    [Fact]
    public void A_cached_miss_stays_a_miss_until_bypassed()
    {
        using var f = GameFixture.Create();
        var probe = f.Add<AllocProbe>("Probe");
        // This first lookup finds nothing and stores that result, which is what the next two
        // lookups depend on.
        Assert.Null(probe.Get<Marker>(canBeNull: true));
        probe.Entity.AddComponent<Marker>();
        // The marker now exists, yet the stored miss answers. CanBeNull() only tolerates the miss,
        // while NoAlloc() on the next line skips the stored result and searches the entity.
        Assert.Null(probe.CanBeNull().Get<Marker>());
        Assert.NotNull(probe.NoAlloc().Get<Marker>());
        // The one-shot switches reset: the cached miss is back and a plain call tolerates nothing.
        Assert.Null(probe.Get<Marker>(canBeNull: true));
        // Unlike a plain Get on Probe, a plain Get on this base throws on a miss, and its message
        // names neither type nor entity.
        var ex = Assert.Throws<MissingComponentException>(() => probe.Get<Player>());
        Assert.Equal("Component was not found!", ex.Message);
    }

    [Fact]
    public void With_allocation_off_every_lookup_searches_again()
    {
        using var f = GameFixture.Create();
        // With this switch off the first miss is not remembered, so the same call finds the marker
        // as soon as it has been added.
        f.Core.allocationEnabled = false;
        var probe = f.Add<AllocProbe>("Probe");
        Assert.Null(probe.Get<Marker>(true));
        probe.Entity.AddComponent<Marker>();
        Assert.NotNull(probe.Get<Marker>(true));
    }

    [Fact]
    public void FindLazy_creates_a_missing_service_with_the_runtime_suffix()
    {
        using var f = GameFixture.Create();
        // Nothing in the world provides the service, so the call builds an entity named after the
        // type plus the suffix. The second call below must find that entity, not make another.
        var machine = LazySugar.FindLazy<GameStateMachine>();
        Assert.NotNull(machine);
        Assert.Equal("GameStateMachine [created at runtime]", machine!.Entity.Name);
        Assert.Same(machine, LazySugar.FindLazy<GameStateMachine>());
        // The facade properties create their services in the same way: the test adds neither a
        // database nor a resolver, yet both names carry the suffix.
        var db = CommonGameplayFacade._db!;
        Assert.Equal("GameProgressionDatabase [created at runtime]", db.Entity.Name);
        Assert.Equal("RoutineResolver [created at runtime]", CommonGameplayFacade._routineResolver!.Entity.Name);
    }

    [Fact]
    public void FindLazy_with_runtime_creation_off_returns_none()
    {
        using var f = GameFixture.Create();
        f.Core.lazyRuntimeCreationEnabled = false;
        Assert.Null(LazySugar.FindLazy<GameProgressionDatabase>());
        Assert.Null(CommonGameplayFacade._stateMachine);
        // The empty root list proves that the failed lookups left no half-made entity behind.
        Assert.Empty(f.World.Roots);
    }

    [Fact]
    public void FindLazy_with_duplicates_logs_and_returns_the_first()
    {
        using var f = GameFixture.Create();
        var first = f.Add<GameStateMachine>("M1");
        f.Add<GameStateMachine>("M2");
        Assert.Same(first, LazySugar.FindLazy<GameStateMachine>());
        // Duplicates do not stop the caller: M1, added first, is returned, and the problem shows
        // up as exactly one logged error.
        Assert.Equal(new[] { "There are more than 1 LazyCreating objects! Please, find the duplicates and remove them." }, f.Errors);
    }

    /// <summary>
    /// For example, 0b1010 has bits 1 and 3 set and gives 3. An empty mask has no layer and gives
    /// -1, and so does -1, the mask with all 32 bits set.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 8)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    [InlineData(1, 0)]
    [InlineData(0b1010, 3)]
    [InlineData(1 << 30, 30)]
    public void ToLayer_gives_the_highest_set_bit(int mask, int layer) => Assert.Equal(layer, mask.ToLayer());

    [Fact]
    public void SetLayerRecursively_reaches_every_descendant()
    {
        using var f = GameFixture.Create();
        var root = f.Entity("Root");
        var child = f.Entity("Child", root);
        var grandChild = f.Entity("GrandChild", child);
        root.SetLayerRecursively(9);
        Assert.All(new[] { root, child, grandChild }, e => Assert.Equal(9, e.Layer));
    }

    [Fact]
    public void Delayed_off_waits_real_time_also_under_a_time_scale_of_zero()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Panel");
        // A scale of zero freezes scaled time, so the switch can only become due by real time. The
        // steps add up to 0.25, 0.45 and then 0.5 seconds, and only the last sum reaches the
        // delay.
        f.World.Time.TimeScale = 0f;
        e.Off(0.5f);
        f.World.Step(0.25f);
        Assert.True(e.ActiveSelf);
        f.World.Step(0.2f);
        Assert.True(e.ActiveSelf);
        f.World.Step(0.05f);
        Assert.False(e.ActiveSelf);
    }

    [Fact]
    public void Delayed_on_with_zero_delay_waits_for_the_frame_update()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Panel");
        e.SetActive(false);
        // A delay of zero is still a delay: the entity stays off after the call and turns on
        // during the next step, whatever that step's length.
        e.On(0f);
        Assert.False(e.ActiveSelf);
        f.World.Step(1f / 60f);
        Assert.True(e.ActiveSelf);
    }

    [Fact]
    public void Reactivate_with_a_delay_deactivates_now_and_activates_a_second_later()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Panel");
        // The deactivation happens inside the call and only the activation waits: 0.9 seconds is
        // too early, 0.9 + 0.1 reaches the full second.
        e.Reactivate(1f);
        Assert.False(e.ActiveSelf);
        f.World.Step(0.9f);
        Assert.False(e.ActiveSelf);
        f.World.Step(0.1f);
        Assert.True(e.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delayed_switch_checks_the_entity_again_when_it_is_due(bool canBeNull)
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Panel");
        // The entity still exists at this point, so the call itself succeeds for both values of
        // canBeNull. The flag matters again when the delay runs out, and that failure is logged
        // instead of being thrown out of Step.
        e.Off(0.1f, canBeNull);
        f.World.Destroy(e);
        // The destruction takes effect at the end of this frame, before the delayed switch is due.
        f.World.Step(1f / 60f);
        Assert.True(e.IsDestroyed);
        f.World.Step(0.2f);
        // Tolerated when a miss is allowed; otherwise the due switch reports the missing entity.
        if (canBeNull) Assert.Empty(f.Errors);
        else Assert.Contains(f.Errors, line => line.Contains("GameObject you want to change activity"));
    }

    [Fact]
    public void Activity_on_a_missing_entity_fails_only_when_not_allowed()
    {
        Entity? missing = null;
        // These calls work on a null reference because they are extension methods, and by default
        // they quietly do nothing for a missing entity.
        missing.On();
        missing.SwitchActivity();
        var ex = Assert.Throws<ArgumentNullException>(() => missing.Off(canBeNull: false));
        // The descriptive text travels as the parameter name of the exception, so code that reads
        // ParamName gets a sentence, not an identifier.
        Assert.Equal("GameObject you want to change activity", ex.ParamName);
    }

    [Fact]
    public void OnAll_skips_missing_entities_but_a_missing_transform_is_an_error()
    {
        using var f = GameFixture.Create();
        var a = f.Entity("A");
        var b = f.Entity("B");
        new List<Entity?> { a, null, b }.OffAll();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        // The transforms are handled one by one, so A is already switched on when the null entry
        // throws. The failed call is not rolled back, as the next line shows.
        Assert.Throws<ArgumentNullException>(() => new Transform?[] { a.Transform, null }.OnAll());
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void DeattachOn_moves_to_the_root_keeping_the_world_position()
    {
        using var f = GameFixture.Create();
        var parent = f.Entity("Parent").At(new System.Numerics.Vector3(1, 2, 3));
        // The child's position is relative to its parent: (1, 2, 3) + (1, 0, 0) gives the world
        // position (2, 2, 3), which must survive the move to the root.
        var child = f.Entity("Child", parent).At(new System.Numerics.Vector3(1, 0, 0));
        child.SetActive(false);
        child.DeattachOn();
        Assert.Null(child.Transform.Parent);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void NotNull_logs_the_type_and_entity_names()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Hero");
        Player? none = null;
        // Both helpers hand back the value they were given, null included, and log instead of
        // throwing. Only NotNull receives an entity, so only its message can name one.
        Assert.Null(none.NotNull(e));
        Assert.Null(none.Important());
        Assert.Equal(new[] { "Kestrow.Player not found for Hero!", "Kestrow.Player not found!" }, f.Errors);
    }

    [Fact]
    public void IsTimeCountAppropriate_follows_the_frame_counter()
    {
        using var f = GameFixture.Create();
        var seen = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // The counter reads 0 after the first step, so seven steps cover frames 0 to 6, of
            // which 0, 3 and 6 are multiples of three.
            f.World.Step(1f / 60f);
            if (GameplaySugar.IsTimeCountAppropriate(3)) seen.Add(f.World.Time.FrameCount);
        }
        Assert.Equal(new[] { 0, 3, 6 }, seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameplaySugar.IsTimeCountAppropriate(0));
    }

    [Fact]
    public void Cached_component_lookup_reports_a_destroyed_component_as_missing()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("E");
        var m = e.AddComponent<Marker>();
        Assert.True(e.TryGetComponentCached<Marker>(out var found));
        Assert.Same(m, found);
        // Destruction waits for the step below. After it the cache may still hold the reference,
        // so a hit has to be checked for a destroyed component before it is returned.
        f.World.Destroy(m);
        f.World.Step(1f / 60f);
        Assert.False(e.TryGetComponentCached<Marker>(out _));
    }

    [Fact]
    public void Unit_hasher_view_skips_enemies_destroyed_after_the_search()
    {
        using var f = GameFixture.Create();
        var a = f.Add<Enemy>("A");
        var b = f.Add<Enemy>("B");
        var hasher = f.Add<UnitHasher>("Hasher");
        Assert.Equal(new[] { a, b }, hasher.Enemies.ToArray());
        // No step follows this immediate destruction, so the hasher has had no frame in which to
        // search again; the view itself must leave A out when it is read.
        f.World.DestroyImmediate(a.Entity);
        Assert.Equal(new[] { b }, hasher.Enemies.ToArray());
        var c = f.Add<Enemy>("C");
        // The step gives the hasher a frame to pick up C, which was added after its first search.
        f.World.Step(1f / 60f);
        Assert.Equal(new[] { b, c }, hasher.Enemies.ToArray());
    }

    /// <summary>
    /// Never finishes by itself, so a routine built on it can only stop running because something
    /// stopped it.
    /// </summary>
    private static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Routine_resolver_stops_the_routine_it_replaces()
    {
        using var f = GameFixture.Create();
        var resolver = CommonGameplayFacade._routineResolver!;
        var first = resolver.StartRoutine(Forever());
        resolver.Run(first, "spin");
        var second = resolver.StartRoutine(Forever());
        // Reusing the key stops the routine stored under it before the new one takes its place.
        resolver.Run(second, "spin");
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        resolver.StopRoutine("spin");
        Assert.False(second.IsRunning);
        // Stopping does not forget the key: the resolver still returns the stopped routine. A key
        // that was never used counts as not playing instead of raising an error.
        Assert.Same(second, resolver.GetRoutine("spin"));
        Assert.False(resolver.IsTweenPlaying("nothing"));
    }

    [Fact]
    public void Routine_resolver_kills_the_tween_it_replaces()
    {
        using var f = GameFixture.Create();
        var resolver = CommonGameplayFacade._routineResolver!;
        // The two callbacks add different amounts so that the total tells which ran: 10 means only
        // the second, 1 only the first, and 11 both.
        int fired = 0;
        var first = GameplaySugar.AfterCall(1f, () => fired++);
        resolver.Run(first, "t");
        var second = GameplaySugar.AfterCall(1f, () => fired += 10);
        resolver.Run(second, "t");
        Assert.True(resolver.IsTweenPlaying("t"));
        f.World.Step(1.1f);
        Assert.Equal(10, fired);
    }

    [Fact]
    public void Global_objects_are_created_once_and_released_with_retained_entities()
    {
        using var f = GameFixture.Create();
        // Static counters keep their values between tests in the same process, so they are cleared
        // before the instance is first requested.
        Crate.Inits = Crate.Releases = 0;
        var crate = Crate.Instance;
        Assert.Same(crate, Crate.Instance);
        var keeper = f.Entity("Keeper");
        GlobalObjectManager.Retain(keeper);
        Assert.True(keeper.SurvivesSceneLoad);
        GlobalObjectManager.Release();
        // Release leaves the retained entity to the end of a frame, so its destruction is checked
        // only after a step.
        f.World.Step(1f / 60f);
        Assert.Equal(1, Crate.Inits);
        Assert.Equal(1, Crate.Releases);
        Assert.True(keeper.IsDestroyed);
        // HasInstance is asked here because reading Instance is what created the crate above,
        // which would spoil the check.
        Assert.False(Crate.HasInstance);
        Assert.Empty(GlobalObjectManager.RetainedEntities);
    }
}
