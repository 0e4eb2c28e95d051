/*
 * Checks when and in what order the world makes its lifecycle calls, from creation through frames,
 * pausing and quitting to destruction. Components note each call in a shared journal, and the
 * tests change something, step the world and compare what was noted since the last look. Hooks on
 * the components let a test act, or throw, from inside a call. The journal is emptied between
 * phases, so each comparison covers just the calls caused by the latest change. Two tests on
 * failing components build a world of their own, in which exceptions are logged instead of
 * rethrown.
 */
namespace Vandrel.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared journal as "name:call".</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Needed from the creation call onwards, so it has to be assigned inside a batch, before that
    /// call is made.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";
    /// <summary>
    /// The hooks run after the call is noted, so a call whose hook throws still appears in the
    /// journal.
    /// </summary>
    public Action<Probe>? OnCreateHook;
    public Action<Probe>? OnUpdateHook;
    public Action<Probe>? OnLateUpdateHook;

    private void Note(string what) => Journal.Add($"{Tag}:{what}");
    protected internal override void OnCreate() { Note("create"); OnCreateHook?.Invoke(this); }
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() { Note("update"); OnUpdateHook?.Invoke(this); }
    protected internal override void OnLateUpdate() { Note("late"); OnLateUpdateHook?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("fixed");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnApplicationQuit() => Note("quit");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
}

public class LifecycleTests
{
    private readonly List<string> _journal = new();
    /// <summary>
    /// The fixed step is as long as the frames used below, so a frame of 1/60 s brings one physics
    /// step and "fixed" appears once per frame. Rethrowing also lets assertions inside hooks fail
    /// the test.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, FixedDeltaTime = 1f / 60f });

    /// <summary>
    /// Adds a journaling component with its values already set. When the caller has a batch open
    /// too, the creation calls wait for that outer one to end. With enabled false the component
    /// gets its create call but no enable call.
    /// </summary>
    private Probe Add(Entity e, string tag, bool enabled = true)
    {
        // Authored values go in before the creation call, as a scene build does.
        using (_world.Batch())
        {
            var p = e.AddComponent<Probe>();
            p.Journal = _journal;
            p.Tag = tag;
            p.Enabled = enabled;
            return p;
        }
    }

    /// <summary>
    /// Returns the calls noted since the last take and empties the journal, so a test that leaves
    /// one out sees older calls mixed into its next comparison.
    /// </summary>
    private string[] Take()
    {
        var r = _journal.ToArray();
        _journal.Clear();
        return r;
    }

    public static IEnumerable<object[]> Scenarios() => new[]
    {
        new object[] { "create in a batch", new[] { "a:create", "a:enable", "b:create", "b:enable" } },
        new object[] { "first frame", new[] { "a:start", "b:start", "a:fixed", "b:fixed", "a:update", "b:update", "a:late", "b:late" } },
        new object[] { "disable component", new[] { "a:disable" } },
        new object[] { "deactivate entity", new[] { "a:disable", "b:disable" } },
        new object[] { "destroy entity", new[] { "a:update", "b:update", "a:late", "b:late", "a:disable", "b:disable", "a:destroyed", "b:destroyed" } },
        new object[] { "quit", new[] { "a:quit", "b:quit" } },
    };

    /// <summary>
    /// Runs one scenario on an entity with components a and b. Creation goes component by
    /// component, a:create and a:enable before b:create, whereas a frame goes phase by phase, both
    /// starts before both fixed steps, then both updates and both late calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_calls_come_in_documented_order(string scenario, string[] expected)
    {
        var e = _world.CreateEntity("E");
        using (_world.Batch())
        {
            Add(e, "a");
            Add(e, "b");
            if (scenario == "create in a batch") Assert.Empty(_journal); // nothing before the batch ends
        }
        if (scenario == "create in a batch") { Assert.Equal(expected, Take()); return; }
        // Drops the create and enable calls, which the first scenario has already covered.
        Take();
        if (scenario == "first frame") { _world.Step(1f / 60f); Assert.Equal(expected, Take()); return; }
        // Uses up the first frame, so that start calls don't turn up in the scenarios below.
        _world.Step(1f / 60f);
        Take();
        switch (scenario)
        {
            case "disable component": e.Components.OfType<Probe>().First().Enabled = false; break;
            case "deactivate entity": e.SetActive(false); break;
            // Destruction waits for the end of a frame, hence the extra step. Its length of zero
            // still runs update and late but brings no physics step, which is why the expected
            // list has no "fixed" before the disable and destroyed calls.
            case "destroy entity": _world.Destroy(e); _world.Step(0f); break;
            case "quit": _world.SendApplicationQuit(); break;
        }
        Assert.Equal(expected, Take());
    }

