/*
 * Checks how mock ads, the level-up panel and the game clock work together. Full-screen ads hold
 * the time scale at zero and, once the last one has gone, give back the scale that should then
 * apply; the big native leaves time alone. AdPauseFixture builds a small scene with the ad manager
 * and the panel, and tests open ads through the static SDK managers, so the fixture must be
 * created first. Steps of 1/60 s then measure delays and game time. Further tests tie ads to the
 * opening and closing of a panel, and the last one plays the real level with an automatic player.
 */
namespace Vandrel.Game.Tests.Publisher;

/// <summary>The mock ads with a level-up panel beside them, as on the level scene.</summary>
internal sealed class AdPauseFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly GameFixture Game = GameFixture.Create();
    /// <summary>
    /// Ads and LevelUp are filled in by the scene's builder when LoadNow runs. Loading "Ads" again
    /// runs the builder again, so they then point at the new scene's objects.
    /// </summary>
    public ADManager Ads = null!;
    public UpgradeUI LevelUp = null!;

    public AdPauseFixture()
    {
        World.Screen.SetSize(1080, 1920);
        World.Scenes.Add("Ads", w =>
        {
            Ads = ContentRegistry.AddMockAds(w);
            var panel = Ui.CreateCanvas(w, "Level Up", 10);
            panel.Entity.AddComponent<CanvasGroup>();
            LevelUp = panel.Entity.AddComponent<UpgradeUI>();
        });
        World.Scenes.LoadNow("Ads");
        World.Step(1);
    }

    public World World => Game.World;
    public Entity Inter => Ads.inter!;
    public Entity Video => Ads.video!;
    public Entity BigNative => Ads.bigNative!;

    /// <summary>
    /// Goes through the button, as a player would, and fails the test if the click is not accepted.
    /// </summary>
    public void CloseInter() => Assert.True(Inter.GetComponent<MockAdPanel>()!.closeButton!.Click());

    /// <summary>Steps and says how much game time passed.</summary>
    public float GameTimeOver(int frames)
    {
        // This clock follows the time scale: 120 frames add about 2 s in normal play and exactly 0
        // while the scale is zero, though the frames still run.
        float before = World.Time.Time;
        World.Step(frames, Frame);
        return World.Time.Time - before;
    }

    public void Dispose() => Game.Dispose();
}

public class AdPauseTests
{
    [Fact]
    public void An_interstitial_holds_the_game_still_until_its_close_button()
    {
        using var f = new AdPauseFixture();
        SDKManager.ShowInters();
        Assert.True(f.Inter.ActiveSelf);
        Assert.Equal(0f, f.GameTimeOver(120));
        f.CloseInter();
        Assert.False(f.Inter.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.GameTimeOver(60) > 0.9f);
    }

    [Fact]
    public void A_rewarded_video_holds_the_game_still_while_it_plays_in_real_time()
    {
        using var f = new AdPauseFixture();
        var results = new List<string>();
        SDKInterface.Instance.OnRewardVideo = results.Add;
        SDKManager.ShowReward();
        // 120 frames are 2 s and the 70 below bring it to about 3.2 s. The result "1" arrives
        // within that span while game time stands still, so the video must be counting unscaled
        // time.
        Assert.Equal(0f, f.GameTimeOver(60 * 2));
        f.World.Step(70, AdPauseFixture.Frame);
        Assert.Equal(new[] { "1" }, results);
        Assert.True(f.GameTimeOver(60) > 0.9f);
    }

    [Fact]
    public void The_big_native_beside_the_level_up_does_not_pause_by_itself()
    {
        using var f = new AdPauseFixture();
        TulloManager.Instance.ShowBigNative();
        Assert.True(f.BigNative.ActiveSelf);
        Assert.True(f.GameTimeOver(60) > 0.9f);
    }

