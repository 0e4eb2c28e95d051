/*
 * Checks tween helpers, settings-driven tweens, clip playback on game state changes and a
 * keyboard-driven tween component, each in a world made by GameFixture and advanced by hand with
 * World.Step. Time passes only through those steps, so an expected value follows from the number
 * of steps times their length. States are pushed through the static CommonGameplayFacade, so the
 * fixture has to exist before the push. Several components get their fields inside World.Batch,
 * ahead of the first step.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Core;
using Kestrow.Utilities;
using Utilities;

namespace Vandrel.Game.Tests.Animation;

public class TweenSugarTests
{
    /// <summary>
    /// The punch lasts 0.3 s. Seventeen steps of 1/60 s reach about 0.283 s, so the scale is still
    /// off rest; two more reach about 0.317 s, past the end. Checking after nineteen steps instead
    /// of eighteen keeps float rounding at exactly 0.3 s out of the result.
    /// </summary>
    [Fact]
    public void The_interface_punch_overshoots_by_at_most_its_amplitude_and_ends_at_the_rest_scale_after_its_duration()
    {
        using var f = GameFixture.Create();
        var t = f.Entity("Icon").Transform;
        TweenSugar.PunchUI(t);
        float most = 0f;
        for (int i = 0; i < 17; i++)
        {
            f.World.Step(1f / 60f);
            var s = t.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            most = MathF.Max(most, MathF.Abs(s.X - 1f));
        }
        // The lower bound proves that the scale really moved, since an idle tween would give 0.
        // The upper bound is the preset's amplitude of 0.2 plus room for rounding.
        Assert.InRange(most, 0.05f, 0.2f + 1e-4f);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        f.World.Step(2, 1f / 60f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_punch_presets_carry_the_authored_defaults(bool gameplay)
    {
        var s = new TweenSettings();
        var p = gameplay ? s.GameplayPunch : s.UIPunch;
        Assert.Equal(gameplay ? 0.2f : 0.3f, p.duration);
        Assert.Equal(0.2f, p.amplitude);
        Assert.Equal(gameplay ? 10 : 8, p.vibrato);
        Assert.Equal(1f, p.elasticity);
        Assert.Equal(gameplay ? Ease.OutQuad : Ease.InOutSine, p.ease);
        Assert.Equal(0.05f, s.killDelay);
    }

    [Fact]
    public void A_shake_ends_where_it_started_and_a_missing_preset_fails_clearly()
    {
        using var f = GameFixture.Create();
        var t = f.Entity("Camera").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        var tween = t.Shake(new ShakeData { duration = 0.25f, amplitude = 0.5f, vibrato = 10, randomness = 90, ease = Ease.Linear });
        // This is half of the 0.25 s shake, so the position must be displaced. The next step
        // brings the total to 0.375 s, by which time the start position must be restored exactly.
        f.World.Step(0.125f);
        Assert.NotEqual(new Vector3(1, 2, 3), t.LocalPosition);
        f.World.Step(0.25f);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.False(tween.IsActive);

        // With the preset removed the call must throw at once, and the message must name the
        // setting that has to be filled in.
        TweenSettings.Active.GameplayShake = null;
        var ex = Assert.Throws<InvalidOperationException>(() => t.ShakeGameplay());
        Assert.Contains("GameplayShake", ex.Message);
    }

    /// <summary>
    /// Three steps of 0.125 s make 0.375 s, enough to finish all three tweens of 0.25 s. They can
    /// share one transform because each drives a different part of it: position, scale or rotation.
    /// </summary>
    [Fact]
    public void The_settings_records_play_their_tweens()
    {
        using var f = GameFixture.Create();
        var t = f.Entity("Prop").Transform;
        t.Position = new Vector3(1, 0, 0);
        new Move { to = new Vector3(0, 2, 0), duration = 0.25f }.Play(t);
        new global::Utilities.Scale { to = 3f, duration = 0.25f }.Play(t);
        new Rotation { to = new Vector3(0, 90, 0), duration = 0.25f, isLocal = true }.Play(t);
        f.World.Step(3, 0.125f);
        Assert.Equal(new Vector3(1, 2, 0), t.Position); // the move is relative by default
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Both tweens are over after 0.5 s. Restarting "grow" must put the scale back to 1 at once,
    /// with no step in between, while the finished move keeps its end position; a restart that
    /// ignored the id would send the position back too.
    /// </summary>
    [Fact]
    public void RestartTween_restarts_only_the_authored_tweens_with_that_id()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Sign");
        AuthoredTween grow, spin;
        using (f.World.Batch())
        {
            grow = e.AddComponent<AuthoredTween>();
            grow.id = "grow";
            grow.settings = new global::Utilities.Scale { to = 2f, duration = 0.25f };
            spin = e.AddComponent<AuthoredTween>();
            spin.id = "move";
            spin.settings = new Move { to = new Vector3(1, 0, 0), duration = 0.25f, isRelative = false };
        }
        f.World.Step(4, 0.125f);
        Assert.Equal(new Vector3(2f), e.Transform.LocalScale);
        e.RestartTween("grow");
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), e.Transform.Position);
        f.World.Step(4, 0.125f);
        Assert.Equal(new Vector3(2f), e.Transform.LocalScale);
    }
}

public class ClipPlaybackTests
{
    /// <summary>
    /// Builds an entity with one clip for a win and none for the start. With withAnimator false the
    /// returned Animator is null despite its non-nullable type, so such a caller must not use it.
    /// </summary>
    private static (PlayAnimationClipOnGameState Player, Animator Animator) Character(GameFixture f, float delay, bool withAnimator = true)
    {
        PlayAnimationClipOnGameState p;
        Animator? animator = null;
        using (f.World.Batch())
        {
            var e = f.Entity("Soldier");
            if (withAnimator) animator = e.AddComponent<Animator>();
            p = e.AddComponent<PlayAnimationClipOnGameState>();
            p._delay = delay;
            p._onWin = new[] { AnimationClip.Dance() };
            p._onStart = Array.Empty<AnimationClip>();
        }
        return (p, animator!);
    }

    /// <summary>
    /// The 0.5 s delay is four steps of 0.125 s. Three steps leave it at 0.375 s, the ten frozen
    /// ones add nothing, and the one after the thaw completes it. A delay counted in real time
    /// would run out during the freeze.
    /// </summary>
    [Fact]
    public void A_state_change_plays_its_clip_after_the_delay_of_game_time_and_waits_while_time_is_frozen()
    {
        using var f = GameFixture.Create();
        var (_, animator) = Character(f, 0.5f);
        f.World.Step(0.125f);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        f.World.Step(3, 0.125f);
        Assert.Null(animator.GetCurrentClip());
        f.World.Time.TimeScale = 0f;
        f.World.Step(10, 0.125f);
        Assert.Null(animator.GetCurrentClip());
        f.World.Time.TimeScale = 1f;
        f.World.Step(0.125f);
        Assert.Equal("Dance", animator.GetCurrentClip()?.Name);
    }

    [Fact]
    public void An_empty_list_plays_nothing_and_a_missing_player_is_reported_to_the_error_log()
    {
        using var f = GameFixture.Create();
        var (player, animator) = Character(f, 0f);
        player._onWin = Array.Empty<AnimationClip>();
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        f.World.Step(2, 0.125f);
        Assert.Null(animator.GetCurrentClip());
        Assert.Empty(f.Errors);

        // The second world is created while the first is still alive, so the state machine is read
        // from the static field again for the push below instead of being kept from before.
        using var g = GameFixture.Create();
        Character(g, 0f, withAnimator: false);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        g.World.Step(2, 0.125f);
        var error = Assert.Single(g.Errors);
        Assert.Contains("Animator", error);
        Assert.Contains("Dance", error);
    }
}

public class TweenCheckTests
{
    [Fact]
    public void Up_and_down_in_one_frame_leave_the_negative_animation_restarted_and_the_positive_one_killed()
    {
        using var f = GameFixture.Create();
        var positive = Anim.Make<ScaleAnimation>(f, s => { s.to = 2f; s._playMode = AnimationPlayMode.PlayByScript; }, "Positive");
        var negative = Anim.Make<ScaleAnimation>(f, s => { s.to = 0.5f; s._playMode = AnimationPlayMode.PlayByScript; }, "Negative");
        using (f.World.Batch())
        {
            var check = f.Add<TweenCheck>("Check");
            check._positive = positive;
            check._negative = negative;
        }
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.Up, true);
        f.World.Input.SetKey(Key.Down, true);
        f.World.Step(0.125f);
        Assert.False(positive.CurrentTween.IsActive);
        Assert.True(negative.IsPlaying);
        Assert.Empty(f.Infos);

        // Both keys are released for a whole frame so that the next Up is a new press and not a
        // key still held. Pressed alone, it reverses the outcome: the positive animation plays and
        // the negative one is killed.
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.Up, false);
        f.World.Input.SetKey(Key.Down, false);
        f.World.Step(0.125f);
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.Up, true);
        f.World.Step(0.125f);
        Assert.True(positive.IsPlaying);
        Assert.False(negative.CurrentTween.IsActive);
        Assert.Contains("...", f.Infos);
    }
}
