/*
 * Runs the level scene and checks what pauses it, what resumes it and what must stay frozen. Input
 * and focus changes go through the world's device or through clicks on the real buttons, followed
 * by steps, and the results are read from the pause menu, the time scale and the state machine.
 * The pause window, the level-up panel and ads can each hold the game still, so several tests
 * overlap two of them and check that ending one does not release the other.
 */
using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.UI;

/// <summary>The pause window of the level scene: by key, by the HUD button and by the application losing its focus.</summary>
public class PauseTests
{
    /// <summary>Records the application-pause calls it gets.</summary>
    private sealed class PauseProbe : Component
    {
        /// <summary>
        /// Keeps the order and the number of calls, so a callback repeated on later frames would
        /// show up as extra entries.
        /// </summary>
        public readonly List<bool> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    private static PauseMenu Menu(World w) => w.FindFirst<PauseMenu>()!;

    [Fact]
    public void Losing_the_focus_pauses_the_level_and_calls_the_pause_callbacks_and_coming_back_resumes_it()
    {
        using var f = Running();
        var w = f.World;
        var probe = f.Add<PauseProbe>("Probe");
        // Gives enemies time to appear, since the check for unmoved positions would prove nothing
        // with an empty list.
        Step(w, 120);
        var squad = CommonGameplayFacade._squad!;
        var enemies = w.FindAll<EnemyComponent>().ToArray();
        Assert.NotEmpty(enemies);
        var before = enemies.Select(e => e.Transform.Position).ToArray();
        // Game time, money and positions are noted just before the focus is lost and compared
        // after 300 steps, in which an unpaused level would have moved on.
        float gameTime = w.Time.Time;
        float money = CommonGameplayFacade._db!.Money.Value;

        w.Device.SetPaused(true);
        Step(w, 300);

        Assert.True(Menu(w).IsPaused);
        Assert.True(Menu(w).window!.ActiveInHierarchy);
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.Equal(new[] { true }, probe.Calls);
        Assert.Equal(gameTime, w.Time.Time, 3);
        Assert.Equal(money, CommonGameplayFacade._db!.Money.Value);
        Assert.Equal(before, enemies.Select(e => e.Transform.Position).ToArray());
        // The pause works through the time scale and leaves the state machine alone, so the level
        // is still in its running state underneath.
        Assert.IsType<RunningState>(State);
        Assert.NotEmpty(squad.squadMembers);

        w.Device.SetPaused(false);
        Step(w, 2);
        Assert.False(Menu(w).IsPaused);
        Assert.False(Menu(w).window!.ActiveInHierarchy);
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.Equal(new[] { true, false }, probe.Calls);
        Step(w, 30);
        Assert.True(w.Time.Time > gameTime);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    public void A_key_pauses_and_the_same_key_resumes(Key key)
    {
        using var f = Running();
        var w = f.World;
        Press(w, key);
        Assert.True(Menu(w).IsPaused);
        Assert.Equal(0f, w.Time.TimeScale);
        // The second press arrives while the time scale is zero, so the menu has to read keys
        // independently of game time.
        Press(w, key);
        Assert.False(Menu(w).IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void The_hud_button_pauses_and_resume_restart_and_settings_work_from_the_window()
    {
        using var f = Running();
        var w = f.World;
        var menu = Menu(w);
        Click(w, menu.pauseButton!.Entity);
        Assert.True(menu.IsPaused);

        Click(w, menu.settingsButton!.Entity);
        Assert.True(menu.settings!.IsOpen);
        // The settings take the place of the pause window, but the game stays paused all the
        // while.
        Assert.False(menu.window!.ActiveSelf);
        // Escape in the settings goes back to the pause window, not to the game.
        Press(w, Key.Escape);
        Assert.False(menu.settings.IsOpen);
        Assert.True(menu.window.ActiveSelf);
        Assert.True(menu.IsPaused);

        Click(w, menu.resumeButton!.Entity);
        Assert.False(menu.IsPaused);

        // Noted before the restart, so that the reload can be told from the loads that set up the
        // scene.
        int loads = w.Scenes.LoadCount;
        Press(w, Key.Escape);
        Click(w, menu.restartButton!.Entity);
        Step(w, 120);
        Assert.True(w.Scenes.LoadCount > loads, "restart did not reload the level");
        // The pause that was open at the restart must not leave the reloaded scene frozen.
        Assert.Equal(1f, w.Time.TimeScale);
        // The level starts again from its main menu.
        Assert.IsType<PauseState>(State);
        // Starts the level once more, to show that the reloaded scene can be played. The menu
        // variable still refers to the scene before the reload, so it is not used from here on.
        Start(w);
    }

    [Fact]
    public void The_level_up_panel_stays_frozen_after_a_pause_over_it()
    {
        using var f = Running();
        var w = f.World;
        var panel = w.FindFirst<UpgradeUI>()!;
        panel.ShowUI();
        Press(w, Key.Escape);
        Assert.True(Menu(w).IsPaused);
        Press(w, Key.Escape);
        Assert.False(Menu(w).IsPaused);
        Assert.True(panel.IsShown);
        // Resuming must not simply set the time scale to 1: the panel is still open and still
        // needs the game frozen.
        Assert.Equal(0f, w.Time.TimeScale);
    }

    [Fact]
    public void An_ad_that_closes_under_the_pause_window_leaves_the_game_paused_until_resumed()
    {
        using var f = Running();
        var w = f.World;
        // Any object will do as the holder, but Release has to get the same one that Hold was
        // given.
        var ad = new object();
        AdPause.For(w).Hold(ad);
        Press(w, Key.Escape);
        // The ad ends its hold while the menu still has its own, so time stays at zero until the
        // second Escape.
        AdPause.For(w).Release(ad);
        Step(w, 30);
        Assert.True(Menu(w).IsPaused);
        Assert.Equal(0f, w.Time.TimeScale);
        Press(w, Key.Escape);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void A_finished_level_does_not_pause()
    {
        using var f = Running();
        var w = f.World;
        // Pushes the lose state directly instead of playing to a defeat.
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        Step(w);
        // Tries both ways of pausing, focus loss and key, since either could get past the check
        // for a finished level.
        w.Device.SetPaused(true);
        Press(w, Key.Escape);
        Assert.False(Menu(w).IsPaused);
        Assert.NotEqual(0f, w.Time.TimeScale);
    }
}
