namespace Vandrel.Engine.Tests.Scenes;

/// <summary>Notes each after-frame call; can put itself or another to sleep, or wake one, from inside it.</summary>
internal sealed class Sleeper : Component
{
    public List<string> Journal = null!;
    public string Tag = "";
    public Action? DuringLate;

    public void Sleep() => SleepLateUpdate();
    public void Wake() => WakeLateUpdate();

    protected internal override void OnLateUpdate()
    {
        Journal.Add(Tag);
        DuringLate?.Invoke();
    }
}

public class LateUpdateSleepTests
{
    private readonly List<string> _journal = new();
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Dictionary<string, Sleeper> _sleepers = new();

    public LateUpdateSleepTests()
    {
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

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Sleeping_components_get_no_after_frame_call_and_woken_ones_resume_in_order(string script, string[] commands)
    {
        _ = script;
        foreach (var command in commands)
        {
            var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "frame:")
            {
                _world.Step(1f / 60f);
                Assert.Equal(words.Skip(1).ToArray(), _journal.ToArray());
                _journal.Clear();
                continue;
            }
            switch (words[0])
            {
                case "sleep": _sleepers[words[1]].Sleep(); break;
                case "wake": _sleepers[words[1]].Wake(); break;
                case "destroy": _world.Destroy(_sleepers[words[1]].Entity); break;
                default:
                {
                    var actor = _sleepers[words[0]];
                    var target = _sleepers[words[2]];
                    Action act = words[1] == "sleeps" ? target.Sleep : target.Wake;
                    var before = actor.DuringLate;
                    actor.DuringLate = () =>
                    {
                        before?.Invoke();
                        act();
                        actor.DuringLate = null;
                    };
                    break;
                }
            }
        }
    }

    [Fact]
    public void Waking_more_sleepers_at_once_than_ever_before_allocates_nothing()
    {
        // Each round a fresh crowd sleeps, wakes a few at a time, then all at once: the most woken in
        // one frame so far. The smallest of three rounds counts, as the runtime allocates now and then.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var world = new World(new WorldOptions { RethrowExceptions = true });
            var crowd = new List<Sleeper>();
            using (world.Batch())
            {
                for (int i = 0; i < 300; i++)
                {
                    var s = world.CreateEntity("s").AddComponent<Sleeper>();
                    s.Journal = new List<string>(4);
                    crowd.Add(s);
                }
            }
            world.Step(1f / 60f);
            foreach (var s in crowd) s.Sleep();
            world.Step(1f / 60f);
            for (int i = 0; i < 3; i++)
            {
                crowd[i].Wake();
                world.Step(1f / 60f);
                crowd[i].Sleep();
                world.Step(1f / 60f);
            }
            foreach (var s in crowd) s.Journal.Clear();

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in crowd) s.Wake();
            world.Step(1f / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(crowd, s => Assert.Single(s.Journal));
        }
        Assert.Equal(0, least);
    }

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