    public static IEnumerable<object[]> SleepingPlaces() => new[]
    {
        new object[] { "disabled component" },
        new object[] { "inactive entity" },
        new object[] { "inactive parent" },
        new object[] { "inactive grandparent" },
        new object[] { "disabled after creation, before the first frame" },
    };

    /// <summary>
    /// Keeps a component inactive in one of several ways, checks that frames, pause and quit pass
    /// it by, then activates it. The start call must come then, once, ahead of the first physics
    /// step.
    /// </summary>
    [Theory]
    [MemberData(nameof(SleepingPlaces))]
    public void A_component_that_is_not_active_and_enabled_gets_no_start_and_no_frame_calls_until_it_is(string place)
    {
        var root = _world.CreateEntity("Root");
        var parent = _world.CreateEntity("Parent", root.Transform);
        var e = _world.CreateEntity("E", parent.Transform);
        // Undoes whichever setting kept the component inactive, so the checks below are the same
        // for each place.
        Action wake;
        switch (place)
        {
            case "disabled component":
            { var p = Add(e, "a", enabled: false); wake = () => p.Enabled = true; break; }
            case "inactive entity":
                e.SetActive(false); Add(e, "a"); wake = () => e.SetActive(true); break;
            case "inactive parent":
                parent.SetActive(false); Add(e, "a"); wake = () => parent.SetActive(true); break;
            case "inactive grandparent":
                root.SetActive(false); Add(e, "a"); wake = () => root.SetActive(true); break;
            // Here the component is created enabled and switched off before any frame, so it has
            // had an enable call but still no start.
            default:
            { var p = Add(e, "a"); p.Enabled = false; wake = () => p.Enabled = true; break; }
        }
        _world.Step(3, 1f / 60f);
        _world.SendApplicationPause(true);
        _world.SendApplicationQuit();
        // Create, enable and disable are left out of the check because some of the places do cause
        // them during setup.
        Assert.DoesNotContain(_journal, j => j is "a:start" or "a:update" or "a:late" or "a:fixed" or "a:pause" or "a:quit");

        _journal.Clear();
        wake();
        _world.Step(2, 1f / 60f);
        // Two frames: enable and start come once, followed by fixed, update and late for each
        // frame.
        Assert.Equal(new[] { "a:enable", "a:start", "a:fixed", "a:update", "a:late", "a:fixed", "a:update", "a:late" }, Take());
    }

    [Fact]
    public void Components_created_together_find_each_other_on_creation()
    {
        var parent = _world.CreateEntity("P");
        Probe? found = null;
        // The outer batch delays a's creation call until the child and its component exist;
        // without it the hook would run before there was anything to find.
        using (_world.Batch())
        {
            var a = Add(parent, "a");
            // The search may give back p itself, in which case the first child's component is
            // taken directly. Either way the result should be the child's probe; a null from the
            // search is kept and fails the check below.
            a.OnCreateHook = p => found = p.Entity.GetComponentInChildren<Probe>(true) is var x && x != p ? x : p.Entity.Transform.GetChild(0).Entity.GetComponent<Probe>();
            var child = _world.CreateEntity("C", parent.Transform);
            Add(child, "c");
        }
        Assert.NotNull(found);
        Assert.Equal("c", found!.Tag);
    }

