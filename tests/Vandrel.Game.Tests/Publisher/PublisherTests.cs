/*
 * Exercises the ad flow from a call on SDKManager or TulloManager to a mock panel on screen and
 * back to the caller's result handler. A show call raises a ClientEventType through EventManager,
 * the scene's ADManager answers it by activating a panel, and a click or elapsed time takes the
 * panel down again. AdsFixture sets this up for each test and records the events raised and the
 * result codes returned. SDKInterface.Instance is static, so a test that swaps it does so after
 * the fixture exists and before it asks for an ad.
 */
namespace Vandrel.Game.Tests.Publisher;

/// <summary>The default SDK with no ad ready.</summary>
public sealed class NoAdsReadySdk : SDKInterfaceDefault
{
    /// <summary>
    /// Each answer gates one kind of ad: on false the matching SDKManager call raises no event,
    /// writes no log line and leaves the result handler uncalled.
    /// </summary>
    public override bool getIntersFlag() => false;
    public override bool getVideoFlag() => false;
    public override bool getBigNativeFlag() => false;
    public override bool getHiddenVideoFlag() => false;
}

/// <summary>A scene with the mock ad panels, stepped once so the ad manager listens.</summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly GameFixture Game;
    public World World => Game.World;
    /// <summary>
    /// Assigned by the scene builder, so it is set once LoadNow returns, and a later load of "Ads"
    /// points it at the new scene's manager.
    /// </summary>
    public ADManager Ads = null!;
    public readonly List<string> Results = new();
    public readonly List<ClientEventType> Events = new();

    /// <summary>
    /// Order matters: the load builds the panels, the step lets the ad manager register, and the
    /// recorder joins last, so Events starts empty of anything raised during set-up. The recorder
    /// listens to each enum value, which lets tests compare the whole event list and catch an
    /// unexpected extra event.
    /// </summary>
    public AdsFixture()
    {
        Game = GameFixture.Create();
        World.Scenes.Add("Ads", w => Ads = ContentRegistry.AddMockAds(w));
        World.Scenes.LoadNow("Ads");
        World.Step(1);
        var recorder = new Recorder(Events);
        foreach (var t in Enum.GetValues<ClientEventType>()) EventManager.Instance.RegisterClientEventListener(t, recorder);
    }

    public MockRewardVideoPanel Video => Ads.video!.GetComponent<MockRewardVideoPanel>()!;
    public TulloManager Tullo => TulloManager.Instance;

    /// <summary>Sets the rewarded-video handler as a caller does and asks for a video.</summary>
    public void AskForVideo()
    {
        // Goes to whichever interface is installed now and replaces a handler set earlier, so a
        // test that swaps SDKInterface.Instance must do it before this call.
        SDKInterface.Instance.OnRewardVideo = Results.Add;
        SDKManager.ShowReward();
    }

    public void Dispose() => Game.Dispose();

    private sealed class Recorder : IClientEventListener
    {
        private readonly List<ClientEventType> _events;
        public Recorder(List<ClientEventType> events) { _events = events; }
        public void OnClientEventHandler(ClientEventType type, object[] args) => _events.Add(type);
    }
}

public class RewardedVideoTests
{
    /// <summary>
    /// No frame is stepped between the request, the click and the checks, so showing the panel,
    /// hiding it and reporting the code all have to happen synchronously.
    /// </summary>
    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void The_video_panel_reports_1_when_watched_to_the_end_and_0_when_closed(bool watch, string code)
    {
        using var f = new AdsFixture();
        f.AskForVideo();
        Assert.Equal(new[] { ClientEventType.ReturnGame, ClientEventType.ShowVideo }, f.Events);
        Assert.True(f.Ads.video!.ActiveSelf);
        Assert.Contains("播放激励视频广告/Play RewardVideo ads", f.Game.Infos);
        var button = watch ? f.Video.watchButton! : f.Video.closeButton!;
        Assert.True(button.Click());
        Assert.Equal(new[] { code }, f.Results);
        Assert.False(f.Ads.video.ActiveSelf);
    }

