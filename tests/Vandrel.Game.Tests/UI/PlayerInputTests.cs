/*
 * Plays through a running level by writing to the world's input object and checks how the
 * interface answers. A test builds a level with Running, calls BeginFrame, writes pointer, key or
 * stick state, advances the world with Step, and then reads the windows, the joystick or the
 * current state. That order matters, because a step acts on the input written for its frame.
 * Level-up, lose and win are not played out but triggered through the static CommonGameplayFacade,
 * by raising OnLevelUp or pushing a state.
 */
using System.Numerics;
using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.UI;

/// <summary>What the player presses beyond a held mouse: taps within one frame, the offer keys, confirm keys, the gamepad.</summary>
public class PlayerInputTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_clicks_a_button_once_and_does_not_grab_the_joystick()
    {
        using var f = Running();
        var w = f.World;
        var menu = w.FindFirst<PauseMenu>()!;
        var at = menu.pauseButton!.GetComponent<UiRect>()!.GetScreenRect().Center;
        w.Input.BeginFrame();
        w.Input.TapPointer(at);
        w.Step(Frame);
        Assert.True(menu.IsPaused);
        // Further frames without new input give a repeated click the chance to show up as a
        // changed pause state.
        Step(w, 3);
        Assert.True(menu.IsPaused);

        // Over the free field the same tap is no steering press that stays.
        menu.Resume();
        var stick = w.FindFirst<Joystick>()!;
        w.Input.BeginFrame();
        w.Input.TapPointer(new Vector2(270, 700));
        w.Step(Frame);
        // IsHeld is read some frames after the tap, so a press whose release got lost would still
        // show as a held joystick.
        Step(w, 2);
        Assert.False(stick.IsHeld);
        Assert.False(menu.IsPaused);
    }

    /// <summary>
    /// The digit on the key is one higher than the zero-based offer index: Alpha1 takes offer 0 and
    /// Alpha3 offer 2.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha1, 0)]
    [InlineData(Key.Alpha2, 1)]
    [InlineData(Key.Alpha3, 2)]
    public void Number_keys_pick_the_level_up_offers(Key key, int offer)
    {
        using var f = Running();
        var w = f.World;
        var handle = CommonGameplayFacade._upgradesHandle!;
        Upgrades? picked = null;
        // The handler has to be attached before the key press, since the pick is reported through
        // this event.
        handle.OnUpgradePicked += u => picked = u;
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        Step(w);
        var panel = w.FindFirst<UpgradeUI>()!;
        // The expected text is read while the panel is still open, before the press picks an offer
        // and hides it.
        string expected = panel.GetButtons()[offer].upgradeText!.Value;
        Press(w, key);
        Assert.False(panel.IsShown);
        Assert.NotNull(picked);
        Assert.Equal(expected, picked!.upgradeText);
        Assert.Equal(1, w.FindFirst<PickedBonusIcons>()!.Count);
    }

    [Theory]
    [InlineData(Key.Enter, 0)]
    [InlineData(Key.GamepadA, 1)]
    [InlineData(Key.Space, 2)]
    public void The_stick_moves_the_highlight_and_a_confirm_picks_the_highlighted_offer(Key confirm, int moves)
    {
        using var f = Running();
        var w = f.World;
        Upgrades? picked = null;
        CommonGameplayFacade._upgradesHandle!.OnUpgradePicked += u => picked = u;
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        Step(w);
        var panel = w.FindFirst<UpgradeUI>()!;
        // A move takes two frames, stick fully right and then back at rest, so the next push
        // counts as a new one. Two moves therefore go right, rest, right, rest and end on Focus 2,
        // while zero moves show that the highlight starts on offer 0.
        for (int i = 0; i < moves; i++)
        {
            w.Input.BeginFrame();
            w.Input.LeftStick = new Vector2(1f, 0f);
            w.Step(Frame);
            w.Input.BeginFrame();
            w.Input.LeftStick = Vector2.Zero;
            w.Step(Frame);
        }
        Assert.Equal(moves, panel.GetComponent<UpgradeOfferKeys>()!.Focus);
        string expected = panel.GetButtons()[moves].upgradeText!.Value;
        Press(w, confirm);
        Assert.False(panel.IsShown);
        Assert.Equal(expected, picked?.upgradeText);
    }

    [Fact]
    public void Offer_keys_do_nothing_under_the_pause_window()
    {
        using var f = Running();
        var w = f.World;
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        Step(w);
        // Escape puts the pause window over the open offers; the panel still being shown
        // afterwards proves that the number key picked nothing.
        Press(w, Key.Escape);
        Press(w, Key.Alpha1);
        Assert.True(w.FindFirst<UpgradeUI>()!.IsShown);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void A_confirm_key_presses_the_default_button_of_the_lose_window(Key key)
    {
        using var f = Running();
        var w = f.World;
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        Step(w, 150); // the window opens after its delay
        Assert.True(w.FindEntity("Lose Window")!.ActiveInHierarchy);
        Press(w, key);
        // The confirm has started a scene load, which is visible here as the SceneLoading state.
        Assert.IsType<SceneLoading>(State);
    }

    [Fact]
    public void On_the_win_window_a_confirm_claims_the_reward_which_then_goes_on_to_the_next_level()
    {
        using var f = Running();
        var w = f.World;
        float money = CommonGameplayFacade._db!.Money.Value;
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        Step(w, 300); // the window opens after its delay, its buttons after the unlock fill
        Press(w, Key.Enter);
        Assert.Contains(w.FindAll<Kestrow.UI.ClaimRewardOnClick>(), c => c.IsClaimed);
        // The count is taken after the claim is confirmed, so the increase checked below has to
        // come from the steps that follow it.
        int loads = w.Scenes.LoadCount;
        Step(w, 240); // the coins fly, pay, and the next level loads
        Assert.True(w.Scenes.LoadCount > loads, "the claim did not go on to the next level");
        Assert.True(CommonGameplayFacade._db!.Money.Value > money, "the claim paid nothing");
    }

    [Fact]
    public void Enter_on_the_main_menu_starts_the_level_and_on_the_settings_closes_them()
    {
        using var f = Running(start: false);
        var w = f.World;
        // The window is still closed at this point, so the search includes inactive entities.
        var settings = w.FindFirst<SettingsWindow>(includeInactive: true)!;
        settings.Open();
        Step(w);
        Press(w, Key.Enter);
        Assert.False(settings.IsOpen);
        // Still being in PauseState shows that the Enter which closed the settings did not also
        // start the level underneath; that takes the second press.
        Assert.IsType<PauseState>(State);
        Press(w, Key.Enter);
        Step(w);
        Assert.IsType<RunningState>(State);
    }

    [Fact]
    public void The_gamepad_stick_steers_the_joystick_values()
    {
        using var f = Running();
        var w = f.World;
        var stick = w.FindFirst<Joystick>()!;
        w.Input.BeginFrame();
        w.Input.LeftStick = new Vector2(0.8f, -0.6f);
        w.Step(Frame);
        Assert.Equal(0.8f, stick.Horizontal, 3);
        Assert.Equal(-0.6f, stick.Vertical, 3);
        // Resting wobble is no steering.
        w.Input.BeginFrame();
        // This vector is about 0.11 long and has to read as exactly zero, not as a small
        // direction.
        w.Input.LeftStick = new Vector2(0.1f, 0.05f);
        w.Step(Frame);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_joystick_lets_go_when_a_window_opens()
    {
        using var f = Running();
        var w = f.World;
        var stick = w.FindFirst<Joystick>()!;
        w.Input.BeginFrame();
        w.Input.SetPointer(new Vector2(270, 700), true);
        w.Step(Frame);
        w.Input.BeginFrame();
        w.Input.SetPointer(new Vector2(320, 700), true);
        w.Step(Frame);
        Assert.True(stick.IsHeld);
        // The offers open while the pointer is down, and it stays down in the next frame, so the
        // joystick's release is caused by the window and not by a lifted pointer.
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        w.Input.BeginFrame();
        w.Input.SetPointer(new Vector2(330, 700), true);
        w.Step(Frame);
        Assert.False(stick.IsHeld);
    }
}
