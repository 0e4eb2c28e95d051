/*
 * Tests which components get their frame and after-frame calls while others are put to sleep,
 * woken, switched off or destroyed, also in the middle of a pass. Four journaling components, a to
 * d, are stepped by scripts of short text commands: a command acts at once or is hung on a
 * component as a one-time hook, and each frame line compares the journal with the calls expected.
 * The order of names in the journal is the point, since a returning component must take up its
 * place in creation order. Further tests build a crowd of 300 to check that switching and waking
 * allocate nothing, and cover destruction while asleep and the independence of sleep from Enabled.
 */
namespace Vandrel.Engine.Tests.Scenes;

/// <summary>Notes each after-frame call; can put itself or another to sleep, or wake one, from inside it.</summary>
internal sealed class Sleeper : Component
{
    /// <summary>
    /// Must be set before the first after-frame call, which adds to it without a null check; the
    /// builders below set it inside the batch that creates the component.
    /// </summary>
    public List<string> Journal = null!;
    /// <summary>Notes each frame call when set.</summary>
    public List<string>? FrameJournal;
    public string Tag = "";
    /// <summary>
    /// Runs after the tag is noted, so a component that puts itself to sleep here still shows up in
    /// the current frame and is missing from the next one.
    /// </summary>
    public Action? DuringLate;
    public Action? DuringFrame;

    /// <summary>
    /// Public forwarders, so that scripts can pass them around as plain actions and one component
    /// can act on another.
    /// </summary>
    public void Sleep() => SleepLateUpdate();
    public void Wake() => WakeLateUpdate();

    protected internal override void OnUpdate()
    {
        FrameJournal?.Add(Tag);
        DuringFrame?.Invoke();
    }

    protected internal override void OnLateUpdate()
    {
        Journal.Add(Tag);
        DuringLate?.Invoke();
    }
}

public class LateUpdateSleepTests
{
    private readonly List<string> _journal = new();
    /// <summary>
    /// Rethrowing lets an exception from inside a component call fail the test instead of ending up
    /// as a log entry.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Dictionary<string, Sleeper> _sleepers = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every script starts from the
    /// same state: four awake components, created in the order a, b, c, d, past their first frame,
    /// with an empty journal.
    /// </summary>
    public LateUpdateSleepTests()
    {
        // The batch holds back the creation calls until it is disposed, so journal and tag are in
        // place before the world calls into the component.
        using (_world.Batch())
        {
            foreach (var tag in new[] { "a", "b", "c", "d" })
            {
                var s = _world.CreateEntity(tag).AddComponent<Sleeper>();
                s.Journal = _journal;
                s.Tag = tag;
                _sleepers[tag] = s;
            }
        }
        // Gets the first frame out of the way; its four calls are cleared so that they don't count
        // towards the first frame line of a script.
        _world.Step(1f / 60f);
        _journal.Clear();
    }

