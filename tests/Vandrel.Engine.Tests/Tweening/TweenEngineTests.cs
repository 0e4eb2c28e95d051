/*
 * Checks the engine that owns all tweens of a world: which clock and phase advance them, how they
 * are killed by target, by id or all together, and how their objects are pooled. Tests make tweens
 * through transform extensions or the Tweens engine, advance time with Run, World.Step or
 * ManualUpdate, then look at handles, counts and moved values. A killed or completed tween goes
 * back to the pool in a later pass, so several tests need a step between ending a tween and
 * expecting its object to be reused. The allocation tests use manual tweens, so that just the
 * engine's own work is measured.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Tweening;

public class TweenEngineTests : TweenTestWorld
{
    [Fact]
    public void Time_scale_zero_holds_game_time_tweens_but_not_real_time_ones()
    {
        var slow = NewTransform("slow");
        var real = NewTransform("real");
        slow.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        // SetUpdate picks both the phase and the clock. With ignoreTimeScale on, this tween goes
        // on while the scale is 0.
        real.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Normal, ignoreTimeScale: true);
        World.Time.TimeScale = 0f;

        Run(0.5f);

        Assert.Equal(Vector3.Zero, slow.Position);
        Near(new Vector3(2, 0, 0), real.Position);
    }

    [Fact]
    public void Delayed_calls_run_in_real_time_unless_asked_for_game_time()
    {
        int realCalls = 0, gameCalls = 0;
        Tweens.DelayedCall(0.5f, () => realCalls++);
        Tweens.DelayedCall(0.5f, () => gameCalls++, ignoreTimeScale: false);
        World.Time.TimeScale = 0f;

        // Three steps of 0.125 s stop just short of the half second, and the next step reaches it.
        Run(0.375f);
        Assert.Equal(0, realCalls);
        Run(0.125f);
        Assert.Equal(1, realCalls);
        // Two more real seconds show that the call fires once and that none of this time counts
        // for the game-time call.
        Run(2f);
        Assert.Equal(1, realCalls);
        Assert.Equal(0, gameCalls);

        // No game time has passed so far, so the full half second is still to run once the scale
        // is back to 1.
        World.Time.TimeScale = 1f;
        Run(0.5f);
        Assert.Equal(1, gameCalls);
    }

    [Fact]
    public void A_zero_delayed_call_never_runs_inside_the_code_that_asked_for_it()
    {
        int calls = 0;
        // Even a delay of 0 waits for the next step, so the caller holds the returned handle
        // before the action can run.
        var tween = Tweens.DelayedCall(0f, () => calls++);
        Assert.Equal(0, calls);
        World.Step(Dt);
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_killed_delayed_call_is_cancelled()
    {
        int calls = 0;
        var call = Tweens.DelayedCall(0.25f, () => calls++);
        call.Kill();
        Run(1f);
        Assert.Equal(0, calls);
        Tweens.DelayedCall(0.25f, null); // a call without an action is allowed
        Run(0.5f);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var g = World.CreateEntity("panel").AddComponent<FakeGraphic>();
        var moveA = a.TweenMove(Vector3.One, 1f);
        var scaleA = a.TweenScale(2f, 1f);
        var moveB = b.TweenMove(Vector3.One, 1f);
        // The first argument is the target that a later kill looks for. The getter and setter
        // alone would not tell the engine who owns the tween.
        var fade = Tweens.Fade(g, () => g.Alpha, x => g.Alpha = x, 0f, 1f);

        // Kill returns how many tweens it ended, here the move and the scale of a.
        Assert.Equal(2, Tweens.Kill(a));
        // The component and its transform are asked separately, and the sum shows that the fade is
        // counted once between them.
        Assert.Equal(1, g.Transform.KillTweens() + Tweens.Kill(g));

        Assert.False(moveA.IsActive);
        Assert.False(scaleA.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(moveB.IsActive);
        Assert.True(Tweens.IsTweening(b));
        Assert.False(Tweens.IsTweening(a));
        // A null target matches nothing and does not throw.
        Assert.Equal(0, Tweens.Kill(null));
    }

    /// <summary>
    /// A kill or look-up by target skips the walk over all tweens when its target holds none; these are
    /// the ways a tween comes to a target and leaves it, each followed by what a kill must still find.
    /// </summary>
    public static TheoryData<string> TargetLifecycles => new()
    {
        "made again after the last one completed and was recycled",
        "a recycled core reused for another target",
        "killed and made again before the pass recycles it",
        "moved to another target",
        "given a target after it was made",
        "made again after the engine was cleared",
        "on an entity",
    };

    [Theory]
    [MemberData(nameof(TargetLifecycles))]
    public void Kill_by_target_finds_exactly_the_live_tweens_whatever_came_before(string lifecycle)
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var g = World.CreateEntity("panel").AddComponent<FakeGraphic>();
        var e = World.CreateEntity("holder");
        float value = 0f;
        object target;
        int live;
        // The labels repeat the strings of TargetLifecycles word for word. A string without a case
        // reaches the default and throws, so a new row cannot pass untested.
        switch (lifecycle)
        {
            case "made again after the last one completed and was recycled":
                // The move lasts one step. The second step gives the engine a pass in which to
                // take the finished core back before the target is used again.
                a.TweenMove(Vector3.One, Dt);
                Run(2 * Dt);
                a.TweenScale(2f, 1f);
                target = a; live = 1;
                break;
            case "a recycled core reused for another target":
                a.TweenMove(Vector3.One, Dt);
                Run(2 * Dt);
                b.TweenMove(Vector3.One, 1f);
                // The new tween may sit in the core that last served a. A stale link from a to
                // that core would make this kill return 1 and end b's tween.
                Assert.Equal(0, Tweens.Kill(a));
                target = b; live = 1;
                break;
            case "killed and made again before the pass recycles it":
                // The killed tween still waits for recycling when the next two are made. It must
                // not be counted, hence 2 and not 3.
                a.TweenMove(Vector3.One, 1f).Kill();
                a.TweenScale(2f, 1f);
                a.TweenMove(Vector3.One, 1f);
                target = a; live = 2;
                break;
            case "moved to another target":
                Tweens.Fade(g, () => g.Alpha, x => g.Alpha = x, 0f, 1f).SetTarget(b);
                // SetTarget has to take the tween away from the old target as well as give it to
                // the new one.
                Assert.Equal(0, Tweens.Kill(g));
                target = b; live = 1;
                break;
            case "given a target after it was made":
                // To takes no target of its own, so SetTarget is the first link this tween gets.
                Tweens.To(() => value, x => value = x, 1f, 1f).SetTarget(g);
                Run(Dt);
                target = g; live = 1;
                break;
            case "made again after the engine was cleared":
                a.TweenMove(Vector3.One, 1f);
                Tweens.Clear();
                // Clear has to forget the per-target records too; otherwise a kill would still
                // count the dropped move.
                Assert.Equal(0, Tweens.Kill(a));
                a.TweenScale(2f, 1f);
                target = a; live = 1;
                break;
            case "on an entity":
                Tweens.To(() => value, x => value = x, 1f, 1f).SetTarget(e);
                target = e; live = 1;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(lifecycle), lifecycle, null);
        }

        Assert.True(Tweens.IsTweening(target));
        // The count must match exactly: too low means a live tween was missed, too high means a
        // dead or foreign one was found.
        Assert.Equal(live, Tweens.Kill(target));
        Assert.False(Tweens.IsTweening(target));
        // A second kill finds nothing left, and asking for completion does not bring ended tweens
        // back.
        Assert.Equal(0, Tweens.Kill(target, complete: true));
    }

    [Fact]
    public void Kill_by_id_and_kill_all_with_completion()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        int completed = 0;
        // An id may be a string or a number, and both kinds are used here.
        a.TweenMove(new Vector3(1, 0, 0), 1f).SetId("intro").OnComplete(() => completed++);
        b.TweenMove(new Vector3(2, 0, 0), 1f).SetId(7).OnComplete(() => completed++);

        // With complete set, the kill first jumps the tween to its end and runs its completion
        // handlers, which is why position and count are right without a step.
        Assert.Equal(1, Tweens.KillById("intro", complete: true));
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(0, Tweens.KillById(8));

        Assert.Equal(1, Tweens.KillAll(complete: true));
        Assert.Equal(new Vector3(2, 0, 0), b.Position);
        Assert.Equal(2, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Clear_drops_every_tween_without_calling_handlers()
    {
        var t = NewTransform();
        int calls = 0;
        var move = t.TweenMove(Vector3.One, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        // A zero delay makes this call due in the very next step, so it would be the first to slip
        // through if Clear left anything waiting.
        var call = Tweens.DelayedCall(0f, () => calls++);

        Tweens.Clear();
        Run(1f);

        // Unlike a kill, Clear runs neither completion nor kill handlers.
        Assert.Equal(0, calls);
        Assert.False(move.IsActive);
        Assert.False(call.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_of_a_destroyed_transform_or_component_stop_quietly()
    {
        var t = NewTransform();
        var g = World.CreateEntity("panel").AddComponent<FakeGraphic>();
        int completed = 0;
        var move = t.TweenMove(new Vector3(4, 0, 0), 1f).OnComplete(() => completed++);
        var fade = Tweens.Fade(g, () => g.Alpha, x => g.Alpha = x, 0f, 1f).OnComplete(() => completed++);
        // The lambdas hide the transform from the engine. Setting the entity as target is what
        // lets the tween stop when that entity is destroyed.
        var generic = Tweens.To(() => t.LocalScale, s => t.LocalScale = s, Vector3.Zero, 1f).SetTarget(t.Entity);
        Run(0.25f);

        World.Destroy(t.Entity);
        World.Destroy(g);
        Run(0.125f); // destruction takes effect at the end of this frame
        // The values are taken after the frame that carried out the destruction, so any later
        // change comes from a tween still running.
        var frozen = t.Position;
        float alpha = g.Alpha;
        Run(1f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(generic.IsActive);
        Assert.Equal(frozen, t.Position);
        Assert.Equal(alpha, g.Alpha);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_stale_handle_cannot_control_the_tween_that_reuses_its_object()
    {
        var t = NewTransform();
        var old = t.TweenMove(new Vector3(9, 9, 9), 1f);
        old.Kill();
        World.Step(Dt); // the killed tween goes back to the pool here
        // CreatedCount counts tween objects made, not tweens in use. If it stays the same after
        // the next tween, that tween came from the pool.
        int created = Tweens.CreatedCount;

        var fresh = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        Assert.Equal(created, Tweens.CreatedCount); // the pooled object was reused

        // The old handle still refers to the reused object, yet each of these calls must do
        // nothing. A delay of 5 s, a pause or another ease reaching the new tween would spoil the
        // position checked after half a second.
        old.Pause().SetDelay(5f).SetEase(Ease.InBounce).SetLoops(3).OnComplete(() => throw new InvalidOperationException("stale handler"));
        old.Complete();
        old.Kill();
        old.Goto(0.9f);
        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        // Handles compare as different even though they share one pooled object.
        Assert.NotEqual(old, fresh);

        Run(0.5f);
        Assert.True(fresh.IsPlaying);
        Near(new Vector3(2, 0, 0), t.Position);
        Run(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void The_empty_handle_is_harmless()
    {
        Tween none = default;
        Assert.False(none.IsActive);
        // Each chained call has to return a handle and not throw, although there is no tween
        // behind it.
        none.Play().Pause().Restart().Rewind().Complete();
        none.Kill(true);
        Assert.Equal(Tween.None, none);
    }

    [Fact]
    public void A_steady_flow_of_tweens_reuses_pooled_objects()
    {
        var t = NewTransform();
        for (int i = 0; i < 50; i++)
        {
            t.TweenPunchScale(new Vector3(0.2f), 0.25f);
            Tweens.DelayedCall(0.125f, null);
            Run(0.25f);
        }
        // 100 tweens are asked for, two per round. The limit of 4 leaves room for a second pair
        // while the first is still on its way back to the pool.
        Assert.True(Tweens.CreatedCount <= 4, $"{Tweens.CreatedCount} tween objects were made for two at a time");
    }

    [Fact]
    public void Updates_and_a_steady_flow_of_tweens_allocate_nothing()
    {
        var t = NewTransform();
        var child = World.CreateEntity("child", t).Transform;
        var g = World.CreateEntity("panel").AddComponent<FakeGraphic>();
        // The delegates are made once, out here. Lambdas written inside Burst would allocate on
        // each call and be counted against the engine.
        Func<float> getAlpha = () => g.Alpha;
        Action<float> setAlpha = a => g.Alpha = a;
        Func<Color> getColor = () => g.Color;
        Action<Color> setColor = c => g.Color = c;
        Action<float> onValue = _ => { };
        Action done = () => { };

        // Starts one tween of many kinds, all in manual mode, so that ManualUpdate alone drives
        // them and the cost of stepping the world stays out of the measurement.
        void Burst()
        {
            Tweens.Move(child, new Vector3(1, 2, 3), 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.LocalRotate(child, new Vector3(0, 720, 0), 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.Rotate(t, new Vector3(0, 90, 0), 0.5f, RotateMode.Shortest).SetUpdate(TweenUpdateMode.Manual);
            Tweens.Jump(t, new Vector3(1, 0, 0), 1f, 2, 0.5f).SetUpdate(TweenUpdateMode.Manual).OnComplete(done);
            Tweens.PunchScale(t, new Vector3(0.2f), 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.ShakePosition(child, 0.5f, 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.BlendableLocalMoveBy(child, Vector3.UnitX, 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.Fade(g, getAlpha, setAlpha, 0f, 0.5f).SetUpdate(TweenUpdateMode.Manual).SetLoops(2, LoopType.Yoyo);
            Tweens.FadeColor(g, getColor, setColor, 0.5f, 0.5f).SetUpdate(TweenUpdateMode.Manual);
            Tweens.Float(0f, 1f, 0.5f, onValue).SetUpdate(TweenUpdateMode.Manual);
            Tweens.DelayedCall(0.25f, done).SetUpdate(TweenUpdateMode.Manual);
        }

        void Cycle()
        {
            Burst();
            // The longest tween is the fade with two legs of 0.5 s. Twelve updates make 1.2 s, so
            // each cycle ends with everything back in the pools.
            for (int i = 0; i < 12; i++) Tweens.ManualUpdate(0.1f);
        }

        // Two unmeasured cycles fill the pools and get first-run work, such as compiling the
        // methods, out of the way.
        Cycle();
        Cycle();
        long allocated = Allocation.Quietest(() => { for (int i = 0; i < 20; i++) Cycle(); });

        Assert.Equal(0, allocated);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_recycled_tween_taking_its_first_completion_call_allocates_nothing()
    {
        // A burst of plain moves fills the pool with cores that never had a call; a later fight gives
        // them delayed calls and returns to pools. Each round is a fresh world, so its cores are new.
        TweenEngine tweens = null!;
        int calls = 0;
        Action done = () => calls++;
        // The outer lambda prepares a round and is not counted. The lambda it returns is what gets
        // measured.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var world = new World(new WorldOptions { RethrowExceptions = true });
            tweens = world.Tweens;
            var t = world.CreateEntity("burst").Transform;
            for (int i = 0; i < 16; i++) tweens.Move(t, new Vector3(i, 0, 0), 0.1f).SetUpdate(TweenUpdateMode.Manual);
            // 0.3 s ends all sixteen 0.1 s moves and sends their cores to the pool, one for each
            // of the 1 + 15 delayed calls that follow.
            for (int i = 0; i < 3; i++) tweens.ManualUpdate(0.1f);
            Assert.Equal(0, tweens.ActiveCount);
            // The counter lives outside the rounds, so each round sets it back; otherwise earlier
            // rounds would add to the 16 expected at the end.
            calls = 0;
            // One runs before the count starts (the runtime's own first-run work is not the engine's).
            tweens.DelayedCall(0.05f, done).SetUpdate(TweenUpdateMode.Manual);
            return () => { for (int i = 0; i < 15; i++) tweens.DelayedCall(0.05f, done).SetUpdate(TweenUpdateMode.Manual); };
        });
        Assert.Equal(0, bytes);
        // One update of 0.1 s passes the 0.05 s delay of the uncounted call and the 15 counted
        // ones, 16 in all.
        tweens.ManualUpdate(0.1f);
        Assert.Equal(16, calls);
    }

    [Fact]
    public void The_most_tweens_ever_alive_ending_in_one_update_allocate_nothing()
    {
        // A crowd's worth of tweens made over a few frames, then all ending at once for the first time:
        // every core goes back to a pool that never held so many.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var world = new World(new WorldOptions { RethrowExceptions = true });
            var tweens = world.Tweens;
            var t = world.CreateEntity("crowd").Transform;
            for (int frame = 0; frame < 3; frame++)
            {
                // Later groups are shorter by the time already passed: 0.5, 0.4 and 0.3 s, made at
                // 0, 0.1 and 0.2 s. All 300 therefore end at 0.5 s, with 0.2 s left after the
                // loop.
                for (int i = 0; i < 100; i++) tweens.Move(t, new Vector3(i, 0, 0), 0.5f - frame * 0.1f).SetUpdate(TweenUpdateMode.Manual);
                tweens.ManualUpdate(0.1f);
            }
            Assert.Equal(300, tweens.ActiveCount);
            // Only this update is measured. It ends all 300 tweens, so the pool needs its room set
            // aside while they are being made.
            return () => tweens.ManualUpdate(0.5f);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_update_mode_advances_in_its_own_phase()
    {
        var normal = NewTransform("normal");
        var late = NewTransform("late");
        var manual = NewTransform("manual");
        var fixedT = NewTransform("fixed");
        var probe = World.CreateEntity("probe").AddComponent<LateProbe>();
        probe.Normal = normal;
        probe.Late = late;
        // Ten units in ten seconds at a linear ease make x equal to the seconds each tween has
        // advanced.
        normal.TweenMove(new Vector3(10, 0, 0), 10f).SetEase(Ease.Linear);
        late.TweenMove(new Vector3(10, 0, 0), 10f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Late);
        manual.TweenMove(new Vector3(10, 0, 0), 10f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Manual);
        fixedT.TweenMove(new Vector3(10, 0, 0), 10f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Fixed);

        World.Step(0.1f); // five physics steps of 0.02

        Near(0.1f, probe.NormalSeenLate);
        Near(0f, probe.LateSeenLate); // the late tween moves after the after-frame calls
        Near(0.1f, late.Position.X);
        Near(0.1f, fixedT.Position.X);
        // A world step leaves manual tweens alone; only ManualUpdate moves them.
        Assert.Equal(0f, manual.Position.X);

        Tweens.ManualUpdate(0.5f);
        Near(0.5f, manual.Position.X);
    }

    /// <summary>
    /// Records both positions during OnLateUpdate, which lies after the normal tweens and before
    /// the late ones. Looking after the step would not show the difference, as both have moved by
    /// then.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public Transform Normal = null!, Late = null!;
        /// <summary>
        /// Starting at -1 makes the test fail if the probe never runs; 0 would pass as the expected
        /// late value.
        /// </summary>
        public float NormalSeenLate = -1, LateSeenLate = -1;

        protected internal override void OnLateUpdate()
        {
            NormalSeenLate = Normal.Position.X;
            LateSeenLate = Late.Position.X;
        }
    }

    [Fact]
    public void Manual_update_refuses_a_bad_delta()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.ManualUpdate(-1f));
        // NaN needs its own row because it compares false with everything, so a plain test for
        // below zero would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.ManualUpdate(float.NaN));
    }

    [Fact]
    public void Kill_all_leaves_tweens_made_by_kill_handlers_alive()
    {
        var t = NewTransform();
        Tween made = default;
        // The handler adds a tween while KillAll is still at work. The kill must cover just the
        // tweens alive when it was called, hence the count of 1.
        t.TweenMove(Vector3.One, 1f).OnKill(() => made = t.TweenScale(2f, 1f));

        Assert.Equal(1, Tweens.KillAll());
        Assert.True(made.IsActive);
        // Running the new tween to its end shows that it works normally and is not merely marked
        // active.
        Run(1f);
        Assert.Equal(new Vector3(2), t.LocalScale);
    }
}
