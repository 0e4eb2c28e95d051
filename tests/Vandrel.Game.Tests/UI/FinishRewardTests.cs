/*
 * Checks what a player is paid at the end of a level, from the reward table through the claim
 * buttons to the load of the next scene. Scene loads a finish screen with the wanted buttons and
 * Win returns the reward of the won level; a test then clicks a claim, ends a reward video with
 * VideoEnds or leaves the scene, and compares the money. The rule behind the claim tests is that a
 * won level is paid once, plain or three times, by a claim or on leaving. The last tests cover the
 * finish windows and the reward labels.
 */
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine.Tests;
using static Vandrel.Game.Tests.FinishRewardFixture;

namespace Vandrel.Game.Tests.UI;

public class FinishRewardTests
{
    /// <summary>
    /// Loads a finish scene with one claim button per action, in the given order, so Claim(i) is
    /// the button set up by claims[i].
    /// </summary>
    private static FinishRewardFixture Scene(params Action<ClaimRewardOnClick>[] claims)
    {
        var s = new FinishRewardFixture();
        s.Claims.AddRange(claims);
        // The SDK object is static and outlives a test, so a callback left by an earlier one is
        // dropped before the scene loads. A test can then read null as no video having been asked
        // for.
        SDKInterface.Instance.OnRewardVideo = null;
        s.Load();
        return s;
    }

    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 100f)]
    [InlineData(3, 200f)]
    public void The_default_table_pays_50_plus_50_per_passed_level(int passed, float reward) =>
        Assert.Equal(reward, new WinReward().GetRewardForCurrentLevel(passed));

    /// <summary>
    /// First row traced: levels 1 to 9 add 50 each and levels 10 to 12 add 100 each, so 50 + 450 +
    /// 300 = 800. In the third row both chunks apply to levels 5 and 6 and the later one wins,
    /// giving 50 + 6 × 50 = 350. Without chunks, or with the negative count of the last row, the
    /// offset alone is paid.
    /// </summary>
    public static TheoryData<int[], float, int, float> Tables => new()
    {
        // (increase, from) pairs, offset, passed levels, reward
        { new[] { 50, 0, 100, 10 }, 50f, 12, 800f },
        { new[] { 50, 0, 100, 10 }, 50f, 9, 500f },
        { new[] { 100, 5, 50, 0 }, 50f, 6, 350f },   // the later chunk wins wherever both apply
        { new[] { 20, 3 }, 10f, 4, 50f },            // no chunk applies to levels 1 and 2
        { new int[0], 70f, 8, 70f },
        { new[] { 50, 0 }, 50f, -7, 50f },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_reward_adds_for_each_passed_level_the_increase_of_the_last_chunk_that_applies(int[] pairs, float offset, int passed, float reward)
    {
        var chunks = new WinReward.RewardChunk[pairs.Length / 2];
        // Unpacks the flat pairs: 50, 0, 100, 10 makes a chunk of 50 from level 0 and one of 100
        // from level 10.
        for (int i = 0; i < chunks.Length; i++) chunks[i] = new WinReward.RewardChunk(pairs[2 * i], pairs[2 * i + 1]);
        var table = new WinReward { _chunks = chunks, _startOffset = offset };
        Assert.Equal(reward, table.GetRewardForCurrentLevel(passed));
    }

    /// <summary>
    /// The last row spells out the steps: 50 a level up to 9, 75 for the next 15 levels and 100
    /// from level 25. For 12 that gives 50 + 450 + 3 × 75 = 725.
    /// </summary>
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(9, 500f)]
    [InlineData(12, 725f)]
    [InlineData(26, 50f + 9 * 50 + 15 * 75 + 2 * 100)]
    public void The_authored_table_reads_the_saved_passed_levels(int passed, float reward)
    {
        using var f = GameFixture.Create();
        CommonGameplayFacade._db!.PassedLevels.Value = passed;
        // An argument of -1 makes the table use the saved PassedLevels instead of a count given by
        // the caller.
        Assert.Equal(reward, CoreSettings().winReward.GetRewardForCurrentLevel(-1));
    }

    /// <summary>
    /// Reads the active settings at each call instead of keeping them. The type is written in full
    /// because the bare name, used in an expression here, would mean this method.
    /// </summary>
    private static Kestrow.Utils.CoreSettings CoreSettings() => Kestrow.Utils.CoreSettings.Active;

    [Fact]
    public void A_plain_claim_shows_the_popup_pays_once_after_its_animation_and_loads_the_next_level()
    {
        using var s = Scene(Plain(animation: true));
        float money = s.Money;
        float reward = s.Win();
        var claim = s.Claim(0);
        int loads = s.Loads;
        // Goes through the button's event, so the link from KButton to the claim is tested as
        // well; the other claim tests call OnClick directly.
        claim.GetComponent<KButton>()!.Clicked.Invoke();
        Assert.True(claim.IsClaimed);
        Assert.True(claim._popup!.ActiveSelf && claim._rewardEffect!.ActiveSelf);
        Assert.False(claim._rawImage!.ActiveSelf);
        Assert.Equal("+" + reward, claim._popupLabel!.Value);
        Assert.Equal(0f, claim.GetComponent<Image>()!.Alpha);
        // The popup is already up, but nothing is paid until the animation has run for a while.
        Assert.Equal(money, s.Money);

        // At 0.35 s the money has arrived while the reload is still ahead, so the payment comes
        // first.
        s.StepSeconds(0.35f);
        Assert.Equal(money + reward, s.Money);
        Assert.Equal(loads, s.Loads);
        s.World.RunUntil(() => s.Loads > loads, 200, "the next level");
        // Leaving a won level pays a reward that is still open; unchanged money shows that the
        // claim had settled it.
        Assert.Equal(money + reward, s.Money);
        Assert.Contains(ClaimRewardOnClick.ClickLog, s.Flow.Game.Infos);
    }

    [Fact]
    public void A_plain_claim_without_animation_reloads_at_once_and_pays_once_as_the_scene_loads()
    {
        using var s = Scene(Plain(animation: false));
        float money = s.Money;
        float reward = s.Win();
        int loads = s.Loads;
        s.Claim(0).OnClick();
        // No step has run since the click: both the state change and the payment happen inside
        // OnClick.
        Assert.True(CommonGameplayFacade._stateMachine!.Last is SceneLoading);
        Assert.Equal(money + reward, s.Money);
        s.World.RunUntil(() => s.Loads > loads, 60, "the next level");
        Assert.Equal(money + reward, s.Money);
    }

    [Fact]
    public void A_second_click_during_the_claim_pays_nothing_more()
    {
        using var s = Scene(Plain());
        float money = s.Money;
        float reward = s.Win();
        var claim = s.Claim(0);
        claim.OnClick();
        claim.OnClick();
        s.StepSeconds(3f);
        claim.OnClick();
        Assert.Equal(money + reward, s.Money);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_pays_three_times_the_reward_once(bool animation)
    {
        using var s = Scene(Ads(animation));
        float money = s.Money;
        float reward = s.Win();
        var claim = s.Claim(0);
        claim.OnClick();
        // The click merely asks for the video; the claim and the money wait for its result.
        Assert.False(claim.IsClaimed);
        Assert.Equal(money, s.Money);
        VideoEnds("1");
        Assert.True(claim.IsClaimed);
        // The popup shows the plain reward, although three times that amount is paid.
        Assert.Equal("+" + reward, claim._popupLabel!.Value);
        int loads = s.Loads;
        s.World.RunUntil(() => s.Loads > loads, 400, "the next level");
        Assert.Equal(money + 3 * reward, s.Money);
    }

    /// <summary>
    /// The code has to be exactly 1 to count as watched; 11, which begins with it, does not.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("11")]
    public void An_unwatched_video_pays_nothing_and_leaves_the_button_for_another_try(string code)
    {
        using var s = Scene(Ads());
        float money = s.Money;
        float reward = s.Win();
        var claim = s.Claim(0);
        claim.OnClick();
        VideoEnds(code);
        Assert.False(claim.IsClaimed);
        Assert.False(claim._popup!.ActiveSelf);
        s.StepSeconds(3f);
        Assert.Equal(money, s.Money);

        claim.OnClick();
        VideoEnds("1");
        s.StepSeconds(0.35f);
        Assert.Equal(money + 3 * reward, s.Money);
    }

    [Fact]
    public void Leaving_after_an_unwatched_video_pays_the_plain_reward_once_not_three_times()
    {
        using var s = Scene(Plain(), Ads());
        float money = s.Money;
        float reward = s.Win();
        s.Claim(1).OnClick();
        VideoEnds("0");
        // Leaving settles the reward that is still open, and as no video was watched it is the
        // plain amount.
        s.LeaveScene();
        Assert.Equal(money + reward, s.Money);
    }

    [Fact]
    public void Leaving_a_won_level_without_claiming_pays_the_plain_reward_once()
    {
        // The three unclaimed buttons share one reward; if each paid on leaving, the money would
        // rise by three times as much.
        using var s = Scene(Plain(), Ads(), Plain());
        float money = s.Money;
        float reward = s.Win();
        s.LeaveScene();
        Assert.Equal(money + reward, s.Money);
        // The next level's finish screen starts with a new ledger: nothing more was paid on the way in.
        s.World.Step(5, 1 / 60f);
        Assert.Equal(money + reward, s.Money);
    }

    [Fact]
    public void Leaving_while_a_watched_claim_is_still_running_pays_its_three_times_once()
    {
        using var s = Scene(Plain(), Ads());
        float money = s.Money;
        float reward = s.Win();
        s.Claim(1).OnClick();
        VideoEnds("1");
        // No time passes between the video result and leaving, so the claim's own payment is still
        // to come. Leaving pays in its place, with the factor of the claim.
        s.LeaveScene();
        Assert.Equal(money + 3 * reward, s.Money);
    }

    [Fact]
    public void Once_one_button_has_claimed_the_others_pay_nothing()
    {
        using var s = Scene(Plain(), Ads());
        float money = s.Money;
        float reward = s.Win();
        s.Claim(0).OnClick();
        s.Claim(1).OnClick();
        // Scene cleared this callback, so null means that the second button did not even ask for a
        // video.
        Assert.Null(SDKInterface.Instance.OnRewardVideo);
        s.StepSeconds(0.35f);
        Assert.False(s.Claim(1).IsClaimed);
        s.World.RunUntil(() => s.Loads > 1, 400, "the next level");
        Assert.Equal(money + reward, s.Money);
    }

    [Fact]
    public void A_lost_level_pays_nothing_when_the_scene_loads_again()
    {
        using var s = Scene(Plain());
        float money = s.Money;
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        s.StepSeconds(1.5f);
        Assert.True(s.LoseWindow.ActiveSelf);
        Assert.False(s.WinWindow.ActiveSelf);
        s.LeaveScene();
        Assert.Equal(money, s.Money);
    }

    [Fact]
    public void A_video_result_after_the_scene_was_left_claims_nothing()
    {
        using var s = Scene(Plain(), Ads());
        float money = s.Money;
        float reward = s.Win();
        s.Claim(1).OnClick();
        s.LeaveScene();
        // Leaving has already paid the plain reward. The late result meets a claim whose scene is
        // gone and must neither add money nor log an error.
        VideoEnds("1");
        s.StepSeconds(3f);
        Assert.Equal(money + reward, s.Money);
        Assert.Empty(s.Flow.Game.Errors);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_bunch_claim_flies_coins_then_pays_and_loads_the_next_level(bool ads, int factor)
    {
        // Built by hand because Scene has no way to ask for the spawner, which has to be chosen
        // before Load.
        var s = new FinishRewardFixture { WithSpawner = true };
        using var _ = s;
        s.Claims.Add(Bunch(ads));
        s.Load();
        float money = s.Money;
        float reward = s.Win();
        var claim = s.Claim(0);
        claim.OnClick();
        if (ads) VideoEnds("1");
        Assert.True(claim._bunchPopup!.ActiveSelf);
        Assert.Equal("+" + reward, claim._bunchPopup.GetComponentInChildren<Text>()!.Value);
        Assert.All(claim.Entity.GetComponentsInChildren<Graphic>(), g => Assert.Equal(0f, g.Alpha));
        Assert.NotEmpty(s.World.FindAll<FlyingUIPoolMember>());

        // The longest burst and landing (0.3 + 0.6 s) before the payment, then half a second before the reload.
        s.StepSeconds(0.8f);
        Assert.Equal(money, s.Money);
        // This passes the 0.9 s, from 0.8 s to 1 s. The reload is due half a second after the
        // payment, so the money can be read before it.
        s.StepSeconds(0.2f);
        Assert.Equal(money + factor * reward, s.Money);
        int loads = s.Loads;
        s.World.RunUntil(() => s.Loads > loads, 60, "the next level");
        Assert.Equal(money + factor * reward, s.Money);
        Assert.Empty(s.Flow.Game.Errors);
    }

    [Fact]
    public void The_finish_windows_stay_closed_until_the_end_and_open_after_their_real_time_delay()
    {
        using var s = Scene(Plain());
        Assert.False(s.WinWindow.ActiveSelf);
        Assert.False(s.LoseWindow.ActiveSelf);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // Game time stands still, so the window can open by real time alone; it does so between
        // 0.9 s and 1.1 s after the win.
        s.World.Time.TimeScale = 0f;
        s.StepSeconds(0.9f);
        Assert.False(s.WinWindow.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.True(s.WinWindow.ActiveSelf);
        Assert.False(s.LoseWindow.ActiveSelf);
    }

    [Fact]
    public void The_reward_labels_show_the_reward_with_its_text_and_the_multiplier()
    {
        using var s = Scene();
        CommonGameplayFacade._db!.PassedLevels.Value = 3;
        var canvas = Ui.CreateCanvas(s.World);
        var reward = Ui.CreateText("Reward", canvas.Transform, "", 40, new(200, 60)).Entity.AddComponent<LevelRewardLabel>();
        reward._preText = "+";
        reward._label = reward.GetComponent<Text>();
        var multiplier = Ui.CreateText("Multiplier", canvas.Transform, "", 40, new(200, 60)).Entity.AddComponent<LevelMultiplierLabel>();
        multiplier._label = multiplier.GetComponent<Text>();
        // The labels were added outside a batch, before their fields were set. Switching them off
        // and on makes them write their text again with the fields in place.
        reward.Entity.SetActive(false);
        reward.Entity.SetActive(true);
        multiplier.Entity.SetActive(false);
        multiplier.Entity.SetActive(true);
        Assert.Equal("+200", reward._label!.Value);
        Assert.Equal("x1", multiplier._label!.Value);
        // Halves go to the even neighbour: 12.5 gives 12 and 13.5 gives 14.
        Assert.Equal("+12", reward.FloatToText(12.5f));
        Assert.Equal("+14", reward.ValueToText(13.5f));

        // A snapshot: a later change of the passed levels does not change the label.
        CommonGameplayFacade._db!.PassedLevels.Value = 5;
        s.World.Step(2, 1 / 60f);
        Assert.Equal("+200", reward._label.Value);
        // The multiplier label, unlike the reward label, follows its value while it is shown.
        CommonGameplayFacade._level!.RewardMultiplier.Value = 2.5f;
        Assert.Equal("x2.5", multiplier._label.Value);
    }

    [Theory]
    [InlineData("+")]
    [InlineData("")]
    [InlineData("a fixed text longer than the stack room a label writes into: ")]
    public void The_video_reward_counts_up_to_three_times_the_reward_writing_each_step_without_making_strings(string preText)
    {
        using var s = Scene();
        CommonGameplayFacade._db!.PassedLevels.Value = 3;
        var canvas = Ui.CreateCanvas(s.World);
        var label = Ui.CreateText("Amount x3", canvas.Transform, "", 40, new(200, 60)).Entity.AddComponent<LevelRewardLabel>();
        label._preText = preText;
        label._label = label.GetComponent<Text>();
        label._adsBtn = true;
        label._numericAnimationDuration = 0.6f;
        // Kept inactive until Count activates it, so that the count begins with the fields set.
        label.Entity.SetActive(false);

        // Each step shows what the label's own text of that step is; the count ends on three times 200.
        void Count()
        {
            label.Entity.SetActive(true);
            // Twelve steps are 0.2 s of the 0.6 s count. The number shown is parsed back and sent
            // through FloatToText, so the directly written text must match the string version to
            // the letter.
            for (int i = 0; i < 12; i++)
            {
                s.World.Step(1f / 60f);
                var shown = label._label!.Value;
                Assert.StartsWith(preText, shown);
                Assert.Equal(shown, label.FloatToText(float.Parse(shown[preText.Length..], System.Globalization.CultureInfo.InvariantCulture)));
            }
            s.World.Step(60, 1f / 60f);
            Assert.Equal(preText + "600", label._label!.Value);
            label.Entity.SetActive(false);
        }
        Count();
        if (preText.Length > 30) return; // too long for the label's room: it falls back to strings
        // Enabling takes a snapshot of the reward (one small object); the steps of the count take nothing.
        long least = long.MaxValue;
        // The smallest of three rounds is kept, since a stray allocation elsewhere could raise a
        // single one.
        for (int round = 0; round < 3; round++)
        {
            label.Entity.SetActive(true);
            // 40 steps are about 0.67 s, so the measured stretch covers the whole count of 0.6 s,
            // while the snapshot taken on enabling stays outside it.
            least = Math.Min(least, Allocation.Quietest(() => s.World.Step(40, 1f / 60f), rounds: 1));
            label.Entity.SetActive(false);
        }
        Assert.Equal(0, least);
    }
}