    /// <summary>
    /// A component created disabled gets create alone. Start comes in the first frame after
    /// enabling, and going off and on later brings disable and enable but no second start.
    /// </summary>
    [Fact]
    public void Start_waits_until_first_enabled_frame_and_runs_once()
    {
        var e = _world.CreateEntity("E");
        var p = Add(e, "a", enabled: false);
        _world.Step(1f / 60f);
        Assert.Equal(new[] { "a:create" }, Take());
        p.Enabled = true;
        _world.Step(1f / 60f);
        Assert.Equal(new[] { "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, Take());
        p.Enabled = false; p.Enabled = true;
        _world.Step(1f / 60f);
        Assert.DoesNotContain("a:start", Take());
    }

    /// <summary>
    /// Moving under an inactive parent counts as being disabled even though the entity's own
    /// setting is untouched. The calls come during SetParent itself, as no step is made here.
    /// </summary>
    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = _world.CreateEntity("Off");
        off.SetActive(false);
        var e = _world.CreateEntity("E");
        Add(e, "a");
        Take();
        e.Transform.SetParent(off.Transform);
        Assert.False(e.ActiveInHierarchy);
        Assert.Equal(new[] { "a:disable" }, Take());
        e.Transform.SetParent(null);
        Assert.True(e.ActiveInHierarchy);
        Assert.Equal(new[] { "a:enable" }, Take());
    }

    [Fact]
    public void Destruction_takes_effect_at_end_of_frame_and_delayed_destruction_waits_game_time()
    {
        var e = _world.CreateEntity("E");
        var p = Add(e, "a");
        var later = _world.CreateEntity("Later");
        Add(later, "l");
        _world.Step(1f / 60f);
        Take();
        // Destroys the entity from within its own update and checks that it isn't gone yet; the
        // checks after the step see it destroyed.
        p.OnUpdateHook = x => { _world.Destroy(x.Entity); Assert.False(x.Entity.IsDestroyed); };
        // The delay counts game time, which the time scale can stop.
        _world.Destroy(later, 0.5f);
        _world.Step(1f / 60f);
        Assert.True(e.IsDestroyed);
        Assert.False(later.IsDestroyed);
        _world.Time.TimeScale = 0f;
        _world.Step(60, 1f / 60f); // a second of real time, no game time
        Assert.False(later.IsDestroyed);
        _world.Time.TimeScale = 1f;
        // 40 frames of 1/60 s are about 0.67 s of game time, enough to pass the 0.5 s delay now
        // that time runs again.
        _world.Step(40, 1f / 60f);
        Assert.True(later.IsDestroyed);
        Assert.Null(_world.FindEntity("Later"));
    }

    /// <summary>
    /// Loads one scene at once and then asks for a second by index, which takes effect at the end
    /// of the next step. Entities of the first scene go, while the one marked as surviving stays
    /// and gets no destroyed call.
    /// </summary>
    [Fact]
    public void Scene_load_replaces_entities_except_survivors_at_end_of_frame()
    {
        // Indices follow the order of adding: "One" is 0 and "Two" is 1, as the loaded list
        // confirms.
        _world.Scenes.Add("One", w => Add(w.CreateEntity("InOne"), "one"));
        _world.Scenes.Add("Two", w => Add(w.CreateEntity("InTwo"), "two"));
        var loaded = new List<string>();
        _world.SceneLoaded += (n, i) => loaded.Add($"{n}#{i}");
        _world.Scenes.LoadNow("One");
        var keeper = _world.CreateEntity("Keeper");
        keeper.SurvivesSceneLoad = true;
        Add(keeper, "keep");
        Take();
        _world.Scenes.Load(1);
        Assert.NotNull(_world.FindEntity("InOne")); // not before the end of the frame
        _world.Step(1f / 60f);
        Assert.Null(_world.FindEntity("InOne"));
        Assert.NotNull(_world.FindEntity("InTwo"));
        Assert.NotNull(_world.FindEntity("Keeper"));
        Assert.Equal("Two", _world.Scenes.ActiveName);
        Assert.Equal(1, _world.Scenes.ActiveIndex);
        Assert.Equal(new[] { "One#0", "Two#1" }, loaded);
        var j = Take();
        Assert.Contains("one:destroyed", j);
        Assert.DoesNotContain("keep:destroyed", j);
        // Takes everything from the first "two" entry to the end. Finding just create and enable
        // shows that the new scene is built after the old one's calls and gets no frame calls in
        // the step that loads it.
        Assert.Equal(new[] { "two:create", "two:enable" }, j.SkipWhile(x => !x.StartsWith("two")).ToArray());
    }

    /// <summary>
    /// The message for an unknown scene must hold both the name asked for and the names that exist.
    /// With one scene added, index 3 is out of range, and an unknown template gives a key error
    /// with its name.
    /// </summary>
    [Fact]
    public void Unknown_scene_and_template_give_clear_errors()
    {
        _world.Scenes.Add("Only", _ => { });
        var ex = Assert.Throws<ArgumentException>(() => _world.Scenes.Load("Missing"));
        Assert.Contains("'Missing'", ex.Message);
        Assert.Contains("Only", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Scenes.Load(3));
        var t = Assert.Throws<KeyNotFoundException>(() => _world.Instantiate("Ghost", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        Assert.Contains("'Ghost'", t.Message);
    }

    /// <summary>
    /// "Good" is created after "Bad", so its late call shows that the failure stopped neither the
    /// rest of the update pass nor the pass after it.
    /// </summary>
    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        // Rethrowing is left unset here, so the exception goes to the log sink and the step
        // returns normally.
        var world = new World(new WorldOptions { Log = new Log().AddSink(sink) });
        var journal = new List<string>();
        using (world.Batch())
        {
            var bad = world.CreateEntity("Bad").AddComponent<Probe>();
            bad.Journal = journal; bad.Tag = "bad";
            bad.OnUpdateHook = _ => throw new InvalidOperationException("boom");
            var good = world.CreateEntity("Good").AddComponent<Probe>();
            good.Journal = journal; good.Tag = "good";
        }
        world.Step(1f / 60f);
        Assert.Contains("good:late", journal);
        Assert.Contains(sink.Lines(LogLevel.Error), l => l.Contains("Probe on 'Bad' failed every frame") && l.Contains("boom"));
    }

    /// <summary>
    /// Puts failing components first, last and next to each other, since resuming after a failure
    /// is most easily got wrong at those places. The phase decides which hook throws and which
    /// wording the log must use.
    /// </summary>
    [Theory]
    [InlineData("every frame")]
    [InlineData("after every frame")]
    public void Failing_calls_first_last_and_side_by_side_are_each_logged_and_every_other_call_still_runs(string phase)
    {
        var sink = new MemoryLogSink();
        var world = new World(new WorldOptions { Log = new Log().AddSink(sink) });
        var journal = new List<string>();
        var tags = new[] { "bad0", "good1", "bad2", "bad3", "good4", "bad5" };
        using (world.Batch())
        {
            foreach (var tag in tags)
            {
                var p = world.CreateEntity(tag).AddComponent<Probe>();
                p.Journal = journal;
                p.Tag = tag;
                if (!tag.StartsWith("bad", StringComparison.Ordinal)) continue;
                if (phase == "every frame") p.OnUpdateHook = _ => throw new InvalidOperationException("boom " + tag);
                else p.OnLateUpdateHook = _ => throw new InvalidOperationException("boom " + tag);
            }
        }
        // Two steps show that a component that failed once is called again in the next frame and
        // logged again.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        foreach (var tag in tags)
        {
            // Failing components are counted as well, because their call is noted before the hook
            // throws.
            Assert.Equal(2, journal.Count(j => j == tag + ":update"));
            Assert.Equal(2, journal.Count(j => j == tag + ":late"));
            if (tag.StartsWith("bad", StringComparison.Ordinal))
                Assert.Equal(2, sink.Lines(LogLevel.Error).Count(l => l.Contains($"Probe on '{tag}' failed {phase}") && l.Contains("boom " + tag)));
        }
        // Four failing components over two frames make eight entries, so nothing is logged twice
        // and no other errors occur.
        Assert.Equal(8, sink.Lines(LogLevel.Error).Count());
    }
}
