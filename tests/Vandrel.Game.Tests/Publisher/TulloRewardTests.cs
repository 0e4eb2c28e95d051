/*
 * Checks the rewarded-video flow of TulloManager: when a video may be shown, when an answer
 * grants, and what is logged; the word mask is checked here too. A test builds a Fixture, which
 * starts a game on an empty scene and puts its own clock behind TulloManager.Now, then calls
 * ShowReward and plays the native side's reply through Answer. Grants are seen by a listener on
 * the static TulloAdsData.RewardEvent, while cool-downs and view counts are read back from the
 * world's preferences. Subscribe has to come before Answer, since a grant reaches only the
 * listeners present at that moment.
 */
namespace Vandrel.Game.Tests.Publisher;

public class TulloRewardTests
{
    /// <summary>
    /// Month 3 and day 4 differ and are single digits, so the stored text shows both the
    /// month-first order and the leading zeros.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 4, 21, 5, 9);

    private sealed class Fixture : IDisposable
    {
        public readonly GameFixture Game = GameFixture.Create();
        public DateTime Now = Start;
        public int Grants;
        public readonly List<string> Results = new();

        public Fixture()
        {
            Game.World.Scenes.Add("Empty", _ => { });
            Game.World.Scenes.LoadNow("Empty");
            // The lambda reads the field on each call, so a test moves time just by assigning Now;
            // the clock stands still in between.
            TulloManager.Now = () => Now;
            Tullo.canTulloDebug = true;
        }

        public TulloManager Tullo => TulloManager.Instance;
        public PreferenceStore Prefs => Game.World.Preferences;

        /// <summary>
        /// Each call adds one more listener, so subscribing twice without a drop in between would
        /// count a grant twice.
        /// </summary>
        public void Subscribe() => TulloAdsData.RewardEvent.AddListener(() => Grants++);

        /// <summary>The native side's answer to the video just shown.</summary>
        public void Answer(string code) => SDKInterface.Instance.ReportRewardVideo(code);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_cool_down_is_stored_in_the_invariant_general_form_and_counts_down_minutes_and_seconds()
    {
        using var f = new Fixture();
        Assert.True(f.Tullo.CanShowReward());
        Assert.Null(f.Tullo.GetRewardWaitTimer());
        f.Tullo.SetWatchAdsTime(3);
        Assert.Equal("03/04/2026 21:08:09", f.Prefs.GetString(TulloManager.RewardWaitTimerKey));
        Assert.False(f.Tullo.CanShowReward());
        Assert.Equal("03:00", f.Tullo.GetRewardWaitTimer());
        f.Now = Start.AddSeconds(61);
        Assert.Equal("01:59", f.Tullo.GetRewardWaitTimer());
        f.Now = Start.AddMinutes(3).AddSeconds(1);
        Assert.True(f.Tullo.CanShowReward());
        Assert.Null(f.Tullo.GetRewardWaitTimer());
        // Hours are not shown: 1 h 5 min 3 s left reads 05:03.
        f.Now = Start;
        f.Tullo.SetWatchAdsTime(66);
        f.Now = Start.AddSeconds(57);
        Assert.Equal("05:03", f.Tullo.GetRewardWaitTimer());
    }