    /// <summary>
    /// A TimeScale of 0 stops game time, so only a countdown on unscaled time can finish here.
    /// </summary>
    [Fact]
    public void A_video_left_to_play_reports_1_after_its_length_in_real_time_even_with_the_game_frozen()
    {
        using var f = new AdsFixture();
        f.World.Time.TimeScale = 0f;
        f.AskForVideo();
        f.World.Step(2);
        var countdown = f.Video.countdown!.Value;
        Assert.Equal("Reward in 3 s", countdown);
        // 120 frames are 2 s of a 3 s video, so the bar stands near 2/3, inside 0.6 to 0.7, and no
        // result is due. The 61 frames after that add just over 1 s and carry it past the end.
        f.World.Step(60 * 2, 1f / 60f);
        Assert.Empty(f.Results);
        Assert.InRange(f.Video.progress!.FillAmount, 0.6f, 0.7f);
        f.World.Step(61, 1f / 60f);
        Assert.Equal(new[] { "1" }, f.Results);
        Assert.False(f.Ads.video!.ActiveSelf);
    }

    [Fact]
    public void With_no_video_ready_nothing_happens_and_the_caller_hears_nothing()
    {
        using var f = new AdsFixture();
        SDKInterface.Instance = new NoAdsReadySdk();
        // Counted after the swap, so the comparison at the end proves that the four refused calls
        // added no log line of any kind.
        int logs = f.Game.Logs.Entries.Count;
        f.AskForVideo();
        SDKManager.ShowInters();
        SDKManager.ShowBigNative();
        SDKManager.ShowHiddenVideo();
        f.World.Step(400);
        Assert.Empty(f.Results);
        Assert.Empty(f.Events);
        Assert.Equal(logs, f.Game.Logs.Entries.Count);
    }

    /// <summary>
    /// Assigning the slot replaces the handler instead of adding to it, so first stays empty. The
    /// second ShowReward sets nothing and still reports, which shows that running the handler does
    /// not clear it.
    /// </summary>
    [Fact]
    public void The_result_slot_holds_one_handler_that_stays_set_after_it_ran()
    {
        using var f = new AdsFixture();
        var first = new List<string>();
        SDKInterface.Instance.OnRewardVideo = first.Add;
        SDKInterface.Instance.OnRewardVideo = f.Results.Add;
        SDKManager.ShowReward();
        f.Video.WatchToEnd();
        SDKManager.ShowReward();
        f.Video.Close();
        Assert.Empty(first);
        Assert.Equal(new[] { "1", "0" }, f.Results);
    }

    /// <summary>
    /// The handler runs inside Close and opens the panel again from there. The panel must therefore
    /// be hidden before the result is reported; hiding it afterwards would take down the second
    /// video. Asking again only on "0" ends the chain when the second video reports "1".
    /// </summary>
    [Fact]
    public void A_handler_may_ask_for_the_next_video_from_the_result()
    {
        using var f = new AdsFixture();
        SDKInterface.Instance.OnRewardVideo = code =>
        {
            f.Results.Add(code);
            if (code == "0") SDKManager.ShowReward();
        };
        SDKManager.ShowReward();
        f.Video.Close();
        Assert.True(f.Ads.video!.ActiveSelf);
        f.Video.WatchToEnd();
        Assert.Equal(new[] { "0", "1" }, f.Results);
    }
}

public class AdPacingTests
{
    [Fact]
    public void The_big_native_stops_banner_polling_and_hide_big_native_takes_its_panel_down()
    {
        using var f = new AdsFixture();
        var tullo = f.Tullo;
        tullo.TurnPollBanner(true);
        tullo.ShowBigNative();
        Assert.True(TulloAdsData.BigNativeShowing);
        Assert.True(f.Ads.bigNative!.ActiveSelf);
        Assert.False(tullo.IsPollingBanner);
        // 1500 frames would give a running poll time for several looks, so the missing ShowBanner
        // event shows that the poll really stopped and not just its flag.
        f.World.Step(60 * 25);
        Assert.DoesNotContain(ClientEventType.ShowBanner, f.Events);

        tullo.HideBigNative();
        Assert.False(TulloAdsData.BigNativeShowing);
        Assert.Contains("关闭大图广告/hideBigNative", f.Game.Infos);
        Assert.False(f.Ads.bigNative.ActiveSelf);
        // Its own close button still takes it down with one click.
        tullo.ShowBigNative();
        Assert.True(f.Ads.bigNative.GetComponent<MockAdPanel>()!.closeButton!.Click());
        Assert.False(f.Ads.bigNative.ActiveSelf);
    }

    /// <summary>
    /// With CanShowBigNative false the big native still appears; what the flag changes here is that
    /// the banner is taken down first. The exact event list fixes that order.
    /// </summary>
    [Fact]
    public void The_big_native_hides_the_banner_first_when_banners_may_not_stay()
    {
        using var f = new AdsFixture();
        f.Tullo.ShowBanner();
        Assert.True(f.Ads.banner!.ActiveSelf);
        TulloAdsData.CanShowBigNative = false;
        f.Tullo.ShowBigNative();
        Assert.False(f.Ads.banner.ActiveSelf);
        Assert.Equal(new[] { ClientEventType.ShowBanner, ClientEventType.HideBanner, ClientEventType.ShowBigNative }, f.Events);
    }