    [Fact]
    public void On_a_level_up_the_interstitial_comes_half_a_second_later_over_the_frozen_panel_and_one_click_each_clears_the_way()
    {
        using var f = new AdPauseFixture();
        f.LevelUp.ShowUI();
        Assert.True(f.BigNative.ActiveSelf);
        // 25 frames are 0.42 s and the next 10 make 0.58 s, on either side of the half second. The
        // level-up has stopped game time meanwhile, so the delay has to run on real time.
        f.World.Step(25, AdPauseFixture.Frame);
        Assert.False(f.Inter.ActiveSelf);
        f.World.Step(10, AdPauseFixture.Frame);
        Assert.True(f.Inter.ActiveSelf);

        // The interstitial is drawn above the big native: its Close is what the pointer reaches.
        var close = f.Inter.GetComponent<MockAdPanel>()!.closeButton!;
        // The layout is refreshed first so that the rectangle and the raycast work from current
        // positions.
        UiSystem.For(f.World).RefreshLayout();
        var centre = close.Entity.GetComponent<UiRect>()!.GetScreenRect().Center;
        var top = UiSystem.For(f.World).RaycastTop(centre);
        Assert.NotNull(top);
        // The topmost hit may be a child of the button, such as its label, so ancestry is tested
        // and not identity.
        Assert.True(top!.Transform.IsChildOf(close.Transform), $"the pointer reaches {top.Entity.Name}, not the interstitial's Close");

        // Closing the ad gives back the zero set by the level-up, not 1. Only HideUI lets time run
        // again.
        f.CloseInter();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.LevelUp.HideUI();
        Assert.False(f.BigNative.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_delayed_interstitial_whose_level_up_has_closed_opens_over_a_paused_game()
    {
        using var f = new AdPauseFixture();
        f.LevelUp.ShowUI();
        // The panel closes after 10 frames, 0.17 s, well before the half second is over. Closing
        // it does not cancel the interstitial already asked for.
        f.World.Step(10, AdPauseFixture.Frame);
        f.LevelUp.HideUI();
        Assert.True(f.GameTimeOver(10) > 0.1f);
        f.World.RunUntil(() => f.Inter.ActiveSelf, 60, "the delayed interstitial");
        Assert.Equal(0f, f.GameTimeOver(120));
        f.CloseInter();
        Assert.True(f.GameTimeOver(60) > 0.9f);
    }

    [Fact]
    public void A_level_up_closed_behind_an_interstitial_waits_for_the_ad_before_time_runs()
    {
        using var f = new AdPauseFixture();
        f.LevelUp.ShowUI();
        f.World.RunUntil(() => f.Inter.ActiveSelf, 60, "the interstitial");
        // An offer picked by a key during a frame while the ad is up sets time back to normal behind it.
        f.LevelUp.Invoke("pick", f.LevelUp.HideUI, 0f);
        // HideUI runs during these frames, as the vanished big native shows, but its scale of 1
        // must wait while the ad is up. On closing, the ad gives back that 1 and not the 0 that
        // was in force when it opened.
        Assert.Equal(0f, f.GameTimeOver(60));
        Assert.False(f.BigNative.ActiveSelf);
        f.CloseInter();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Two_full_screen_ads_keep_the_game_still_until_both_are_gone()
    {
        using var f = new AdPauseFixture();
        // A scale that is neither 0 nor 1 shows that the earlier value is restored. The second ad
        // opens when the scale is already 0, and that 0 must not be taken for the value to give
        // back.
        f.World.Time.TimeScale = 0.5f;
        SDKManager.ShowInters();
        SDKInterface.Instance.OnRewardVideo = _ => { };
        SDKManager.ShowReward();
        f.CloseInter();
        Assert.Equal(0f, f.GameTimeOver(30));
        f.Video.GetComponent<MockRewardVideoPanel>()!.Close();
        Assert.Equal(0.5f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_scene_under_an_ad_gives_time_back()
    {
        using var f = new AdPauseFixture();
        SDKManager.ShowInters();
        Assert.Equal(0f, f.World.Time.TimeScale);
        // Reloading removes the open ad without its close button being pressed, so the pause has
        // to be released by the scene change itself.
        f.World.Scenes.LoadNow("Ads");
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(AdPause.For(f.World).IsPaused);
    }
}

public class AdPlacementTests
{
    /// <summary>
    /// Adds nothing of its own, so the test sees the behaviour of the base class.
    /// </summary>
    private sealed class TestBanner : TulloBannerAdsBase { }

    /// <summary>
    /// The panel is switched off before the component is added, so that whatever runs on opening
    /// waits until the author callback has set the fields. The test then opens it with
    /// SetActive(true). The caller takes over the fixture and must dispose it.
    /// </summary>
    private static (AdPauseFixture Fixture, Entity Panel) WithPanel<T>(Action<T> author) where T : Kestrow.Utilities.SmartScript, new()
    {
        var f = new AdPauseFixture();
        var panel = f.World.CreateEntity("Panel");
        panel.SetActive(false);
        author(panel.AddComponent<T>());
        return (f, panel);
    }

    [Fact]
    public void A_banner_placement_shows_on_open_and_on_close_hides_at_once_and_asks_for_an_interstitial_later()
    {
        var (f, panel) = WithPanel<TestBanner>(b =>
        {
            b.bannerCode = "3";
            b.closeNeedShowInter = true;
            b.timer = 2f;
        });
        using var _ = f;
        panel.SetActive(true);
        Assert.True(f.Ads.banner!.ActiveSelf);
        Assert.Contains("显示横幅/ShowBanner:3", f.Game.Infos);
        panel.SetActive(false);
        Assert.False(f.Ads.banner.ActiveSelf);
        // With the timer at 2 s, 110 frames are 1.83 s, too early, and 15 more make 2.08 s.
        f.World.Step(110, AdPauseFixture.Frame);
        Assert.False(f.Inter.ActiveSelf);
        f.World.Step(15, AdPauseFixture.Frame);
        Assert.True(f.Inter.ActiveSelf);
    }

    [Fact]
    public void A_big_native_placement_stops_banner_polling_while_open_and_restarts_it_when_closed()
    {
        var (f, panel) = WithPanel<VandrelBigNative>(b => b.closeNeedShowBanner = true);
        using var _ = f;
        var tullo = TulloManager.Instance;
        tullo.TurnPollBanner(true);
        panel.SetActive(true);
        Assert.True(f.BigNative.ActiveSelf);
        Assert.False(tullo.IsPollingBanner);
        panel.SetActive(false);
        Assert.False(f.BigNative.ActiveSelf);
        Assert.True(tullo.IsPollingBanner);
        // Polling restarts at once, but the banner itself is only expected some time within these
        // 70 frames, about 1.2 s.
        f.World.Step(70, AdPauseFixture.Frame);
        Assert.True(f.Ads.banner!.ActiveSelf);
    }

    /// <summary>
    /// Without a delay the ad is up after a single frame. With a delay of 1 s it is still missing
    /// after 50 frames (0.83 s) and up after 65 (1.08 s).
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 1f, 50)]
    public void An_interstitial_placement_asks_at_once_or_after_its_delay(bool delayed, float delay, int frames)
    {
        var (f, panel) = WithPanel<TulloInterAdsBase>(i =>
        {
            i.needDelayShowInter = delayed;
            i.delayTimer = delay;
        });
        using var _ = f;
        panel.SetActive(true);
        f.World.Step(frames, AdPauseFixture.Frame);
        Assert.Equal(!delayed, f.Inter.ActiveSelf);
        f.World.Step(15, AdPauseFixture.Frame);
        Assert.True(f.Inter.ActiveSelf);
    }
}

public class LevelUpAdsTests
{
    [Fact]
    public void The_built_in_player_gets_through_a_level_up_with_two_clicks_an_offer_and_the_interstitial()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        w.Screen.SetSize(540, 960);
        w.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        w.Scenes.LoadNow(0);
        var player = new AutoPlayer(w, 7);
        // Looked up afresh on each call, because the run begins in the launch scene and there is
        // no level-up panel until the level has loaded.
        UpgradeUI? LevelUp() => w.FindFirst<UpgradeUI>();
        // The order matters: BeginFrame opens the input frame, Feed puts the player's actions into
        // it, and Step lets the game act on them.
        void Frame()
        {
            w.Input.BeginFrame();
            player.Feed();
            w.Step(1f / 60f);
        }
        // The limit is 36,000 frames, ten minutes of play at 60 frames a second, with the launch
        // scene included.
        for (int i = 0; i < 60 * 60 * 10 && !(LevelUp()?.IsShown ?? false); i++) Frame();
        Assert.True(LevelUp()?.IsShown, "no level-up within ten minutes");
        var ads = w.FindFirst<ADManager>()!;
        Assert.True(ads.bigNative!.ActiveSelf);
        int pressed = player.ButtonsPressed;
        // The loop below ends once the offer is picked and the interstitial has been both seen and
        // closed, or after 600 frames (10 s). pausedUnderInter starts true and turns false at the
        // first frame where time runs under the ad, so it says something only together with
        // interSeen.
        bool interSeen = false, pausedUnderInter = true;
        // A quick hand picks before the interstitial's half second is over; it then comes over a paused game.
        for (int i = 0; i < 600 && (LevelUp()!.IsShown || !interSeen || ads.inter!.ActiveSelf); i++)
        {
            Frame();
            if (!ads.inter!.ActiveSelf) continue;
            interSeen = true;
            pausedUnderInter &= w.Time.TimeScale == 0f;
        }
        Assert.False(LevelUp()!.IsShown);
        Assert.True(interSeen);
        Assert.True(pausedUnderInter);
        Assert.False(ads.inter!.ActiveSelf);
        Assert.False(ads.bigNative.ActiveSelf);
        // One click picks the offer and one closes the interstitial. The count was noted when the
        // level-up appeared, so earlier presses do not enter into it.
        Assert.Equal(2, player.ButtonsPressed - pressed);
        Assert.Equal(1f, w.Time.TimeScale);
    }
}