    [Fact]
    public void A_damaged_cool_down_counts_as_none_and_says_what_it_found()
    {
        using var f = new Fixture();
        f.Prefs.SetString(TulloManager.RewardWaitTimerKey, "next tuesday");
        Assert.True(f.Tullo.CanShowReward());
        var error = Assert.Single(f.Game.Errors);
        Assert.Contains("'next tuesday'", error, StringComparison.Ordinal);
        Assert.Contains(TulloManager.RewardWaitTimerKey, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1", 1, true)]
    [InlineData("0", 0, true)]
    [InlineData("1", 1, false)]
    [InlineData("2", 0, false)]
    public void A_single_placement_grants_on_1_only_and_the_cool_down_starts_whatever_the_result(string code, int grants, bool needCd)
    {
        using var f = new Fixture();
        f.Subscribe();
        f.Tullo.ShowReward(needCd, 2.0);
        f.Answer(code);
        Assert.Equal(grants, f.Grants);
        Assert.Equal(0, TulloAdsData.RewardEvent.ListenerCount);
        // The clock has not moved, so a cool-down that was started still blocks here; with needCd
        // false none was started, even for a grant.
        Assert.Equal(!needCd, f.Tullo.CanShowReward());
        Assert.Contains(TulloManager.LogPrefix + (code == "1" ? TulloManager.RewardSucceeded : TulloManager.RewardFailed), f.Game.Infos);
    }

    [Fact]
    public void A_counted_placement_grants_on_its_third_view_and_starts_counting_again()
    {
        using var f = new Fixture();
        TulloAdsData.RewardAdsCode.Add(new TulloAdsData.TulloReward("skin", 3));
        f.Subscribe();
        for (int view = 1; view <= 2; view++)
        {
            f.Tullo.ShowReward("skin", false, 0);
            f.Answer("1");
            // The count lives in the preferences under the placement's name, and below the target
            // of 3 the listeners stay subscribed for a later view.
            Assert.Equal(view, f.Prefs.GetInt("skin"));
            Assert.Equal(0, f.Grants);
            Assert.Equal(1, TulloAdsData.RewardEvent.ListenerCount);
        }
        // A failed view counts nothing and drops the listeners.
        f.Tullo.ShowReward("skin", false, 0);
        f.Answer("0");
        Assert.Equal(2, f.Prefs.GetInt("skin"));
        Assert.Equal(0, TulloAdsData.RewardEvent.ListenerCount);
        // The failed view removed the listener, so it is added again before the third success
        // takes the count from 2 to 3, which grants and resets it to 0.
        f.Subscribe();
        f.Tullo.ShowReward("skin", false, 0);
        f.Answer("1");
        Assert.Equal(1, f.Grants);
        Assert.Equal(0, f.Prefs.GetInt("skin"));
        Assert.Equal(0, TulloAdsData.RewardEvent.ListenerCount);
        Assert.Contains("Tullo日志：判断是否达成下发奖励条件：True", f.Game.Infos);
        Assert.Contains("Tullo日志：广告点：skin-------已播放次数：2", f.Game.Infos);
        Assert.Contains("Tullo日志：重置播放次数", f.Game.Infos);
    }

    [Fact]
    public void A_placement_not_in_the_list_never_grants()
    {
        using var f = new Fixture();
        f.Subscribe();
        for (int i = 0; i < 10; i++)
        {
            f.Tullo.ShowReward("unknown", false, 0);
            f.Answer("1");
        }
        Assert.Equal(0, f.Grants);
        // Views are still counted under the unknown name, but without a listed target no count is
        // enough.
        Assert.Equal(10, f.Prefs.GetInt("unknown"));
        Assert.False(f.Tullo.OnReward("unknown"));
    }

    [Fact]
    public void A_reward_listener_that_throws_does_not_keep_the_others_from_their_reward()
    {
        using var f = new Fixture();
        // Added ahead of the counting listener, so an exception that escaped the event would leave
        // Grants at 0.
        TulloAdsData.RewardEvent.AddListener(() => throw new InvalidOperationException("no wallet"));
        f.Subscribe();
        f.Tullo.ShowReward(false, 0);
        f.Answer("1");
        Assert.Equal(1, f.Grants);
        Assert.Contains("no wallet", Assert.Single(f.Game.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Case counts: Sb passes unmasked. Both masked words have two characters, so the rows do not
    /// settle whether the mask follows the word's length.
    /// </summary>
    [Theory]
    [InlineData("sb", "**")]
    [InlineData("傻逼", "**")]
    [InlineData("Sb", "Sb")]
    [InlineData("sbx", "sbx")]
    [InlineData("a sb b", "a sb b")]
    [InlineData("", "")]
    public void Only_a_whole_sensitive_word_is_masked(string text, string expected)
    {
        using var f = new Fixture();
        Assert.Equal(expected, f.Tullo.CheckMaskWord(text));
    }

    [Fact]
    public void Without_the_debug_switch_no_pacing_line_is_written()
    {
        using var f = new Fixture();
        f.Tullo.canTulloDebug = false;
        f.Tullo.SetWatchAdsNumber("x", false);
        f.Tullo.ShowReward(false, 0);
        f.Answer("1");
        Assert.Equal("com.kestrow.vandrel", TulloAndroidPackage.TulloGetPackageName());
        Assert.DoesNotContain(f.Game.Logs.Entries, e => e.Message.StartsWith(TulloManager.LogPrefix, StringComparison.Ordinal));
    }
}
