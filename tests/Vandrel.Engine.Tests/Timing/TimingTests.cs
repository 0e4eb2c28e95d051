/*
 * Checks how a World's clock drives waiting code: routines, awaited delays, invoked calls and
 * fixed physics steps. Most tests start some work on a Host component, step the world in frames of
 * 0.1 seconds and count what has run. Nothing waits for the real clock; time moves only through
 * Step, or RunUntil by way of RealSecondsUntil, so \"real\" seconds here are the world's unscaled
 * time.
 */
using System.Collections;

namespace Vandrel.Engine.Tests.Timing;

/// <summary>
/// Has no behaviour of its own; it only gives routines and invoked calls a component to belong to.
/// </summary>
internal sealed class Host : Component { }

public class TimingTests
{
    private const float Frame = 0.1f;
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Host _host;

    public TimingTests() { _host = _world.CreateEntity("host").AddComponent<Host>(); }

    /// <summary>Steps until the flag is set and returns the real seconds that took.</summary>
    private float RealSecondsUntil(Func<bool> done, int maxFrames = 1000)
    {
        // Unscaled time is measured because it keeps moving at any TimeScale, so a paused or
        // slowed wait can still be timed.
        float start = _world.Time.UnscaledTime;
        _world.RunUntil(done, maxFrames, "the wait", Frame);
        return _world.Time.UnscaledTime - start;
    }

    private static IEnumerator Wait(object wait, Action done)
    {
        // The wait is passed in as an object, so one routine serves game and real waits alike.
        yield return wait;
        done();
    }

    [Theory]
    [InlineData("game", 1f, 1.0f)]
    [InlineData("game", 0.5f, 2.0f)]
    [InlineData("real", 0.5f, 1.0f)]
    [InlineData("real", 0f, 1.0f)]
    public void Routine_waits_count_game_or_real_time(string kind, float timeScale, float expectedRealSeconds)
    {
        bool done = false;
        _world.Time.TimeScale = timeScale;
        // At scale 0.5 a frame adds only 0.05 game seconds, so one game second takes 20 frames, or
        // 2 real seconds. A real wait takes 10 frames at either scale, even when paused.
        object wait = kind == "game" ? new WaitSeconds(1f) : new WaitRealSeconds(1f);
        _host.StartRoutine(Wait(wait, () => done = true));
        Assert.Equal(expectedRealSeconds, RealSecondsUntil(() => done), 3);
    }

    [Fact]
    public void Game_time_waits_do_not_end_while_time_is_paused()
    {
        bool routine = false, delay = false, call = false;
        _host.StartRoutine(Wait(new WaitSeconds(0.2f), () => routine = true));
        _ = Await(() => delay = true);
        _host.Invoke("later", () => call = true, 0.2f);
        _world.Time.TimeScale = 0f;
        // 50 frames are five unscaled seconds, far beyond the 0.2 that each of the three waits
        // needs.
        _world.Step(50, Frame);
        Assert.False(routine || delay || call);
        _world.Time.TimeScale = 1f;
        // Two frames would cover 0.2 seconds exactly; the third leaves room for float rounding.
        _world.Step(3, Frame);
        Assert.True(routine && delay && call);
    }

    private async Task Await(Action done)
    {
        await _world.Delays.Seconds(0.2f);
        done();
    }

