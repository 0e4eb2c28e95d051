/*
 * Plays the authored win screen from the push of the win state to the load of the next level. The
 * windows are built by a hook that runs during the load, then the test reads the labels, claims
 * through the video button and compares the money with what it was before the win.
 */
using Kestrow.Core;
using Kestrow.UI;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Content;

public class FinishScreenContentTests
{
    [Fact]
    public void The_authored_win_window_shows_the_reward_and_its_video_claim_pays_three_times_with_flying_coins()
    {
        using var s = new FinishRewardFixture { WithSpawner = true };
        ContentRegistry.FinishWindows? built = null;
        var extra = s.Flow.Extra;
        // The fixture's own hook is kept and runs first; replacing it outright would lose its
        // setup. This must be assigned before Load, which is what fills built.
        s.Flow.Extra = w => { extra!(w); built = ContentRegistry.BuildFinishWindows(w, Ui.CreateCanvas(w, "Finish").Transform); };
        s.Load();
        var windows = built!;
        Assert.False(windows.WinWindow.ActiveSelf);
        Assert.False(windows.LoseWindow.ActiveSelf);

        float money = s.Money;
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        s.World.RunUntil(() => windows.WinWindow.ActiveSelf, 200, "the win window");
        s.StepSeconds(1.2f);
        float reward = CommonGameplayFacade._level!.Reward;
        var labels = windows.WinWindow.GetComponentsInChildren<LevelRewardLabel>();
        Assert.Equal("+" + reward, labels[0]._label!.Value);
        Assert.Equal("+" + 3 * reward, labels[1]._label!.Value);
        Assert.Equal("x1", windows.WinWindow.GetComponentInChildren<LevelMultiplierLabel>()!._label!.Value);

        windows.AdsClaim.GetComponent<KButton>()!.Clicked.Invoke();
        SDKInterface.Instance.ReportRewardVideo("1");
        Assert.Equal("+" + reward, windows.AdsClaim._bunchPopup!.GetComponentInChildren<Text>()!.Value);
        windows.PlainClaim.OnClick();
        int loads = s.Loads;
        s.World.RunUntil(() => s.Loads > loads, 300, "the next level");
        // The total rises by three rewards altogether: a reward of 50 on 100 money must end at
        // 250.
        Assert.Equal(money + 3 * reward, s.Money);
        Assert.Empty(s.Flow.Game.Errors);
    }
}