    /// <summary>
    /// Traced in game time: 50 frames reach 0.83 s, before the first look, and 20 more reach 1.17
    /// s, after it. The looks at 11 s and 21 s find the banner up and do nothing.
    /// </summary>
    [Fact]
    public void Banner_polling_looks_after_1_s_then_every_10_s_of_game_time_and_brings_back_a_closed_banner()
    {
        using var f = new AdsFixture();
        var tullo = f.Tullo;
        int Banners() => f.Events.Count(e => e == ClientEventType.ShowBanner);
        tullo.TurnPollBanner(true);
        f.World.Step(50, 1f / 60f);
        Assert.Equal(0, Banners());
        f.World.Step(20, 1f / 60f);
        Assert.Equal(1, Banners());
        Assert.True(f.Ads.banner!.ActiveSelf);
        // A banner that is up is not shown again.
        f.World.Step(60 * 25, 1f / 60f);
        Assert.Equal(1, Banners());
        // Closed by the player: the next look brings it back, in game time only.
        f.Ads.banner.GetComponent<MockAdPanel>()!.Close();
        f.World.Time.TimeScale = 0f;
        f.World.Step(60 * 20, 1f / 60f);
        Assert.Equal(1, Banners());
        f.World.Time.TimeScale = 1f;
        // The clock stood at about 26.2 s when it was frozen, so these 601 frames run to about
        // 36.2 s and contain just the look due at 31 s.
        f.World.Step(60 * 10 + 1, 1f / 60f);
        Assert.Equal(2, Banners());
        Assert.True(f.Ads.banner.ActiveSelf);
        // The poll goes off before the banner is hidden; a poll left running would show the banner
        // again and raise the count to 3.
        tullo.TurnPollBanner(false);
        tullo.HideBanner();
        f.World.Step(60 * 30, 1f / 60f);
        Assert.Equal(2, Banners());
    }

    [Fact]
    public void Turning_polls_on_again_while_they_run_keeps_one_repetition_each()
    {
        using var f = new AdsFixture();
        var tullo = f.Tullo;
        // A baseline, since other delayed calls may already be queued. The five rounds may add two
        // entries in total, one for each poll.
        int calls = f.World.DelayedCalls.Count;
        for (int i = 0; i < 5; i++)
        {
            tullo.TurnPollBanner(true);
            tullo.TurnPollInter(true);
        }
        Assert.Equal(calls + 2, f.World.DelayedCalls.Count);
        // One repetition: one interstitial per 10 s, not five.
        f.World.Step(60 * 10 + 2, 1f / 60f);
        Assert.Equal(1, f.Events.Count(e => e == ClientEventType.ShowInter));
        tullo.TurnPollInter(false);
        tullo.TurnPollBanner(false);
        Assert.False(tullo.IsPollingBanner);
    }

