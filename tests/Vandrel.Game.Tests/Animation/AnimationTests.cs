/*
 * Pins down how the Kestrow animation components play, loop, chain, stop, rebuild and fail. A test
 * opens its own GameFixture, configures an animation in the callback of Anim.Make, advances the
 * fixture's world, then reads transforms, tween handles, logs or event counts. Anim.Steps and
 * Anim.TraceX advance in frames of an eighth of a second, so the usual AlongX leg from 0 to 1
 * takes four frames. An animation set to PlayByScript waits for the test to play or rebuild it,
 * while one left at its default mode starts by itself, so its settings go into the callback or a
 * world batch.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Core;

namespace Vandrel.Game.Tests.Animation;

/// <summary>
/// Covers yoyo loops, in which one leg goes forward and the next comes back. AnimationLoops counts
/// legs, not pairs.
/// </summary>
public class AnimationLoopTests
{
    [Theory]
    // loops, destroy on finish, forward legs, completions, target destroyed
    [InlineData(2, false, 1, 0, false)]
    [InlineData(2, true, 1, 1, true)]
    [InlineData(3, false, 2, 0, false)] // an odd count runs one extra leg pair
    [InlineData(3, true, 2, 0, false)]  // and never lands exactly on the count, so it never completes
    [InlineData(4, true, 2, 1, true)]
    public void Loop_counts_give_leg_pairs_and_complete_only_when_even_with_destruction(int loops, bool destroy, int forward, int completions, bool destroyed)
    {
        using var f = GameFixture.Create();
        int completed = 0;
        var a = Anim.Make<MovementAnimation>(f, m =>
        {
            Anim.AlongX(m);
            m._loops = loops;
            m._destroyOnFinish = destroy;
        });
        a.Completed += () => completed++;
        var trace = Anim.TraceX(f, a.Transform, 6f);
        Assert.Equal(forward, Anim.ForwardLegs(trace));
        // Both directions count, so the 3 of an odd setting ends at 4 legs: the count goes from 2
        // to 4 without ever equalling 3.
        Assert.Equal(forward * 2, a.AnimationLoops);
        Assert.Equal(completions, completed);
        Assert.Equal(destroyed, a.Entity.IsDestroyed);
        // After an even number of legs the target is back at 0. This is read only where the entity
        // still exists.
        if (!destroyed) Assert.Equal(0f, a.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The back leg also moves in the frame that ends the pause: x reaches 1 at 0.5 s, is still 1
    /// at 0.625 s, and is already 0.75 at 0.75 s. The log shows one loop entry for the two legs
    /// together.
    /// </summary>
    [Fact]
    public void Two_legs_play_forward_pause_for_the_yoyo_then_back_then_the_cycle_pause()
    {
        using var f = GameFixture.Create();
        var log = new List<string>();
        var a = Anim.Make<LoggedMove>(f, m =>
        {
            Anim.AlongX(m);
            m._loops = 2;
            m.delayBetweenYoyo = 0.25f;
            m.Log = log;
            m.Label = "A";
        });
        var trace = Anim.TraceX(f, a.Transform, 2f);
        // Forward for 0.5 s (the tween lands in the frame its wait ends), held at the end through the
        // yoyo pause, then back.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 0.75f }, trace.GetRange(0, 6));
        Assert.Equal(0f, trace[^1], 4);
        Assert.Equal(new[] { "A:first", "A:play", "A:loop" }, log);
    }

    /// <summary>
    /// A count of -1 never ends by itself, so deactivating the entity has to stop it. The leg count
    /// is taken right after that and must not change in 40 more frames.
    /// </summary>
    [Fact]
    public void An_endless_loop_cycles_until_its_entity_is_deactivated()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._loops = -1; });
        var trace = Anim.TraceX(f, a.Transform, 5f);
        Assert.True(Anim.ForwardLegs(trace) >= 4);
        a.Entity.SetActive(false);
        int legs = a.AnimationLoops;
        Anim.Steps(f, 40);
        Assert.Equal(legs, a.AnimationLoops);
        Assert.False(a.IsPlaying && a.Entity.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, true)]   // no cycle pause: Stop pauses the tween where it is
    [InlineData(0.5f, false)] // with a cycle pause: the loop stops, the current leg runs to its end
    public void Stop_pauses_the_tween_or_lets_the_current_leg_finish(float cyclePause, bool pausedMidway)
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._loops = -1; m.delayBetweenCycles = cyclePause; });
        // Two frames bring the target to the middle of its first leg, where a pause and a run to
        // the end give different positions.
        Anim.Steps(f, 2);
        Assert.Same(a, a.Stop());
        float at = a.Transform.LocalPosition.X;
        Anim.Steps(f, 30);
        if (pausedMidway) Assert.Equal(at, a.Transform.LocalPosition.X, 4);
        else
        {
            Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
            // The leg that was allowed to finish is not counted, since the loop that would count
            // it has been stopped.
            Assert.Equal(0, a.AnimationLoops);
        }
    }

    /// <summary>
    /// PlayByScript leaves the animation without a tween. Stop normally returns the animation
    /// itself for chaining, so a caller has to expect null when nothing was ever played.
    /// </summary>
    [Fact]
    public void Stop_without_a_tween_returns_null()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._playMode = AnimationPlayMode.PlayByScript; });
        Assert.Null(a.Stop());
    }
}

public class AnimationPlayTests
{
    /// <summary>
    /// Handlers of Completed can rely on the chained animations having begun: the log has B's
    /// entries before A's completion.
    /// </summary>
    [Fact]
    public void A_start_delay_holds_the_first_play_then_the_chain_restarts_before_completion_is_raised()
    {
        using var f = GameFixture.Create();
        var log = new List<string>();
        var chained = Anim.Make<LoggedMove>(f, m => { Anim.AlongX(m); m.Log = log; m.Label = "B"; m._playMode = AnimationPlayMode.PlayByScript; }, "B");
        var a = Anim.Make<LoggedMove>(f, m =>
        {
            Anim.AlongX(m);
            m.startDelay = 1f;
            m.Log = log;
            m.Label = "A";
            m._onComplete = new KAnimation?[] { chained };
        });
        a.Completed += () => log.Add("A:completed");

        // It starts in the frame that reaches 1 s and moves by that whole frame.
        var trace = Anim.TraceX(f, a.Transform, 1f);
        // One second is eight frames. Seven of them stay at 0, and the eighth ends the delay and
        // already moves by a full frame, to 0.25.
        Assert.All(trace.GetRange(0, 7), x => Assert.Equal(0f, x));
        Assert.Equal(0.25f, trace[7]);
        Assert.Equal(new[] { "A:first", "A:play" }, log);

        // Three of these four frames finish the leg, from 0.25 to 1, and the chained animation
        // starts in the third.
        Anim.TraceX(f, a.Transform, 0.5f);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(new[] { "A:first", "A:play", "B:first", "B:play", "A:completed" }, log);
        Anim.Steps(f, 8);
        Assert.Equal(1f, chained.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void The_chain_restarts_on_every_completion_and_its_tween_is_kept()
    {
        using var f = GameFixture.Create();
        int chainedCompletions = 0;
        var chained = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._playMode = AnimationPlayMode.PlayByScript; }, "B");
        chained.Completed += () => chainedCompletions++;
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._onComplete = new KAnimation?[] { chained }; });
        // Four frames for the first animation and, overlapping in the landing frame, four for the
        // chained one: ten cover both. The handle stays active after completion, so a later
        // restart can use the same tween again.
        Anim.Steps(f, 10);
        var firstTween = chained.CurrentTween;
        Assert.True(firstTween.IsActive);

        a.Restart();
        // The restart starts both from their beginnings again, the chained one when the first lands.
        Anim.Steps(f, 1);
        // One frame after the restart only the first animation has moved. The chained one keeps
        // its old end value until the first lands, and in that same frame it starts over and
        // reaches 0.25.
        Assert.Equal(0.25f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, chained.Transform.LocalPosition.X, 4);
        Anim.Steps(f, 3);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(0.25f, chained.Transform.LocalPosition.X, 4);
        Anim.Steps(f, 10);
        Assert.Equal(2, chainedCompletions);
        // Equal handles show that the second run rewound the existing tween and did not build a
        // new one.
        Assert.Equal(firstTween, chained.CurrentTween);
    }

    /// <summary>
    /// A relative animation builds a new tween at each play, so the end moves from 1 to 2. Code
    /// that keeps a handle to the old tween finds it inactive, and code waiting for Completed hears
    /// nothing from the second play.
    /// </summary>
    [Fact]
    public void A_relative_animation_moves_on_from_where_it_is_at_every_play_and_only_the_first_play_completes()
    {
        using var f = GameFixture.Create();
        int completed = 0;
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._isRelative = true; });
        a.Completed += () => completed++;
        Anim.Steps(f, 6);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        var first = a.CurrentTween;

        a.Play();
        Anim.Steps(f, 6);
        Assert.Equal(2f, a.Transform.LocalPosition.X, 4);
        Assert.NotEqual(first, a.CurrentTween);
        Assert.False(first.IsActive); // the completed tween it replaced is freed
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Play resumes a tween, and one that has reached its end has nothing left to run, so x stays
    /// at 1. Restart rewinds it first: one frame later x is 0.25, below the 0.5 limit.
    /// </summary>
    [Fact]
    public void Play_of_a_completed_once_only_tween_does_nothing_but_restart_runs_it_again()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => Anim.AlongX(m));
        Anim.Steps(f, 6);
        a.Play();
        Anim.Steps(f, 1);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        a.Restart();
        Anim.Steps(f, 1);
        Assert.True(a.Transform.LocalPosition.X < 0.5f);
    }

    [Fact]
    public void Disabling_and_enabling_again_plays_from_the_start()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => Anim.AlongX(m));
        Anim.Steps(f, 6);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        a.Entity.SetActive(false);
        a.Entity.SetActive(true);
        // No frame passes between enabling and this check, so enabling itself puts the target back
        // at its start.
        Assert.Equal(0f, a.Transform.LocalPosition.X, 4);
        Anim.Steps(f, 2);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 3);
        Anim.Steps(f, 4);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The animation sits on an active entity and only its target is inactive. The play is skipped
    /// silently: no tween is made, nothing moves and no error is recorded.
    /// </summary>
    [Fact]
    public void A_play_whose_target_is_inactive_does_nothing()
    {
        using var f = GameFixture.Create();
        var target = f.Entity("Target");
        target.SetActive(false);
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._target = target.Transform; });
        Anim.Steps(f, 6);
        Assert.False(a.CurrentTween.IsActive);
        Assert.Equal(0f, target.Transform.LocalPosition.X);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Play_with_an_end_point_keeps_every_handler_subscribed()
    {
        using var f = GameFixture.Create();
        var calls = new List<string>();
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._playMode = AnimationPlayMode.PlayByScript; });
        a.Play(new Vector3(2, 0, 0), () => calls.Add("one"));
        Anim.Steps(f, 6);
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        a.Play(new Vector3(0, 3, 0), () => calls.Add("two"));
        Anim.Steps(f, 6);
        Assert.Equal(new Vector3(0, 3, 0), a.Transform.LocalPosition);
        // Handlers add up and are not replaced: the first play calls "one", and the second calls
        // "one" again before "two". Repeated calls with a callback therefore run the earlier
        // callbacks too.
        Assert.Equal(new[] { "one", "one", "two" }, calls);
    }

    /// <summary>
    /// The animation is halfway when it is killed. Its target goes back to 0 at once, without a
    /// frame, and the later frames prove that no tween is left to move it.
    /// </summary>
    [Fact]
    public void KillTo0_leaves_the_target_at_its_start_and_forgets_the_tween()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => Anim.AlongX(m));
        Anim.Steps(f, 2);
        Assert.True(a.Transform.LocalPosition.X > 0f);
        a.KillTo0();
        Assert.Equal(0f, a.Transform.LocalPosition.X);
        Assert.False(a.CurrentTween.IsActive);
        Anim.Steps(f, 4);
        Assert.Equal(0f, a.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The fixture's world is stepped directly because the kill delay is shorter than a normal
    /// frame. The target still exists at 0.54 s and is gone at 0.56 s, so the delay after the 0.5 s
    /// leg lies between those times.
    /// </summary>
    [Fact]
    public void Destroy_on_finish_of_a_once_only_animation_removes_the_target_after_duration_and_kill_delay()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<MovementAnimation>(f, m => { Anim.AlongX(m); m._destroyOnFinish = true; });
        f.World.Step(0.5f);
        Assert.False(a.Entity.IsDestroyed);
        f.World.Step(0.04f);
        Assert.False(a.Entity.IsDestroyed);
        f.World.Step(0.02f);
        Assert.True(a.Entity.IsDestroyed);
    }

    [Fact]
    public void A_state_machine_win_plays_the_win_list_then_the_finish_list()
    {
        using var f = GameFixture.Create();
        var log = new List<string>();
        // The label serves as both the log prefix and the entity name, and PlayByScript keeps the
        // log empty until the state change plays something.
        LoggedMove Scripted(string label) => Anim.Make<LoggedMove>(f, m => { m.Log = log; m.Label = label; m._playMode = AnimationPlayMode.PlayByScript; }, label);
        var win = Scripted("win");
        var finish = Scripted("finish");
        var running = Scripted("running");
        using (f.World.Batch())
        {
            var p = f.Add<PlayKAnimationOnGameState>("Player");
            p._onWin = new KAnimation?[] { win };
            // The null entry checks that an empty slot in a list is passed over and doesn't break
            // the play.
            p._onGameFinish = new KAnimation?[] { finish, null };
            p._onRunning = new KAnimation?[] { running };
        }
        Kestrow.Utilities.CommonGameplayFacade._stateMachine!.Push(new WinState());
        // The log is read right after the push, with no frame between, so both lists are played
        // during the push. The running list must add nothing.
        Assert.Equal(new[] { "win:first", "win:play", "finish:first", "finish:play" }, log);
    }
}

public class AnimationValueTests
{
    [Fact]
    public void From_mode_scale_jumps_to_the_end_value_at_once_and_comes_back()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => { s._isFrom = true; s.to = 2f; s.duration = 0.5f; s._playMode = AnimationPlayMode.PlayByScript; });
        // Building the tween is enough to put a from-animation at its end value. Play then only
        // starts the way back to the scale it had before, here 1.
        a.ReInit(false);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Anim.Steps(f, 4);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale); // waiting to be played
        a.Play();
        Anim.Steps(f, 5);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void A_scale_animation_goes_to_its_end_value()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => { s.to = 0.5f; s.duration = 0.25f; });
        Anim.Steps(f, 3);
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);
    }

    /// <summary>
    /// The scale is compared with one number on all axes, so a single draw serves x, y and z. Both
    /// ends of the duration range are 0.25 s, which keeps the time fixed at two frames while the
    /// end value varies.
    /// </summary>
    [Fact]
    public void With_randomness_each_rebuild_draws_one_end_value_in_the_range_and_keeps_it()
    {
        using var f = GameFixture.Create();
        KMathSeed(7);
        var a = Anim.Make<ScaleAnimation>(f, s => { s.isRandomnessSupported = true; s._to = new Vector2(0.5f, 1f); s._duration = new Vector2(0.25f, 0.25f); });
        var reached = new HashSet<float>();
        for (int i = 0; i < 8; i++)
        {
            Anim.Steps(f, 3);
            float v = a.Transform.LocalScale.X;
            Assert.InRange(v, 0.5f, 1f);
            Assert.Equal(new Vector3(v), a.Transform.LocalScale);
            reached.Add(v);
            // Disabling and enabling forces the rebuild that draws again. The scale is reset
            // between the two, so each round starts from rest and not from the previous end value.
            a.Entity.SetActive(false);
            a.Transform.LocalScale = Vector3.One;
            a.Entity.SetActive(true);
        }
        Assert.True(reached.Count > 1, "re-enabling draws the end value again");
        float drawn = a.CalculatedTo;
        Assert.Equal(drawn, a.CalculatedTo);
    }

    /// <summary>
    /// The generator is reached through a static call and not through the fixture, so a test that
    /// needs repeatable draws seeds it before it makes its animation.
    /// </summary>
    private static void KMathSeed(int seed) => Kestrow.Utilities.KMath.SetSeed(seed);

    /// <summary>
    /// A drawn value is kept only when it isn't negative. With a range from -2 to -1 each read
    /// draws afresh, so code that needs one stable value must read it once and store it.
    /// </summary>
    [Fact]
    public void A_negative_end_value_is_drawn_again_at_every_read()
    {
        using var f = GameFixture.Create();
        KMathSeed(3);
        var a = Anim.Make<ScaleAnimation>(f, s => { s.isRandomnessSupported = true; s._to = new Vector2(-2f, -1f); s._playMode = AnimationPlayMode.PlayByScript; });
        var reads = new HashSet<float> { a.CalculatedTo, a.CalculatedTo, a.CalculatedTo, a.CalculatedTo };
        Assert.True(reads.Count > 1);
    }

    /// <summary>
    /// The fixed 0.25 s lies outside the random range of 1 to 2 s, so a rebuild that drew again
    /// could not match it by chance.
    /// </summary>
    [Fact]
    public void Set_duration_fixes_the_duration_across_rebuilds()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => { s.isRandomnessSupported = true; s._duration = new Vector2(1f, 2f); s._playMode = AnimationPlayMode.PlayByScript; });
        a.SetDuration(0.25f);
        a.ReInit(true);
        Assert.Equal(0.25f, a.CalculatedDuration);
        Assert.Equal(0.25f, a.CurrentTween.Duration);
    }

    /// <summary>
    /// At 360 degrees in 1 s a frame turns 45 degrees, giving 180 after four frames and 270 after
    /// six. The nine frames in all pass the end by one.
    /// </summary>
    [Fact]
    public void A_rotation_about_the_default_axis_by_360_turns_a_full_turn()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<RotateAnimation>(f, r => { r.isEndPointMode = false; r.to = 360f; r.duration = 1f; r._ease = Ease.Linear; });
        Anim.Steps(f, 4);
        Assert.Equal(180f, a.Transform.EulerAngles.Z, 1);
        Anim.Steps(f, 2);
        Assert.Equal(270f, a.Transform.EulerAngles.Z, 1);
        Anim.Steps(f, 3);
        // A quaternion and its negative describe the same rotation, and a full turn may arrive at
        // either, so a dot product near 1 or near -1 counts as back at the start.
        Assert.True(Quaternion.Dot(Quaternion.Identity, a.Transform.Rotation) > 0.9999f || Quaternion.Dot(Quaternion.Identity, a.Transform.Rotation) < -0.9999f);
    }

    [Fact]
    public void A_jump_lands_on_its_end_point_after_rising_above_the_path()
    {
        using var f = GameFixture.Create();
        float peak = 0f;
        var a = Anim.Make<JumpAnimation>(f, j => { j._endPoint = new Vector3(2, 0, 0); j.power = 1.5f; j.steps = 1; j.duration = 0.5f; j._ease = Ease.Linear; });
        // The height is sampled at every frame because the end position says nothing about the
        // hop. With linear ease the middle of the 0.5 s jump falls on the second frame, where the
        // power of 1.5 leaves room above the limit of 1.
        for (int i = 0; i < 6; i++) { Anim.Steps(f, 1); peak = MathF.Max(peak, a.Transform.Position.Y); }
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.Position);
        Assert.True(peak > 1f);
    }

    [Fact]
    public void Repeated_punches_start_again_from_the_rest_scale()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<PunchAnimation>(f, p => { p.to = 0.5f; p.duration = 0.5f; p._vibratio = 4; p._elasity = 1f; p._playMode = AnimationPlayMode.PlayByScript; });
        a.Play();
        Anim.Steps(f, 1);
        Assert.NotEqual(Vector3.One, a.Transform.LocalScale);
        // The first punch is interrupted while the scale is off its rest value. The rebuild must
        // restore 1 before the new punch starts, or the swollen scale would become the new rest
        // and repeated punches would drift.
        a.ReInit(false).Play();
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Anim.Steps(f, 5);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void Chain_duration_adds_the_longest_chain_and_a_loop_in_the_chain_is_endless()
    {
        using var f = GameFixture.Create();
        var c = Anim.Make<ScaleAnimation>(f, s => { s.duration = 2f; s._playMode = AnimationPlayMode.PlayByScript; });
        var b = Anim.Make<ScaleAnimation>(f, s => { s.duration = 0.5f; s._playMode = AnimationPlayMode.PlayByScript; });
        var a = Anim.Make<ScaleAnimation>(f, s => { s.duration = 1f; s._onComplete = new KAnimation?[] { b, c }; s._playMode = AnimationPlayMode.PlayByScript; });
        // The animation's own 1 s is followed by b and c side by side, so the longer one counts: 1
        // + max(0.5, 2) = 3.
        Assert.Equal(3f, a.ChainDuration);
        // Now a leads to b and b back to a. The result has to be infinity and not an endless
        // recursion, and it also shows that the earlier 3 was not kept.
        b._onComplete = new KAnimation?[] { a };
        Assert.Equal(float.PositiveInfinity, a.ChainDuration);
    }

    [Fact]
    public void Validate_makes_chained_animations_wait_for_their_predecessor()
    {
        using var f = GameFixture.Create();
        var b = Anim.Make<ScaleAnimation>(f, s => s._playMode = AnimationPlayMode.PlayByScript);
        // The mode is changed only after b has been made, so b doesn't play by itself. Validate
        // must then set it back, since otherwise b would start on enabling and not when a
        // completes.
        b._playMode = AnimationPlayMode.PlayOnEnable;
        var a = Anim.Make<ScaleAnimation>(f, s => s._onComplete = new KAnimation?[] { b });
        a.Validate();
        Assert.Equal(AnimationPlayMode.PlayByScript, b._playMode);
        Assert.Equal(0, a.Plays);
    }

    /// <summary>
    /// Ticks follow the tween and not the world: 0.5 s is four frames, and the six frames after the
    /// end raise none.
    /// </summary>
    [Fact]
    public void Ticks_are_raised_on_every_update_of_the_tween()
    {
        using var f = GameFixture.Create();
        int ticks = 0;
        var a = Anim.Make<ScaleAnimation>(f, s => { s.duration = 0.5f; s.to = 2f; });
        a.Tick += () => ticks++;
        Anim.Steps(f, 10);
        Assert.Equal(4, ticks);
    }
}

public class FadeAnimationTests
{
    /// <summary>
    /// Builds a panel with three children: one marked to avoid fades, one plain and one inactive.
    /// The panel carries the mark as well, to show that the mark protects a child from its parent's
    /// fade but not an entity from its own.
    /// </summary>
    private static (Image Panel, Image Avoided, Image Other, Image Hidden) Panel(GameFixture f)
    {
        var canvas = Ui.CreateCanvas(f.World);
        var panel = Ui.CreateImage("Panel", canvas.Transform, new Vector2(100, 100));
        panel.Entity.AddComponent<AvoidChildrenFade>();
        var avoided = Ui.CreateImage("Avoided", panel.Transform, new Vector2(10, 10));
        avoided.Entity.AddComponent<AvoidChildrenFade>();
        var other = Ui.CreateImage("Other", panel.Transform, new Vector2(10, 10));
        var hidden = Ui.CreateImage("Hidden", panel.Transform, new Vector2(10, 10));
        hidden.Entity.SetActive(false);
        return (panel, avoided, other, hidden);
    }

    [Fact]
    public void A_fade_skips_children_marked_to_avoid_it_but_not_its_own_entity_nor_inactive_ones_it_never_sees()
    {
        using var f = GameFixture.Create();
        var (panel, avoided, other, hidden) = Panel(f);
        FadeAnimation fade;
        // The component is added and configured inside the batch, so its end value and duration
        // are in place before it starts to play when the batch closes.
        using (f.World.Batch())
        {
            fade = panel.Entity.AddComponent<FadeAnimation>();
            fade.to = 0f;
            fade.duration = 0.25f;
        }
        Anim.Steps(f, 3);
        Assert.Equal(0f, panel.Alpha, 4);
        Assert.Equal(0f, other.Alpha, 4);
        Assert.Equal(1f, avoided.Alpha);
        // The inactive child keeps its full alpha, so activating it after the fade would show it
        // opaque on a faded panel.
        Assert.Equal(1f, hidden.Alpha);
    }

    /// <summary>
    /// One fade is held as CurrentTween while the others run beside it, so the delay has to reach
    /// them all. Three frames are still inside the 0.5 s delay. The fade starts in the fourth and
    /// ends in the fifth, so six are enough.
    /// </summary>
    [Fact]
    public void Untracked_fades_wait_for_the_start_delay_with_the_tracked_one()
    {
        using var f = GameFixture.Create();
        var (panel, _, other, _) = Panel(f);
        FadeAnimation fade;
        using (f.World.Batch())
        {
            fade = panel.Entity.AddComponent<FadeAnimation>();
            fade.to = 0f;
            fade.duration = 0.25f;
            fade.startDelay = 0.5f;
        }
        Anim.Steps(f, 3);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1f, other.Alpha);
        Anim.Steps(f, 3);
        Assert.Equal(0f, panel.Alpha, 4);
        Assert.Equal(0f, other.Alpha, 4);
    }

    [Fact]
    public void A_from_fade_starts_at_the_end_value_at_once_and_comes_back_to_the_present_alpha()
    {
        using var f = GameFixture.Create();
        var (panel, _, other, _) = Panel(f);
        FadeAnimation fade;
        using (f.World.Batch())
        {
            fade = panel.Entity.AddComponent<FadeAnimation>();
            fade.to = 0f;
            fade._isFrom = true;
            fade.duration = 0.25f;
        }
        // No frame has run yet: closing the batch already sets the alphas to 0, so the panel
        // doesn't flash at full alpha before it fades in.
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(0f, other.Alpha);
        Anim.Steps(f, 3);
        Assert.Equal(1f, panel.Alpha, 4);
        Assert.Equal(1f, other.Alpha, 4);
    }

    /// <summary>
    /// The animation sits on its own entity and fades another through _target. The alpha of the
    /// renderer's colour is what changes, as there is no interface image here.
    /// </summary>
    [Fact]
    public void A_fade_also_fades_the_target_renderer()
    {
        using var f = GameFixture.Create();
        var body = f.Entity("Body");
        var renderer = body.AddComponent<MeshRenderer>();
        Anim.Make<FadeAnimation>(f, a => { a._target = body.Transform; a.to = 0.25f; a.duration = 0.25f; });
        Anim.Steps(f, 3);
        Assert.Equal(0.25f, renderer.Color.A, 4);
    }
}

/// <summary>
/// These tests compare message texts exactly or in part, so rewording a message breaks them. The
/// later steps show that the same animation works once the missing piece is supplied.
/// </summary>
public class AnimationFailureTests
{
    [Fact]
    public void Reading_the_duration_in_data_mode_without_data_fails_with_its_text()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => { s.isDurationDataMode = true; s._playMode = AnimationPlayMode.PlayByScript; });
        var ex = Assert.Throws<InvalidOperationException>(() => a.Duration);
        Assert.Equal("No duration data provided!", ex.Message);
        // Both ends of the range are equal, so the drawn duration can only be 0.75.
        a._durationData = new DurationData { value = new Vector2(0.75f, 0.75f) };
        Assert.Equal(0.75f, a.CalculatedDuration);
    }

    [Fact]
    public void Setting_the_update_type_without_a_tween_fails_with_its_text()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => s._playMode = AnimationPlayMode.PlayByScript);
        var ex = Assert.Throws<InvalidOperationException>(() => a.SetUpdateType(UpdateType.Late));
        Assert.Equal("Cant set update type for tween if CurrentTween = null", ex.Message);
        // ReInit builds the tween without playing it, which is all that SetUpdateType needs. The
        // animation's own Late value arrives on the tween as the engine's Late mode.
        a.ReInit(false).SetUpdateType(UpdateType.Late);
        Assert.Equal(TweenUpdateMode.Late, a.CurrentTween.UpdateMode);
    }

    /// <summary>
    /// PlayByScript puts the failure off until ReInit. Making the animation succeeds, and the
    /// missing image or renderer is noticed only when the tween is built.
    /// </summary>
    [Fact]
    public void A_fade_with_nothing_to_fade_fails_with_its_text()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<FadeAnimation>(f, s => s._playMode = AnimationPlayMode.PlayByScript);
        var ex = Assert.Throws<InvalidOperationException>(() => a.ReInit(false));
        Assert.Equal("Can`t fade because there is no maskable or SpriteRenderer!", ex.Message);
    }

    /// <summary>
    /// The name in quotes lets a designer find the entity that lacks its curve. A failed ReInit
    /// does no lasting harm: once a curve is set, the same call builds a tween that reports the
    /// custom ease.
    /// </summary>
    [Fact]
    public void A_custom_ease_without_a_curve_fails_naming_the_entity()
    {
        using var f = GameFixture.Create();
        var a = Anim.Make<ScaleAnimation>(f, s => { s._ease = Ease.Custom; s._playMode = AnimationPlayMode.PlayByScript; }, "Badge");
        var ex = Assert.Throws<InvalidOperationException>(() => a.ReInit(false));
        Assert.Contains("'Badge'", ex.Message);
        a.curve = AnimationCurve.Linear(0, 0, 1, 1);
        a.ReInit(false);
        Assert.Equal(Ease.Custom, a.CurrentTween.Ease);
    }
}
