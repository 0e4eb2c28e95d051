/*
 * Loads the real level scene and checks which virtual camera is live, how it blends and shakes,
 * and which effects are on as states are pushed. `Level` does the shared setup and runs one frame;
 * each test then pushes a state through `CommonGameplayFacade`, steps at 60 frames a second and
 * looks entities up by their scene names. Renaming an entity in the level therefore breaks these
 * tests. The frame counts matter, because most checks ask whether a blend, shake or fade is still
 * running or already over.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Cameras;

/// <summary>The real level scene's cameras and effects, driven by pushing the states the game would push.</summary>
public class LevelCamerasTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The start state is written between loading and the first step, so the machine enters it on
    /// that frame. Set any later, the level would already have started in its own state.
    /// </summary>
    private static GameFixture Level(CommonGameState start = CommonGameState.Running)
    {
        var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        f.World.FindFirst<GameStateMachine>()!._startState = start;
        f.World.Step(Frame);
        return f;
    }

    /// <summary>
    /// A missing entity or component ends in a null reference error, so a renamed camera fails here
    /// before any assertion.
    /// </summary>
    private static VirtualCamera Vcam(World w, string name) => w.FindEntity(name)!.GetComponent<VirtualCamera>()!;
    private static CameraBrain Brain(World w) => w.FindFirst<CameraBrain>()!;

    [Fact]
    public void Play_is_filmed_by_the_run_camera_following_the_squad_through_the_marked_main_camera()
    {
        using var f = Level();
        var w = f.World;
        var run = Vcam(w, "Run Camera");
        Assert.Same(w.FindEntity("Main Camera")!.GetComponent<Camera>(), CommonGameplayFacade._mainCamera);
        Assert.Same(CommonGameplayFacade._player!.Transform, run.Follow);
        // The followed transform is the player's, and that same entity must carry the target group
        // that stands for the squad.
        Assert.NotNull(run.Follow!.Entity.GetComponent<CameraTargetGroup>());
        Assert.Same(run, Brain(w).ActiveVirtualCamera);
        // The effect camera draws into its texture, never to the screen.
        Assert.NotNull(w.FindEntity("FX Camera")!.GetComponent<Camera>()!.TargetTexture);
        Assert.Same(CommonGameplayFacade._mainCamera, Camera.Main(w));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_win_blends_to_the_orbiting_finish_camera_with_confetti_and_a_shake()
    {
        using var f = Level();
        var w = f.World;
        // Half a second of play lets the run camera settle, and the yaw is read before the win so
        // that the whole orbit is measured.
        w.Step(30, Frame);
        var finish = Vcam(w, "Finish Camera");
        var yaw = finish.Transform.EulerAngles.Y;
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        w.Step(Frame);

        var brain = Brain(w);
        Assert.Same(finish, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.True(w.FindEntity("Win Effect")!.ActiveInHierarchy);
        Assert.True(w.FindEntity("Confetti Picture", includeInactive: true)!.ActiveInHierarchy);
        // About half a second after the win the shake must still be going; four seconds later it
        // must have died down to zero.
        w.Step(30, Frame);
        Assert.True(finish.Noise.AmplitudeGain > 0f, "the win shakes the finish camera");

        w.Step(4 * 60, Frame);
        Assert.False(brain.IsBlending);
        // The win is now 271 frames old, about 4.5 seconds, so 60 to 80 degrees means an average
        // turn of roughly 13 to 18 degrees a second.
        Assert.InRange(MathF.Abs(finish.Transform.EulerAngles.Y - yaw), 60f, 80f);
        Assert.Equal(0f, finish.Noise.AmplitudeGain);
        // A pool keyed by the confetti template shows that confetti was really asked for, not just
        // that its picture came on.
        var confetti = w.FindAll<PoolHub>()[0].Pools.Keys.FirstOrDefault(t => t.template == LevelCameras.ConfettiTemplate);
        Assert.NotNull(confetti);
        Assert.Null(w.FindEntity("Speed Wind"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_loss_tints_the_view_red_raises_smoke_and_shakes_the_run_camera()
    {
        using var f = Level();
        var w = f.World;
        w.Step(30, Frame);
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        // A tenth of a second after the loss the shake is running; after 60 more frames it must be
        // over while the tint has built up.
        w.Step(6, Frame);

        var run = Vcam(w, "Run Camera");
        Assert.Same(run, Brain(w).ActiveVirtualCamera);
        Assert.True(run.Noise.AmplitudeGain > 0f);
        Assert.True(w.FindEntity("Lose Effect")!.ActiveInHierarchy);
        // The search includes inactive entities because this effect should be off, and a plain
        // search could come back empty.
        Assert.False(w.FindEntity("Win Effect", includeInactive: true)!.ActiveInHierarchy);
        w.Step(60, Frame);
        var tint = w.FindEntity("Tint")!.GetComponent<Image>()!;
        Assert.True(tint.Color.A > 0.3f, $"tint alpha {tint.Color.A}");
        Assert.True(w.FindEntity("Smoke")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(0f, run.Noise.AmplitudeGain);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_level_waiting_in_its_menu_is_framed_by_the_menu_camera_until_the_game_runs()
    {
        using var f = Level(CommonGameState.Menu);
        var w = f.World;
        var brain = Brain(w);
        Assert.Equal("Menu Camera", brain.ActiveVirtualCamera?.Entity.Name);
        w.Step(10, Frame);
        CommonGameplayFacade._stateMachine!.Push(new RunningState());
        // One frame is enough to change the live camera, but the picture is still blending from
        // the menu view.
        w.Step(Frame);
        Assert.Equal("Run Camera", brain.ActiveVirtualCamera?.Entity.Name);
        Assert.True(brain.IsBlending);
        // A later pause (a pause menu) keeps the run camera.
        CommonGameplayFacade._stateMachine!.Push(new PauseState());
        w.Step(Frame);
        Assert.Equal("Run Camera", brain.ActiveVirtualCamera?.Entity.Name);
    }

    [Fact]
    public void A_level_up_plays_its_effect_over_the_interface()
    {
        using var f = Level();
        var w = f.World;
        var progress = CommonGameplayFacade._gameProgress!;
        // Raises the level-up callback directly instead of earning progress. Without a subscriber
        // nothing would happen and the checks below would fail; no step follows, so the effect
        // must come on within the call.
        progress.OnLevelUp?.Invoke(1);
        Assert.True(w.FindEntity("LevelUp Picture", includeInactive: true)!.ActiveInHierarchy);
        Assert.True(w.FindEntity("LevelUp FX", includeInactive: true)!.ActiveInHierarchy);
        Assert.Empty(f.Errors);
    }
}
