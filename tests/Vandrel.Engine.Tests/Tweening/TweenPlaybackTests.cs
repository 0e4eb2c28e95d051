/*
 * Checks how a single tween plays: start, delay, loops, direction, jumps, completion and kill.
 * Each test makes a tween on a transform or a FakeGraphic, advances the inherited world with Run
 * and compares the value with a position worked out from a linear ease. Positions in between are
 * compared with a tolerance through Near, while end values must be exact. A tween is killed when
 * it completes, so tests that go on using a handle after the end call SetAutoKill(false) first.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Tweening;

public class TweenPlaybackTests : TweenTestWorld
{
    [Fact]
    public void Move_reaches_its_end_on_time_and_is_then_killed()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);

        Run(0.5f);
        Near(new Vector3(2, 0, 0), t.Position);
        Assert.True(tween.IsPlaying);

        Run(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        // Auto-kill is on unless switched off, so reaching the end also makes the handle inactive.
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_value_when_the_tween_starts_after_its_delay()
    {
        var t = NewTransform(position: new Vector3(1, 0, 0));
        // The start value is read when the delay is over, not when the tween is made. That gives 5
        // + 2 = 7; reading it at creation would give 3.
        t.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);

        Run(0.25f);
        t.LocalPosition = new Vector3(5, 0, 0); // moved during the delay: the offset counts from here
        // The first part uses up the rest of the delay, the second the whole duration.
        Run(0.25f + 1f);

        Near(new Vector3(7, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void From_jumps_at_once_to_the_end_value_and_plays_back_to_the_present_value()
    {
        var t = NewTransform();
        t.LocalScale = Vector3.One;
        // From swaps the ends and writes the new start right away, so the object does not show its
        // old value for a frame.
        t.TweenScale(2f, 1f).SetEase(Ease.Linear).From();

        Assert.Equal(new Vector3(2), t.LocalScale); // before any step
        Run(0.5f);
        Near(new Vector3(1.5f), t.LocalScale);
        Run(0.5f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void From_with_a_value_starts_there_and_ends_at_the_present_value()
    {
        var g = World.CreateEntity("panel").AddComponent<FakeGraphic>();
        g.Alpha = 0.8f;
        // The value given to From is the start, and the present alpha of 0.8 becomes the end. The
        // 0.1 passed to Fade plays no part.
        Tweens.Fade(g, () => g.Alpha, a => g.Alpha = a, 0.1f, 1f).SetEase(Ease.Linear).From(0f);

        Assert.Equal(0f, g.Alpha);
        Run(1f);
        Assert.Equal(0.8f, g.Alpha);
    }

    [Fact]
    public void Relative_from_starts_at_the_present_value_plus_the_offset()
    {
        var t = NewTransform(position: new Vector3(1, 0, 0));
        // From writes the start value at once, so SetRelative has to come before it. The start is
        // (1, 0, 0) + (0, 3, 0), and the move ends where the object stood.
        t.TweenLocalMove(new Vector3(0, 3, 0), 1f).SetRelative().From();

        Assert.Equal(new Vector3(1, 3, 0), t.LocalPosition);
        Run(1f);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void A_completed_tween_without_auto_kill_plays_backwards_to_its_start_and_stays()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Run(1f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        // Playing back starts from the end: 0.25 s later x is 4 - 1 = 3. At the start the tween
        // stops, but it is neither complete nor killed, so it can be played forward again.
        tween.PlayBackwards();
        Assert.False(tween.IsComplete);
        Run(0.25f);
        Near(new Vector3(3, 0, 0), t.Position);
        Run(0.75f);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.PlayForward();
        Run(0.5f);
        Near(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_at_once_and_waits_its_delay_again()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        // 0.5 s of delay plus 1 s of movement brings the tween exactly to its end.
        Run(1.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);

        tween.Restart();
        // The start value is back before any step is run, although the delay is only now beginning
        // again.
        Assert.Equal(Vector3.Zero, t.Position);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, t.Position); // still in the delay
        Run(0.5f);
        Near(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void Restart_without_the_delay_plays_at_once()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        Run(1.5f);

        tween.Restart(includeDelay: false);
        Run(0.25f);
        // A quarter of the way to 4 is 1. With the delay included, x would still be 0 here.
        Near(new Vector3(1, 0, 0), t.Position);
    }

    [Fact]
    public void Rewind_goes_to_the_start_paused_and_a_later_play_skips_the_delay()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        // 1.25 s less the delay of 0.5 s leaves 0.75 s of movement, so x is 3.
        Run(1.25f);
        Near(new Vector3(3, 0, 0), t.Position);

        tween.Rewind();
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(tween.IsPlaying);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, t.Position);

        // Play goes on from position 0 after the delay, so 0.25 s is enough to reach x = 1.
        tween.Play();
        Run(0.25f);
        Near(new Vector3(1, 0, 0), t.Position);
    }

    [Fact]
    public void Goto_jumps_to_a_position_paused_and_to_the_end_completes()
    {
        var t = NewTransform();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(1f)
            .SetAutoKill(false).OnComplete(() => completed++);

        // The tween has not started and still has its delay of 1 s. Goto counts from after the
        // delay, so 0.75 s means x = 3, and the start value has to be taken on the spot.
        tween.Goto(0.75f);
        Near(new Vector3(3, 0, 0), t.Position);
        Assert.False(tween.IsPlaying);
        Run(0.5f);
        Near(new Vector3(3, 0, 0), t.Position);

        tween.Goto(0f, andPlay: true);
        Run(0.5f);
        Near(new Vector3(2, 0, 0), t.Position); // no delay after a goto

        // A position past the end is held to the end, completes the tween and calls the handler
        // once. The earlier jumps must not have called it.
        tween.Goto(5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    /// <summary>
    /// Yoyo with an even count finishes back at the start, with an odd count at the end.
    /// Incremental adds the change of 2 on each loop, so three loops end at 6.
    /// </summary>
    public static TheoryData<int, LoopType, float> LoopEnds => new()
    {
        // loops, type, final x of a move from 0 to 2
        { 1, LoopType.Restart, 2f },
        { 2, LoopType.Restart, 2f },
        { 2, LoopType.Yoyo, 0f },
        { 3, LoopType.Yoyo, 2f },
        { 3, LoopType.Incremental, 6f },
    };

    [Theory]
    [MemberData(nameof(LoopEnds))]
    public void Loops_complete_once_after_all_legs_and_end_where_their_type_says(int loops, LoopType type, float endX)
    {
        var t = NewTransform();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);

        // Stops one step before the end, at 2.875 s for three loops. The last loop is still
        // running, so one fewer than the total is complete and the handler has not run.
        Run(loops - Dt);
        Assert.Equal(0, completed);
        Assert.True(tween.IsPlaying);
        Assert.Equal(loops - 1, tween.CompletedLoops);

        Run(Dt);
        Assert.Equal(1, completed);
        Assert.Equal(endX, t.Position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_plays_the_second_leg_backwards()
    {
        var t = NewTransform();
        // InQuad is not symmetric, which tells a leg played backwards from one eased anew. Half
        // way is 0.25 · 4 = 1 in both directions; a fresh ease from 4 down to 0 would be at 3
        // there.
        t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Run(0.5f);
        float forwardHalf = t.Position.X;
        Run(1f);
        Assert.Equal(forwardHalf, t.Position.X, 4); // same place half way back
        Near(1f, forwardHalf);
    }

    [Fact]
    public void Endless_incremental_loops_keep_adding_the_change()
    {
        var t = NewTransform(position: new Vector3(1, 0, 0));
        var tween = t.TweenLocalMove(new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        Run(2.5f);
        Near(new Vector3(6, 0, 0), t.LocalPosition); // 1 + 2 per loop × 2.5
        // 12.5 loops have passed by now: 1 + 2 · 12.5 = 26, with 12 of them complete. The
        // tolerance is wider because the values are larger.
        Run(10f);
        Near(new Vector3(26, 0, 0), t.LocalPosition, 1e-3f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(12, tween.CompletedLoops);
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);
    }

    [Fact]
    public void Endless_incremental_turn_goes_on_around_the_axis()
    {
        // An orbiting camera rig: 60 degrees about up every loop, without pause.
        var t = NewTransform();
        t.TweenLocalRotate(new Vector3(0, 60, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Four loops of 60 degrees give 240, already past a half turn, and 6.5 loops give 390,
        // past a full one. Taking the short way to the summed angle would turn back instead.
        Run(4f);
        SameRotation(MathUtil.FromEuler(0, 240, 0), t.LocalRotation);
        Run(2.5f);
        SameRotation(MathUtil.FromEuler(0, 390, 0), t.LocalRotation);
    }

    [Fact]
    public void Endless_incremental_shortest_turn_of_a_tilted_rig_orbits_about_up_and_keeps_its_tilt()
    {
        // The finish camera: pitched down, turned to its own angles plus 60 degrees of yaw, the short way, forever.
        var t = NewTransform();
        t.LocalRotation = MathUtil.FromEuler(35, 350, 0);
        var angles = t.LocalEulerAngles;
        t.TweenLocalRotate(angles + new Vector3(0, 60, 0), 1f, RotateMode.Shortest).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Yaw begins at 350, so the first loop crosses 360. Half a loop adds 30 for 380, and 3.5
        // loops add 210 for 560, while the pitch stays at 35.
        Run(0.5f);
        SameRotation(MathUtil.FromEuler(35, 380, 0), t.LocalRotation);
        Run(3f);
        SameRotation(MathUtil.FromEuler(35, 560, 0), t.LocalRotation);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_completion()
    {
        var t = NewTransform();
        var calls = new List<string>();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Run(0.5f);

        tween.Kill();
        Near(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(new[] { "kill" }, calls);
        Assert.False(tween.IsActive);
        // Another second after the kill shows that nothing moves the object any more.
        Run(1f);
        Near(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_completes_first()
    {
        var t = NewTransform();
        var calls = new List<string>();
        // Three yoyo legs finish at the far end, so completing lands on 4. Jumping happens to the
        // end of the last leg, not just the one now playing.
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Run(0.5f);

        tween.Kill(complete: true);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.Equal(new[] { "complete", "kill" }, calls);
    }

    [Fact]
    public void Complete_on_a_tween_still_in_its_delay_takes_its_start_and_lands_on_the_end()
    {
        var t = NewTransform(position: new Vector3(1, 0, 0));
        var tween = t.TweenMove(new Vector3(2, 0, 0), 1f).SetRelative().SetDelay(5f);
        // The relative end needs a start value, which is normally read after the delay. Complete
        // reads it now, 1 + 2 = 3, without waiting out the 5 s.
        tween.Complete();
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_paused_new_tween_waits_for_play()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).Pause();
        Run(1f);
        Assert.Equal(Vector3.Zero, t.Position);
        // Pausing before the first step keeps the tween from starting at all, so the paused second
        // uses up none of its duration.
        Assert.False(tween.IsStarted);

        tween.Play();
        Run(0.5f);
        Near(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void Without_auto_play_tweens_wait_for_play()
    {
        // The setting must be in place before the tween is made, which then begins as if Pause had
        // been called on it.
        Tweens.AutoPlay = false;
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(4, 0, 0), 1f);
        Run(1f);
        Assert.Equal(Vector3.Zero, t.Position);
        tween.Play();
        Run(1f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_value()
    {
        var t = NewTransform();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, -1f));
        // The message has to name the refused value, so that the caller can find the mistake from
        // the log.
        Assert.Contains("-1", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, float.NaN));
        // Assert.Throws wants the exact exception type, so a bad end value must give a plain
        // ArgumentException and a bad duration the out-of-range one.
        Assert.Throws<ArgumentException>(() => t.TweenMove(new Vector3(float.NaN, 0, 0), 1f));
        var tween = t.TweenMove(Vector3.One, 1f);
        // -1 means endless and is allowed, so -2 is the first count to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));
        Assert.Throws<ArgumentException>(() => tween.SetEase(Ease.Custom));
        // A punch swings around the present value and comes back to it, so there is no end value
        // for From to swap with.
        Assert.Throws<InvalidOperationException>(() => t.TweenPunchScale(Vector3.One, 1f).From());
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.Move(null!, Vector3.One, 1f));
    }
}
