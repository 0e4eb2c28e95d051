/*
 * Pins down the order in which a StateMachine evaluates conditions, leaves, enters and ticks, and
 * when its decision delay holds a change back. Conditions and Probe states write their names into
 * lists, and the tests compare those lists with the expected sequence. A test usually sets the
 * first state, clears what that logged, and calls Tick by hand. Machines built with a delay of 0
 * may change on their first tick; the last two tests use a real delay.
 */
namespace Vandrel.Game.Tests.Gathering;

public class StateMachineTests
{
    /// <summary>
    /// Several probes write to one list, so the order of calls across states can be read from it.
    /// </summary>
    private sealed class Probe : AIState
    {
        public readonly List<string> Calls;
        public readonly string Name;
        public Probe(string name, List<string> calls) { Name = name; Calls = calls; }
        public override void OnEnter() => Calls.Add("enter " + Name);
        public override void Tick() => Calls.Add("tick " + Name);
        public override void OnExit() => Calls.Add("exit " + Name);
    }

    /// <summary>
    /// A second state type that logs nothing; it keeps the call list down to what the probe does.
    /// </summary>
    private sealed class Other : AIState
    {
        public override void OnEnter() { }
        public override void Tick() { }
        public override void OnExit() { }
    }

    [Fact]
    public void Any_state_transitions_come_first_and_no_condition_after_the_first_hit_is_evaluated()
    {
        using var f = GameFixture.Create();
        var calls = new List<string>();
        var evaluated = new List<string>();
        var a = new Probe("a", calls);
        var own = new Other();
        var viaAny = new Other();
        var sm = new StateMachine(0f);
        sm.AddTransition(a, own, () => { evaluated.Add("own"); return true; });
        sm.AddAnyTransition(viaAny, () => { evaluated.Add("any1"); return true; });
        sm.AddAnyTransition(own, () => { evaluated.Add("any2"); return true; });
        sm.SetState(a);
        // Setting the state has logged "enter a"; from here the list holds what Tick causes.
        calls.Clear();

        sm.Tick();

        Assert.Same(viaAny, sm.CurrentState);
        // Each of the three conditions would return true, so a single entry proves that evaluation
        // stopped at the first hit.
        Assert.Equal(new[] { "any1" }, evaluated);
        Assert.Equal(new[] { "exit a" }, calls);
    }

    [Fact]
    public void Own_transitions_are_tried_in_order_and_only_from_the_current_object_of_a_shared_type()
    {
        using var f = GameFixture.Create();
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var b = new Probe("b", calls);
        var c = new Probe("c", calls);
        var evaluated = new List<string>();
        var sm = new StateMachine(0f);
        // b's transition shares the Probe type's list with a's and comes first, yet never applies while a is current.
        sm.AddTransition(b, c, () => { evaluated.Add("b→c"); return true; });
        sm.AddTransition(a, b, () => { evaluated.Add("a→b"); return true; });
        sm.AddTransition(a, c, () => { evaluated.Add("a→c"); return true; });
        sm.SetState(a);
        calls.Clear();

        sm.Tick();

        Assert.Same(b, sm.CurrentState);
        // This condition is true as well, but it was added after a→b and is not reached.
        Assert.DoesNotContain("a→c", evaluated);
        // The state just entered ticks in the same frame.
        Assert.Equal(new[] { "exit a", "enter b", "tick b" }, calls);
    }

    [Fact]
    public void Entering_the_current_state_again_changes_nothing_and_a_state_without_transitions_stays()
    {
        using var f = GameFixture.Create();
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var sm = new StateMachine(0f);
        // The condition holds on each tick and points at the state already current. Neither an
        // exit nor a second enter may follow, and ticking goes on.
        sm.AddAnyTransition(a, () => true);
        sm.SetState(a);
        sm.Tick();
        sm.Tick();
        Assert.Equal(new[] { "enter a", "tick a", "tick a" }, calls);
    }

    [Fact]
    public void Within_the_decision_delay_a_found_transition_is_ignored_and_the_current_state_keeps_ticking()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var b = new Probe("b", calls);
        // The machine is not handed a world, yet its one second of delay is measured on this
        // world's clock.
        var sm = new StateMachine(1f);
        sm.AddTransition(a, b, () => true);
        w.Step(0.02f);
        sm.SetState(a);
        float entered = w.Time.Time;

        // Stops at 0.9 s, short of the limit, so rounding in the 0.1 s steps cannot carry a check
        // past the delay.
        while (w.Time.Time < entered + 0.9f)
        {
            sm.Tick();
            Assert.Same(a, sm.CurrentState);
            w.Step(0.1f);
        }
        Assert.Contains("tick a", calls);
        w.RunUntil(() => w.Time.Time >= entered + 1f, 100, "the delay passed", 0.02f);
        // With the delay over, a single tick is enough to take the transition whose condition was
        // true all along.
        sm.Tick();
        Assert.Same(b, sm.CurrentState);
    }

    [Fact]
    public void A_refused_direct_change_leaves_the_machine_as_it_was()
    {
        using var f = GameFixture.Create();
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var b = new Probe("b", calls);
        var sm = new StateMachine(5f);
        sm.SetState(a);
        // No time passes between the two calls, so the 5 s delay refuses the second one. The first
        // was accepted because no state was current yet. Nothing is logged for the refusal,
        // neither an exit from a nor an entry to b.
        sm.SetState(b);
        Assert.Same(a, sm.CurrentState);
        Assert.Equal(new[] { "enter a" }, calls);
    }
}