    /// <summary>
    /// 20 frames are 0.33 s, short of the 0.5 s delay, and 35 frames are 0.58 s, past it. Without
    /// an argument the panel is up before any frame is stepped.
    /// </summary>
    [Fact]
    public void An_interstitial_shows_its_panel_at_once_or_after_a_delay_of_game_time()
    {
        using var f = new AdsFixture();
        f.Tullo.ShowInter(0.5f);
        f.World.Step(20, 1f / 60f);
        Assert.False(f.Ads.inter!.ActiveSelf);
        f.World.Step(15, 1f / 60f);
        Assert.True(f.Ads.inter.ActiveSelf);
        Assert.Contains("播放插屏广告/Play InterstitialAd  ads", f.Game.Infos);
        f.Ads.inter.GetComponent<MockAdPanel>()!.closeButton!.Click();
        Assert.False(f.Ads.inter.ActiveSelf);
        f.Tullo.ShowInter();
        Assert.True(f.Ads.inter.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void Pacing_lines_are_written_only_with_the_debug_switch(bool debug, int lines)
    {
        using var f = new AdsFixture();
        var tullo = f.Tullo;
        tullo.canTulloDebug = debug;
        tullo.ShowBanner();
        tullo.ShowInter();
        tullo.ShowBigNative();
        tullo.HideBigNative();
        // Keeps only the lines that start with the manager's prefix, because the default SDK logs
        // the same calls in its own words whatever the switch says.
        var tulloLines = f.Game.Infos.Where(l => l.StartsWith(TulloManager.LogPrefix, StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, tulloLines.Length);
        if (debug) Assert.Equal(new[] { "Tullo日志：展示banner", "Tullo日志：播放插屏", "Tullo日志：展示大图", "Tullo日志：隐藏大图" }, tulloLines);
        // The default SDK's own lines are always written.
        Assert.Contains("显示横幅/ShowBanner:0", f.Game.Infos);
        Assert.Contains("播放大图广告/showBigNative", f.Game.Infos);
    }

    [Fact]
    public void The_banner_panel_closes_on_its_button_and_on_the_hide_call()
    {
        using var f = new AdsFixture();
        f.Tullo.ShowBanner("7");
        Assert.Contains("显示横幅/ShowBanner:7", f.Game.Infos);
        Assert.True(f.Ads.banner!.GetComponent<MockAdPanel>()!.closeButton!.Click());
        Assert.False(f.Ads.banner.ActiveSelf);
        f.Tullo.ShowBanner();
        f.Tullo.HideBanner();
        Assert.False(f.Ads.banner.ActiveSelf);
        Assert.Contains("关闭横幅/HideBanner", f.Game.Infos);
    }

    /// <summary>
    /// Loading "Ads" again destroys the old ad manager and runs the builder anew, while
    /// TulloManager and SDKManager must stay the same objects.
    /// </summary>
    [Fact]
    public void The_services_live_across_scene_loads_and_the_new_scenes_panels_take_the_events()
    {
        using var f = new AdsFixture();
        var tullo = f.Tullo;
        var sdk = SDKManager.Instance;
        // Kept before the reload, because the builder then overwrites f.Ads with the new manager.
        var oldAds = f.Ads;
        f.World.Scenes.LoadNow("Ads");
        f.World.Step(1);
        Assert.Same(tullo, TulloManager.Instance);
        Assert.Same(sdk, SDKManager.Instance);
        Assert.Equal(TulloManager.EntityName, tullo.Entity.Name);
        Assert.True(oldAds.IsDestroyed);
        f.AskForVideo();
        Assert.True(f.Ads.video!.ActiveSelf);
        // The fixture's recorder and the one SDK manager; the recorder and the new scene's ad manager only.
        Assert.Equal(2, EventManager.Instance.ListenerCount(ClientEventType.ReturnGame));
        // An old ad manager that stayed registered after its destruction would make this 3.
        Assert.Equal(2, EventManager.Instance.ListenerCount(ClientEventType.ShowVideo));
    }
}

public class MockAdsAutoplayTests
{
    /// <summary>
    /// Drives the ad through simulated input instead of calling Click, so the button must be
    /// reachable on a screen of the given size.
    /// </summary>
    [Theory]
    [InlineData(ClientEventType.ShowVideo)]
    [InlineData(ClientEventType.ShowInter)]
    [InlineData(ClientEventType.ShowBigNative)]
    public void The_built_in_player_clears_a_mock_ad_with_a_real_click(ClientEventType ad)
    {
        using var f = new AdsFixture();
        f.World.Screen.SetSize(1080, 1920);
        var player = new AutoPlayer(f.World) { Steer = false };
        SDKInterface.Instance.OnRewardVideo = f.Results.Add;
        if (ad == ClientEventType.ShowVideo) SDKManager.ShowReward();
        else if (ad == ClientEventType.ShowInter) SDKManager.ShowInters();
        else SDKManager.ShowBigNative();
        var panel = ad switch
        {
            ClientEventType.ShowVideo => f.Ads.video!,
            ClientEventType.ShowInter => f.Ads.inter!,
            _ => f.Ads.bigNative!,
        };
        Assert.True(panel.ActiveSelf);
        // 100 frames: well before the video would end by itself.
        for (int i = 0; i < 100 && panel.ActiveSelf; i++)
        {
            // The order within a frame counts: open the input frame, let the player add its press,
            // then step the world so that the buttons see it.
            f.World.Input.BeginFrame();
            player.Feed();
            f.World.Step(1f / 60f);
        }
        Assert.False(panel.ActiveSelf);
        Assert.True(player.ButtonsPressed >= 1);
        // 100 frames are 1.67 s of a 3 s video and closing early reports "0", so a "1" here can
        // only come from the watch button.
        if (ad == ClientEventType.ShowVideo) Assert.Equal(new[] { "1" }, f.Results);
    }
}