    [Fact]
    public void Awaited_real_delay_resumes_in_the_frame_on_the_main_thread()
    {
        int thread = -1;
        bool done = false;
        async Task Run()
        {
            await _world.Delays.RealSeconds(0.25f);
            thread = Environment.CurrentManagedThreadId;
            done = true;
        }
        // With game time stopped, only a delay that counts unscaled time can finish.
        _world.Time.TimeScale = 0f;
        _ = Run();
        Assert.False(done); // never synchronously
        // 0.25 seconds are not a whole number of frames, so the wait ends in the third one, at
        // 0.3.
        Assert.Equal(0.3f, RealSecondsUntil(() => done), 3);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Routines_end_when_their_entity_is_deactivated_or_destroyed_and_can_be_stopped()
    {
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = _host.StartRoutine(Tick());
        _world.Step(3, Frame);
        Assert.Equal(4, ticks); // one synchronous run, then one per frame
        _host.Entity.SetActive(false);
        _world.Step(3, Frame);
        Assert.False(r.IsRunning);
        // Activating the entity again must not revive the routine: the count stays at 4.
        _host.Entity.SetActive(true);
        _world.Step(3, Frame);
        Assert.Equal(4, ticks);

        var a = _host.StartRoutine(Tick());
        var b = _host.StartRoutine(Tick());
        // a and b come from the same method, so stopping has to go by the handle. The result is
        // checked without a step in between, so it must take effect at once.
        _host.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        _host.StopAllRoutines();
        Assert.False(b.IsRunning);
        var c = _host.StartRoutine(Tick());
        _world.Destroy(_host.Entity);
        _world.Step(Frame);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_in_order()
    {
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return new WaitSeconds(0.1f); log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("after gate");
        }
        _host.StartRoutine(Outer());
        // Five frames are more than the inner wait needs, so the outer routine is held up only by
        // the closed gate.
        _world.Step(5, Frame);
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        gate = true;
        _world.Step(Frame);
        Assert.Equal("after gate", log[^1]);
    }

    [Fact]
    public void Repeating_calls_fire_at_their_rate_and_cancel_by_name()
    {
        int a = 0, b = 0;
        _host.InvokeRepeating("a", () => a++, 0.1f, 0.2f);
        _host.InvokeRepeating("b", () => b++, 0f, 0.1f);
        _world.Step(10, Frame); // one second
        // Calls fall due at 0.1, 0.3, 0.5, 0.7 and 0.9 seconds, which makes five in one second.
        Assert.Equal(5, a);
        // Calls every 0.1 seconds land right on frame edges, so the range allows for one at the
        // very end.
        Assert.InRange(b, 10, 11);
        Assert.True(_host.IsInvoking("a"));
        _host.CancelInvoke("a");
        Assert.False(_host.IsInvoking("a"));
        _world.Step(10, Frame);
        Assert.Equal(5, a);
        Assert.InRange(b, 20, 21);
        // A zero delay is accepted for b above, so what is refused here is the zero interval.
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.InvokeRepeating("bad", () => { }, 0, 0));
    }

    [Fact]
    public void Reserved_delayed_calls_let_many_components_wait_at_once_without_allocating()
    {
        // A pool's copies made up front, each scheduling its timed return when it goes out.
        World world = null!;
        List<Host> copies = null!;
        int returned = 0;
        // The delegate is made once and shared, because creating one for each call would itself
        // allocate.
        Action back = () => returned++;
        // The outer lambda prepares a world and returns the action to be measured, which keeps the
        // set-up out of that action. World and copies live outside it so that the checks below can
        // reach them.
        long bytes = Allocation.QuietestFresh(() =>
        {
            world = new World(new WorldOptions { RethrowExceptions = true });
            copies = new List<Host>();
            for (int i = 0; i < 64; i++) copies.Add(world.CreateEntity("copy " + i).AddComponent<Host>());
            // Room is reserved for one call on each component and then for the total in the world,
            // before any call is scheduled.
            foreach (var c in copies) world.DelayedCalls.Reserve(c, 1);
            world.DelayedCalls.Reserve(copies.Count);
            // The path runs once before it is measured (the runtime's own first-run work is not the game's).
            world.CreateEntity("host").AddComponent<Host>().Invoke("warm", back, 0f);
            world.Step(Frame);
            // The warm-up call has raised the counter, so it goes back to zero before the measured
            // calls.
            returned = 0;
            var all = copies;
            return () => { foreach (var c in all) c.Invoke("return", back, 0.3f); };
        });
        Assert.Equal(0, bytes);
        Assert.Equal(copies.Count, world.DelayedCalls.Count);
        // Four frames make 0.4 seconds, enough for the 0.3 second delay of each copy.
        world.Step(4, Frame);
        Assert.Equal(copies.Count, returned);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.DelayedCalls.Reserve(_host, -1));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_a_catch_up_cap()
    {
        var world = new World(new WorldOptions { FixedDeltaTime = 0.02f, MaxCatchUpSteps = 5 });
        int steps = 0;
        world.CreateEntity("f").AddComponent<FixedCounter>().Hit = () => steps++;
        // 0.1 seconds hold exactly five steps of 0.02, which just reaches the cap without dropping
        // anything.
        world.Step(0.1f);
        Assert.Equal(5, steps);
        world.Step(1.0f); // a long hitch: capped, backlog dropped
        Assert.Equal(10, steps);
        // Exactly one more step shows that the 45 left over from the hitch are really gone and not
        // run later.
        world.Step(0.02f);
        Assert.Equal(11, steps);
        world.Time.TimeScale = 0f;
        world.Step(0.1f);
        Assert.Equal(11, steps);
        // Step has been called four times by now, so FrameCount is not simply the number of calls.
        Assert.Equal(3, world.Time.FrameCount);
    }

    private sealed class FixedCounter : Component
    {
        /// <summary>
        /// The empty default lets a physics step run before a test has set its own action.
        /// </summary>
        public Action Hit = () => { };
        protected internal override void OnPhysicsStep() => Hit();
    }
}