    // A script of commands run in order: "sleep x", "wake x", "destroy x", "x sleeps y" / "x wakes y"
    // (done by x during its next after-frame call, once), and "frame: ..." (one step, the calls expected).
    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "a sleeping one is not called", new[] { "sleep b", "frame: a c d", "frame: a c d" } },
        new object[] { "woken ones resume in creation order", new[] { "sleep a", "sleep b", "sleep c", "sleep d", "frame:", "wake d", "wake b", "wake a", "frame: a b d", "wake c", "frame: a b c d" } },
        new object[] { "asleep and awake again before a frame", new[] { "sleep b", "wake b", "sleep c", "frame: a b d" } },
        new object[] { "sleeping itself in its own call", new[] { "b sleeps b", "frame: a b c d", "frame: a c d" } },
        new object[] { "woken by an earlier one in the same pass", new[] { "sleep c", "frame: a b d", "a wakes c", "frame: a b c d" } },
        new object[] { "woken by a later one: its turn has passed", new[] { "sleep b", "frame: a c d", "d wakes b", "frame: a c d", "frame: a b c d" } },
        new object[] { "woken in the pass while its place is still held", new[] { "a sleeps c", "b wakes c", "frame: a b c d", "frame: a b c d" } },
        new object[] { "put to sleep by an earlier one in the pass", new[] { "a sleeps c", "frame: a b d", "frame: a b d" } },
        new object[] { "destroyed while asleep, woken after", new[] { "sleep b", "destroy b", "frame: a c d", "wake b", "frame: a c d" } },
        new object[] { "sleeping twice needs one wake", new[] { "sleep b", "sleep b", "frame: a c d", "wake b", "wake b", "frame: a b c d" } },
    };

    /// <summary>
    /// Plays one script against the four components. The pass runs in creation order, so a wake
    /// counts in the same frame only if the target's turn is still to come: after "sleep c", "a
    /// wakes c" gives a b c d at once, whereas after "sleep b", "d wakes b" gives a c d first and a
    /// b c d one frame later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Sleeping_components_get_no_after_frame_call_and_woken_ones_resume_in_order(string script, string[] commands)
    {
        _ = script;
        foreach (var command in commands)
        {
            // "frame: a c d" becomes four words, the last three being the expected calls. A bare
            // "frame:" leaves none after the skip, so it expects an empty journal.
            var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "frame:")
            {
                _world.Step(1f / 60f);
                Assert.Equal(words.Skip(1).ToArray(), _journal.ToArray());
                _journal.Clear();
                continue;
            }
            // Immediate commands start with the verb, the hooked ones with a component's tag, so
            // this has to come before the lookup, which would throw on a verb.
            if (Switch(words)) continue;
            var actor = _sleepers[words[0]];
            var target = _sleepers[words[2]];
            Action act = words[1] == "sleeps" ? target.Sleep : target.Wake;
            // Keeps a hook that is already waiting, so that several commands for one actor before
            // a frame run in the order they were written.
            var before = actor.DuringLate;
            actor.DuringLate = () =>
            {
                before?.Invoke();
                act();
                // Makes the hook a one-time thing. The delegate being run is already fetched, so
                // clearing the field here doesn't cut the current call short.
                actor.DuringLate = null;
            };
        }
    }

    // Switching components off and on: "off x", "on x", "hide x" / "show x" (the entity), "sleep x",
    // "wake x", "destroy x", "x offs y" / "x ons y" (done by x during its next frame call, once), and
    // "frame: FRAME CALLS / AFTER-FRAME CALLS" (one step, both passes' calls expected).
    public static IEnumerable<object[]> SwitchScripts() => new[]
    {
        new object[] { "switched off: neither call, then both in place", new[] { "off b", "frame: a c d / a c d", "frame: a c d / a c d", "on b", "frame: a b c d / a b c d" } },
        new object[] { "off and on again before a frame", new[] { "off b", "on b", "off c", "frame: a b d / a b d" } },
        new object[] { "entity hidden and shown", new[] { "hide a", "frame: b c d / b c d", "hide c", "show a", "frame: a b d / a b d", "show c", "frame: a b c d / a b c d" } },
        new object[] { "switched on by an earlier one in the frame pass", new[] { "off c", "frame: a b d / a b d", "a ons c", "frame: a b c d / a b c d" } },
        new object[] { "switched on by a later one: frame turn passed, after-frame turn not", new[] { "off b", "frame: a c d / a c d", "d ons b", "frame: a c d / a b c d", "frame: a b c d / a b c d" } },
        new object[] { "switched off by an earlier one in the frame pass", new[] { "a offs c", "frame: a b d / a b d", "frame: a b d / a b d" } },
        new object[] { "switching itself off in its frame call", new[] { "b offs b", "frame: a b c d / a c d", "on b", "frame: a b c d / a b c d" } },
        new object[] { "off and on by two in the same pass", new[] { "a offs c", "b ons c", "frame: a b c d / a b c d" } },
        new object[] { "an after-frame call asleep stays asleep through off and on", new[] { "sleep b", "off b", "on b", "frame: a b c d / a c d", "wake b", "frame: a b c d / a b c d" } },
        new object[] { "woken while off waits for on", new[] { "off b", "sleep b", "wake b", "frame: a c d / a c d", "on b", "frame: a b c d / a b c d" } },
        new object[] { "destroyed while off", new[] { "off b", "destroy b", "frame: a c d / a c d", "on c", "frame: a c d / a c d" } },
        new object[] { "most off (their places given up), one on by a later one in the pass", new[] { "off a", "off b", "off c", "frame: d / d", "d ons a", "frame: d / a d", "d ons b", "frame: a d / a b d", "frame: a b d / a b d" } },
        new object[] { "many off, on in another order", new[] { "off d", "off a", "off c", "frame: b / b", "on c", "on a", "frame: a b c / a b c", "on d", "frame: a b c d / a b c d" } },
    };

    /// <summary>
    /// Plays a script that checks both passes of each step. The frame pass is finished before the
    /// after-frame pass begins, so a change made during the first can still count for the second:
    /// with b off, "d ons b" comes too late for b's frame turn but in time for its after-frame
    /// turn, giving "a c d / a b c d".
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchScripts))]
    public void Switched_off_components_leave_both_passes_and_come_back_in_creation_order(string script, string[] commands)
    {
        _ = script;
        var frames = new List<string>();
        // Frame calls are noted in this test alone; elsewhere the list stays null and the journal
        // holds after-frame calls only.
        foreach (var s in _sleepers.Values) s.FrameJournal = frames;
        foreach (var command in commands)
        {
            var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "frame:")
            {
                _world.Step(1f / 60f);
                // The slash parts the two expected lists and must be present. For "frame: d / d"
                // it sits at index 2, so the frame calls are words 1 up to 2 and the after-frame
                // calls start at word 3.
                int bar = Array.IndexOf(words, "/");
                Assert.Equal(words[1..bar], frames.ToArray());
                Assert.Equal(words[(bar + 1)..], _journal.ToArray());
                frames.Clear();
                _journal.Clear();
                continue;
            }
            if (Switch(words)) continue;
            var actor = _sleepers[words[0]];
            var target = _sleepers[words[2]];
            bool on = words[1] == "ons";
            // The same chaining and self-clearing as for the after-frame hooks, but run within the
            // frame pass.
            var before = actor.DuringFrame;
            actor.DuringFrame = () =>
            {
                before?.Invoke();
                target.Enabled = on;
                actor.DuringFrame = null;
            };
        }
    }

    /// <summary>Runs a command both kinds of script share ("off x", "on x", "hide x", "show x", "sleep x", "wake x", "destroy x"); false for any other.</summary>
    private bool Switch(string[] words)
    {
        // These take effect at once, between frames. A false result tells the caller to read the
        // words as actor, verb and target instead.
        switch (words[0])
        {
            case "off": _sleepers[words[1]].Enabled = false; return true;
            case "on": _sleepers[words[1]].Enabled = true; return true;
            case "hide": _sleepers[words[1]].Entity.SetActive(false); return true;
            case "show": _sleepers[words[1]].Entity.SetActive(true); return true;
            case "sleep": _sleepers[words[1]].Sleep(); return true;
            case "wake": _sleepers[words[1]].Wake(); return true;
            // The component stays in the dictionary after its entity is gone, which lets a script
            // wake a destroyed sleeper and check that nothing comes of it.
            case "destroy": _world.Destroy(_sleepers[words[1]].Entity); return true;
            default: return false;
        }
    }

    /// <summary>A fresh world of <paramref name="n"/> journaling components, past their first frame.</summary>
    private static (World World, List<Sleeper> Crowd) Crowd(int n, int journalRoom)
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var crowd = new List<Sleeper>(n);
        using (world.Batch())
        {
            for (int i = 0; i < n; i++)
            {
                var s = world.CreateEntity("s").AddComponent<Sleeper>();
                // A list of its own with room set aside, so that noting a call needn't grow the
                // list and show up as allocated bytes in the measurements.
                s.Journal = new List<string>(journalRoom);
                crowd.Add(s);
            }
        }
        world.Step(1f / 60f);
        return (world, crowd);
    }

    /// <summary>
    /// A round makes 12 steps: none of the crowd is called in the first, and at most 11 calls
    /// follow per component. That stays below the journal room of 32, so any bytes counted come
    /// from the switching and stepping rather than from the journals.
    /// </summary>
    [Fact]
    public void Switching_a_crowd_off_and_on_again_allocates_nothing()
    {
        var (world, crowd) = Crowd(300, journalRoom: 32);
        long bytes = Allocation.Quietest(() =>
        {
            // Clearing a list keeps its capacity, so repeated rounds don't add up to more than the
            // room set aside.
            foreach (var s in crowd) s.Journal.Clear();
            // Off in one frame, on in the next, a few of them switched off and on every frame as well.
            foreach (var s in crowd) s.Enabled = false;
            world.Step(1f / 60f);
            foreach (var s in crowd) s.Enabled = true;
            world.Step(1f / 60f);
            for (int i = 0; i < 10; i++)
            {
                // Picks indices 0, 7, 14 up to 63, so the gaps open at scattered places in the
                // order, not side by side.
                crowd[i * 7].Enabled = false;
                world.Step(1f / 60f);
                crowd[i * 7].Enabled = true;
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Waking_more_sleepers_at_once_than_ever_before_allocates_nothing()
    {
        // Each round a fresh crowd sleeps, wakes a few at a time, then all at once: the most woken in
        // one frame so far.
        List<Sleeper> crowd = null!;
        // Building the crowd allocates, so it belongs to the outer function; the action it returns
        // holds just the work that has to come out at zero bytes.
        long bytes = Allocation.QuietestFresh(() =>
        {
            (var world, crowd) = Crowd(300, journalRoom: 4);
            foreach (var s in crowd) s.Sleep();
            world.Step(1f / 60f);
            // Wakes a single sleeper per frame, so that the 300 woken together afterwards far
            // exceed what these frames needed. Storage that grew with the number woken would then
            // be caught.
            for (int i = 0; i < 3; i++)
            {
                crowd[i].Wake();
                world.Step(1f / 60f);
                crowd[i].Sleep();
                world.Step(1f / 60f);
            }
            foreach (var s in crowd) s.Journal.Clear();
            // The returned action holds on to its own round's crowd, because the outer variable is
            // overwritten when another round is set up.
            var all = crowd;
            return () =>
            {
                foreach (var s in all) s.Wake();
                world.Step(1f / 60f);
            };
        });
        Assert.Equal(0, bytes);
        // Exactly one call each shows that the crowd really woke; zero bytes alone would also
        // result if waking did nothing.
        Assert.All(crowd, s => Assert.Single(s.Journal));
    }

    /// <summary>
    /// Two neighbours sleep and one of them is destroyed. Waking both afterwards must bring back c
    /// alone, in its place between a and d, with b's wake having no effect on the others.
    /// </summary>
    [Fact]
    public void A_sleeper_destroyed_asleep_leaves_the_others_waking_as_before()
    {
        var b = _sleepers["b"];
        var c = _sleepers["c"];
        b.Sleep();
        c.Sleep();
        _world.Destroy(b.Entity);
        _world.Step(1f / 60f);
        Assert.Equal(new[] { "a", "d" }, _journal);
        _journal.Clear();
        b.Wake();
        c.Wake();
        _world.Step(1f / 60f);
        Assert.Equal(new[] { "a", "c", "d" }, _journal);
    }

    /// <summary>
    /// Sleep and Enabled are separate states: going off and on again must not wake the after-frame
    /// call, and an explicit wake clears the sleep flag without waiting for a step.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_leave_the_after_frame_call_asleep()
    {
        var b = _sleepers["b"];
        b.Sleep();
        Assert.True(b.LateUpdateAsleep);
        b.Enabled = false;
        b.Enabled = true;
        _world.Step(1f / 60f);
        Assert.Equal(new[] { "a", "c", "d" }, _journal);
        b.Wake();
        Assert.False(b.LateUpdateAsleep);
    }
}
