/*
 * Checks when and in which order the handlers of a tween run, and what happens when a handler
 * changes, kills or breaks its own tween. Most tests make a tween on the world inherited from
 * TweenTestWorld, advance it with Run and compare the recorded calls. The two failure tests build
 * their own World with RethrowExceptions off, so that an exception ends up in the log, where a
 * MemoryLogSink lets them read it.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Tweening;

public class TweenCallbackTests : TweenTestWorld
{
    [Fact]
    public void Every_callback_holds_several_handlers_called_in_order()
    {
        var t = NewTransform();
        var calls = new List<string>();
        t.TweenMove(Vector3.One, 0.25f).SetDelay(0.2f)
            .OnStart(() => calls.Add("start1")).OnStart(() => calls.Add("start2"))
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete1")).OnComplete(() => calls.Add("complete2"))
            .OnKill(() => calls.Add("kill1")).OnKill(() => calls.Add("kill2"));

        Run(0.125f);
        Assert.Empty(calls); // the start waits for the delay
        Run(0.375f);

        // Steps are 0.125 s, so with a delay of 0.2 s the updates fall at 0.25, 0.375 and 0.5 s,
        // the last one past the end at 0.45 s. Completion handlers run before kill handlers.
        Assert.Equal(new[] { "start1", "start2", "update", "update", "update", "complete1", "complete2", "kill1", "kill2" }, calls);
    }

    [Fact]
    public void Removed_handlers_are_not_called_and_the_others_stay()
    {
        var t = NewTransform();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        var tween = t.TweenMove(Vector3.One, 0.25f).OnComplete(first).OnComplete(second);

        tween.RemoveOnComplete(first);
        Run(0.25f);

        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_handler_may_remove_itself_and_add_others_while_being_called()
    {
        var t = NewTransform();
        int selfCalls = 0, laterCalls = 0, otherCalls = 0;
        Tween tween = default;
        // Both variables are declared before the lambda so that it can capture them. They are read
        // when the handler runs, by which time they hold the real delegate and handle.
        Action self = null!;
        self = () =>
        {
            selfCalls++;
            tween.RemoveOnUpdate(self);
            tween.OnUpdate(() => laterCalls++);
        };
        tween = t.TweenMove(Vector3.One, 1f).OnUpdate(self).OnUpdate(() => otherCalls++);

        Run(0.5f);

        Assert.Equal(1, selfCalls);
        // Half a second is four steps. The full count shows that removing the handler in front did
        // not make the list skip this one in the first update.
        Assert.Equal(4, otherCalls);
        Assert.Equal(3, laterCalls); // added during the first update, called from the second on
    }

    [Fact]
    public void A_method_group_handler_can_be_removed_by_a_fresh_delegate_of_the_same_method()
    {
        var counter = new Counter();
        var t = NewTransform();
        var tween = t.TweenMove(Vector3.One, 1f).OnUpdate(counter.Tick);
        Run(0.25f);
        // Each use of the method group makes a new delegate object, so removal has to match by
        // target and method, not by reference. The count stays at the two calls of the first
        // quarter second.
        tween.RemoveOnUpdate(counter.Tick);
        Run(0.25f);
        Assert.Equal(2, counter.Count);
    }

    private sealed class Counter
    {
        public int Count;
        public void Tick() => Count++;
    }

    [Fact]
    public void A_handler_that_kills_its_tween_stops_it_at_once()
    {
        var t = NewTransform();
        int updates = 0;
        Tween tween = default;
        tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            updates++;
            // The kill comes from inside the update of the tween itself. Each step moves 0.5, so
            // stopping in the second leaves x at 1, and no later step may touch it.
            if (updates == 2) tween.Kill();
        });

        Run(1f);

        Assert.Equal(2, updates);
        Near(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_handler_can_chain_a_new_tween()
    {
        var t = NewTransform();
        // The new tween is made while the old one is still finishing. 1.25 s covers both
        // half-second moves with two steps to spare.
        t.TweenMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() => t.TweenMove(new Vector3(1, 2, 0), 0.5f));

        Run(1.25f);

        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handler_still_runs()
    {
        // With rethrowing off, the exception goes to the log and the remaining handlers get their
        // turn.
        var world = new World(new WorldOptions { RethrowExceptions = false });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var t = world.CreateEntity("t").Transform;
        bool secondRan = false;
        t.TweenMove(Vector3.One, 0.25f)
            .OnComplete(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => secondRan = true);

        world.Step(2, 0.125f);

        Assert.True(secondRan);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_with_one_error()
    {
        var world = new World(new WorldOptions { RethrowExceptions = false });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        // The setter throws on its first write. Four steps follow, so a tween left alive would log
        // the error again and break the single-entry check.
        var tween = world.Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);

        world.Step(4, 0.125f);

        Assert.False(tween.IsActive);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken setter"));
    }
}
