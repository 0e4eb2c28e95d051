/*
 * Drives an Animator by hand through Evaluate, with no frame loop, and checks its bookkeeping:
 * state weights, normalised times, layer mixing, end events and warnings. Each test builds its own
 * AnimationFixture, starts clips with Play or CrossFade, advances time by a chosen amount and then
 * reads the result back. Weights and times move in Evaluate, so a fade has to be followed by
 * enough evaluated seconds before its outcome can be asserted. Expected numbers come from elapsed
 * time divided by fade or clip length, which is why step sizes and lengths are picked together.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Turns a duration into a whole number of equal Evaluate calls. Rounding rather than
    /// truncating keeps a quotient such as 4.9999 from losing a step: 0.25 s at 0.05 s gives 5
    /// calls. A duration that is no multiple of the step would be played only approximately.
    /// </summary>
    private static void Run(Animator a, float seconds, float step = 0.05f)
    {
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++) a.Evaluate(step);
    }

    /// <summary>
    /// The expected weight is elapsed / 0.5, capped at 1: 0.1 s gives 0.2 and 0.4 s gives 0.8. The
    /// 0.8 s row runs past the end of the fade to show that the weight stays at 1 and the
    /// transition is reported as over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.4f, 0.8f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 1f)]
    public void CrossFade_raises_the_destination_at_fixed_speed_and_lowers_the_source_alike(float elapsed, float expected)
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle();
        var dance = AnimationClip.Dance();
        f.Animator.Play(idle);
        f.Animator.Evaluate(0.1f);

        f.Animator.CrossFade(dance, 0.5f);
        Run(f.Animator, elapsed);

        Assert.Equal(expected, f.Animator.GetWeight(dance), 3);
        Assert.Equal(1f - expected, f.Animator.GetWeight(idle), 3);
        // The destination counts as the current state from the start of the fade, even in the row
        // where it has a weight of just 0.2.
        Assert.Equal("Dance", f.Animator.GetCurrentStateName());
        Assert.Equal(expected < 1f, f.Animator.IsInTransition());
    }

    [Fact]
    public void A_fade_that_starts_from_a_partial_weight_ends_sooner()
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle();
        var dance = AnimationClip.Dance();
        f.Animator.Play(idle);
        f.Animator.CrossFade(dance, 0.5f);
        Run(f.Animator, 0.2f);                      // dance 0.4, idle 0.6

        f.Animator.CrossFade(idle, 0.5f);           // idle goes on from 0.6: 0.2 s left
        Run(f.Animator, 0.1f);
        Assert.Equal(0.8f, f.Animator.GetWeight(idle), 3);
        Assert.Equal(0.2f, f.Animator.GetWeight(dance), 3);
        Run(f.Animator, 0.1f);
        Assert.Equal(1f, f.Animator.GetWeight(idle), 3);
        // Compared without a tolerance: once the fade is over the old state must weigh exactly
        // zero, with no rounding remainder.
        Assert.Equal(0f, f.Animator.GetWeight(dance));
        Assert.False(f.Animator.IsInTransition());
    }

    [Fact]
    public void An_interrupted_fade_shares_the_rest_among_the_older_states_without_a_dip()
    {
        var f = new AnimationFixture();
        var a = AnimationClip.Idle("A");
        var b = AnimationClip.Run("B");
        var c = AnimationClip.Dance("C");
        f.Animator.Play(a);
        f.Animator.CrossFade(b, 0.5f);
        Run(f.Animator, 0.25f);                     // A 0.5, B 0.5
        f.Animator.CrossFade(c, 0.5f);
        Run(f.Animator, 0.25f);                     // C 0.5; A and B share 0.5 as before

        // The three weights still add up to 1. The new state takes 0.5, and the other 0.5 is split
        // in the 1:1 ratio that A and B had when they were interrupted, giving 0.25 each.
        Assert.Equal(0.5f, f.Animator.GetWeight(c), 3);
        Assert.Equal(0.25f, f.Animator.GetWeight(a), 3);
        Assert.Equal(0.25f, f.Animator.GetWeight(b), 3);
    }

    [Fact]
    public void Asking_every_frame_for_the_same_fade_or_clip_does_not_restart_it()
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle();
        var run = AnimationClip.Run(length: 1f);
        f.Animator.Play(idle);
        // Ten steps of 0.05 s add up to exactly the 0.5 s fade. If each repeated CrossFade began
        // again from zero, the weight would never get past 0.05 / 0.5 = 0.1.
        for (int i = 0; i < 10; i++)
        {
            f.Animator.CrossFade(run, 0.5f);
            f.Animator.Evaluate(0.05f);
        }
        Assert.Equal(1f, f.Animator.GetWeight(run), 3);

        for (int i = 0; i < 10; i++)
        {
            f.Animator.Play(run);
            f.Animator.Evaluate(0.05f);
        }
        // The clip's clock has run since the fade began: 0.5 s in the first loop and 0.5 s in the
        // second, over a length of 1 s. A Play that restarted the clip would leave it at 0.05.
        Assert.Equal(1f, f.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void Play_with_a_time_jumps_there_and_drops_other_states()
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle();
        var run = AnimationClip.Run(length: 2f);
        f.Animator.Play(idle);
        f.Animator.CrossFade(run, 1f);
        f.Animator.Evaluate(0.3f);

        // The last argument is a normalised time, read back below without an Evaluate in between.
        // At this point the run state holds about 0.3 of the weight, and the jump must end that
        // fade at once.
        f.Animator.Play(idle, 0, 0.25f);
        Assert.Equal(0.25f, f.Animator.GetNormalizedTime(), 4);
        Assert.Equal(1f, f.Animator.GetWeight(idle));
        Assert.Equal(0f, f.Animator.GetWeight(run));
        Assert.False(f.Animator.IsInTransition());
    }

    /// <summary>
    /// An overriding layer mixes as base × (1 − weight) + top × weight, so 0.5 turns (0, 1, 0) and
    /// (0, 0, 2) into (0, 0.5, 1). An additive layer leaves the base whole and adds top × weight,
    /// which gives (0, 1, 1) for the same weight.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 0f, 2f)]
    [InlineData(0.5f, false, 0f, 0.5f, 1f)]
    [InlineData(0f, false, 0f, 1f, 0f)]
    [InlineData(0.5f, true, 0f, 1f, 1f)]
    [InlineData(1f, true, 0f, 1f, 2f)]
    public void Upper_layers_override_or_add_by_their_weight(float weight, bool additive, float x, float y, float z)
    {
        var f = new AnimationFixture();
        int upper = f.Animator.AddLayer("Upper", weight, additive);
        f.Animator.Play(AnimationFixture.Constant("Base", new Vector3(0f, 1f, 0f)));
        f.Animator.Play(AnimationFixture.Constant("Top", new Vector3(0f, 0f, 2f)), upper);
        f.Animator.Evaluate(0.1f);

        var p = f.Animator.CurrentPose.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void An_empty_upper_layer_and_a_layer_weight_change_take_effect_as_expected()
    {
        var f = new AnimationFixture();
        int upper = f.Animator.AddLayer("Upper");
        f.Animator.Play(AnimationFixture.Constant("Base", new Vector3(0f, 1f, 0f)));
        f.Animator.Evaluate(0.1f);
        // With no clip on it, the upper layer must leave the base pose alone rather than pull it
        // toward rest.
        Assert.Equal(1f, f.Animator.CurrentPose.Position.Y, 4);

        f.Animator.Play(AnimationFixture.Constant("Top", new Vector3(0f, 3f, 0f)), upper);
        f.Animator.SetLayerWeight(upper, 0.25f);
        f.Animator.Evaluate(0.1f);
        // 1 × 0.75 + 3 × 0.25 = 1.5, so the new weight applies to the very next evaluation.
        Assert.Equal(1.5f, f.Animator.CurrentPose.Position.Y, 4);
        Assert.Equal(0.25f, f.Animator.GetLayerWeight(upper));
    }

    [Fact]
    public void A_clip_that_does_not_loop_raises_its_end_once_and_holds_its_last_pose()
    {
        var f = new AnimationFixture();
        var ends = new List<(string, int)>();
        f.Animator.ClipEnded += (clip, layer) => ends.Add((clip.Name, layer));
        var shoot = AnimationClip.Shoot(length: 0.25f);
        f.Animator.Play(shoot);

        // Two steps reach 0.2 s, short of the 0.25 s length; the third reaches 0.3 s and crosses
        // the end. The five further steps must not raise the event again.
        f.Animator.Evaluate(0.1f);
        f.Animator.Evaluate(0.1f);
        Assert.Empty(ends);
        f.Animator.Evaluate(0.1f);
        Assert.Equal(new[] { ("Shoot", 0) }, ends);
        for (int i = 0; i < 5; i++) f.Animator.Evaluate(0.1f);
        Assert.Single(ends);
        // Time is held at exactly 1 after the end, although 0.8 s have been evaluated on a 0.25 s
        // clip.
        Assert.Equal(1f, f.Animator.GetNormalizedTime());

        f.Animator.Play(shoot, 0, 0f);              // restarting plays it through again
        for (int i = 0; i < 3; i++) f.Animator.Evaluate(0.1f);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Looping_clips_and_clips_faded_away_from_raise_no_end()
    {
        var f = new AnimationFixture();
        int ends = 0;
        f.Animator.ClipEnded += (_, _) => ends++;
        f.Animator.Play(AnimationClip.Idle(length: 0.2f));
        for (int i = 0; i < 10; i++) f.Animator.Evaluate(0.1f);
        // Normalised time counts whole loops instead of wrapping: 1 s over a 0.2 s clip reads 5.
        Assert.Equal(5f, f.Animator.GetNormalizedTime(), 3);

        // The attack would reach its 0.3 s end within the 0.5 s evaluated here, while it still has
        // weight in the 1 s fade. Since it is being faded away from, no end is raised for it.
        f.Animator.Play(AnimationClip.Attack(length: 0.3f));
        f.Animator.CrossFade(AnimationClip.Idle("Calm"), 1f);
        for (int i = 0; i < 5; i++) f.Animator.Evaluate(0.1f);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Speed_scales_clip_time_and_fades()
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle(length: 1f);
        var run = AnimationClip.Run(length: 1f);
        f.Animator.Play(idle);
        f.Animator.Speed = 2f;
        f.Animator.CrossFade(run, 0.5f);
        // 0.125 s at double speed counts as 0.25 s, which is half of the 0.5 s fade and a quarter
        // of the 1 s clip.
        f.Animator.Evaluate(0.125f);
        Assert.Equal(0.5f, f.Animator.GetWeight(run), 3);
        Assert.Equal(0.25f, f.Animator.GetNormalizedTime(), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animator.Speed = -1f);
    }

    [Fact]
    public void Unknown_states_and_layers_warn_once_and_play_nothing()
    {
        var f = new AnimationFixture();
        f.Animator.Play("Salute");
        f.Animator.CrossFade("Salute", 0.3f);
        f.Animator.Play(AnimationClip.Idle(), layer: 4);
        f.Animator.Play(AnimationClip.Idle(), layer: 4);

        Assert.Null(f.Animator.GetCurrentStateName());
        // Play and CrossFade share one warning per unknown name, and the repeated request for
        // layer 4 also yields a single line.
        Assert.Equal(1, f.Warnings("'Salute'"));
        Assert.Equal(1, f.Warnings("no layer 4"));
    }

    [Fact]
    public void Clips_added_by_name_play_without_a_controller()
    {
        var f = new AnimationFixture();
        // The clip is registered under its own name, so the later lookup uses "Victory". One step
        // of 0.2 s covers the whole fade and brings the weight to 1.
        f.Animator.AddClip(AnimationClip.Dance("Victory"));
        f.Animator.CrossFade("Victory", 0.2f);
        f.Animator.Evaluate(0.2f);
        Assert.Equal("Victory", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(1f, f.Animator.GetCurrentStateInfo().Weight, 3);
    }
}
