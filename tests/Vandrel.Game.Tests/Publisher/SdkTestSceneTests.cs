/*
 * Plays through whole scenes as a user would, by clicking buttons and then reading the log, the
 * panels and the messages that arrived on the native side. SdkTestSceneTests opens the SDK test
 * scene, whose SdkTestChannel supplies a DesktopNativeSdk that answers the Android interface. The
 * other two classes build their own fixture to check banners across level reloads and the old demo
 * menu. Answers are delivered while the world is stepped, so a click is followed by frames before
 * its result is checked.
 */
namespace Vandrel.Game.Tests.Publisher;

public class SdkTestSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Hands the game over to the caller, which must dispose it. The native SDK exists only once
    /// the scene is loaded, so its delay can be set only after that.
    /// </summary>
    private static (GameFixture Game, DesktopNativeSdk Native) Open()
    {
        var game = GameFixture.Create();
        game.World.Scenes.LoadNow(ContentRegistry.SdkTestSceneName);
        var native = game.World.FindFirst<SdkTestChannel>()!.Native!;
        // Answers on the calling thread, so a test steps frames instead of waiting on the clock.
        native.AnswerDelayMs = 0;
        game.World.Step(2, Frame);
        return (game, native);
    }

    /// <summary>
    /// Two frames follow the click, so that an answer posted during it has been delivered when
    /// Press returns.
    /// </summary>
    private static void Press(World w, Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.Click(), button.Entity.Name + " is not clickable");
        w.Step(2, Frame);
    }

    [Fact]
    public void The_panels_drive_the_android_interface_and_show_the_native_answers()
    {
        var (game, native) = Open();
        using var _ = game;
        var w = game.World;
        Assert.IsType<SDKInterfaceAndroid>(SDKInterface.Instance);
        Assert.Contains("sdk初始化成功", game.Infos);

        var menu = w.FindFirst<CanvasManager>()!;
        var login = w.FindFirst<LoginPanel>()!;
        Press(w, login.LoginButton);
        Assert.Contains("登录成功！", game.Infos);
        Assert.Equal(native.Uid, SDKManager.Instance.uid);

        Press(w, menu.PayButton);
        Assert.False(login.Entity.ActiveSelf);
        var pay = w.FindFirst<PayPanel>()!;
        Press(w, pay.PayCoin5);
        Press(w, pay.PayCoin1);
        Press(w, pay.ExchangeButton);
        // Two purchases of 5 and 1 coins plus the gift; the text of 106 below puts the gift at
        // 100.
        Assert.Equal(5 + 1 + DesktopNativeSdk.GiftGolds, pay.CoinCount);
        Assert.Equal("106", pay.CoinSum!.Value);
        // Each paid order is reported delivered.
        Assert.Equal(new[] { "DSK-0001", "DSK-0002" }, native.Received.Where(m => m.Code == 7).Select(m => m.Data));
        Press(w, pay.ResertButton);
        Assert.Equal("0", pay.CoinSum.Value);

        Press(w, menu.AdsButton);
        var ads = w.FindFirst<AdsPanel>()!;
        Press(w, ads.ShowRewardAD);
        Press(w, ads.ShowHiddenVideo);
        Assert.Equal(2, game.Infos.Count(l => l == "激励视频播放成功"));
        Press(w, ads.ShowBannerAD);
        Press(w, ads.GetBigNativeAD);
        Assert.Contains((4, "0"), native.Received);
        Assert.Contains("getBigNativeFlag", native.Queries);

        Press(w, menu.OtherMethodsButton);
        var other = w.FindFirst<OtherPanel>()!;
        Press(w, other.getBlockedWords);
        Assert.Contains("查询是否成功：True      是否包括敏感词：True", game.Infos);
        Assert.Contains("Query results：True      Include sensitive words：True", game.Infos);
        Press(w, other.setGameArchive);
        Press(w, other.clearGameArchive);
        Press(w, other.getGameArchive);
        // Stored, then cleared: the read after the clear finds an empty archive.
        Assert.Equal(1, game.Infos.Count(l => l == "存档数据" + OtherPanel.ArchiveData));
        Assert.Equal(2, game.Infos.Count(l => l == "存档数据"));
        Press(w, other.getQueryGameDateURL);
        Assert.Contains("url地址：https://sdk.desktop.invalid/gamedata/1.0.1", game.Infos);
        Press(w, other.UmCustomEvents);
        Assert.Contains((20, "Coin 100"), native.Received);
        Press(w, other.requestChannelValue);
        Assert.Contains("渠道号：" + DesktopNativeSdk.ChannelValue, game.Infos);
        Assert.Empty(game.Errors);

        // What was logged is on the screen.
        var shown = w.FindFirst<SdkTestLog>()!;
        // Gives the on-screen log a frame to take up the latest lines before its text is read.
        w.Step(1, Frame);
        Assert.Contains("渠道号：" + DesktopNativeSdk.ChannelValue, shown.view!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Answers_from_the_native_thread_arrive_in_a_later_frame()
    {
        var (game, native) = Open();
        using var _ = game;
        // Set after Open, which put it to 0. The two frames inside Press then pass before the
        // native thread has answered.
        native.AnswerDelayMs = 200;
        Press(game.World, game.World.FindFirst<LoginPanel>()!.LoginButton);
        Assert.DoesNotContain("登录成功！", game.Infos);
        // Waits for the other thread's post, not for a time: the answer is then delivered by the next frame.
        Assert.True(SpinWait.SpinUntil(() => YarroReceive.PendingCount > 0, TimeSpan.FromSeconds(30)), "the native thread never answered");
        // The answer is already waiting here but must not have run: handlers belong to the world's
        // step, not to the native thread.
        Assert.DoesNotContain("登录成功！", game.Infos);
        game.World.Step(Frame);
        Assert.Contains("登录成功！", game.Infos);
        Assert.True(YarroReceive.IsLogin);
    }

    [Fact]
    public void Leaving_the_test_scene_gives_the_game_its_own_interface_back()
    {
        var (game, _) = Open();
        using var __ = game;
        game.World.Scenes.LoadNow(ContentRegistry.LaunchSceneName);
        Assert.IsType<SDKInterfaceDefault>(SDKInterface.Instance);
    }
}

/// <summary>
/// Guards against banner requests that pile up as the level scene reloads.
/// </summary>
public class LevelAdsTests
{
    [Fact]
    public void Each_level_shows_its_banner_once_however_often_the_scene_reloads()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        w.Screen.SetSize(1080, 1920);
        // Matches by prefix, because the banner's data follows the colon.
        int Banners() => f.Infos.Count(l => l.StartsWith("显示横幅/ShowBanner:", StringComparison.Ordinal));
        var perLevel = new List<int>();
        for (int level = 0; level < 4; level++)
        {
            int before = Banners();
            w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
            // 40 s of game time, enough for about four looks of a 10 s banner poll. The difference
            // from the count before the load keeps levels apart, and one or two lines per level
            // pass.
            w.Step(60 * 40, 1f / 60f);
            perLevel.Add(Banners() - before);
            Assert.True(w.FindFirst<ADManager>()!.banner!.ActiveSelf, $"no banner on screen in level {level + 1}");
        }
        Assert.All(perLevel, n => Assert.InRange(n, 1, 2));
    }
}

public class MainPanelTests
{
    [Fact]
    public void The_old_demo_menu_logs_its_calls_and_names_a_demo_scene_that_is_missing()
    {
        using var game = GameFixture.Create();
        game.World.Scenes.Add("Demo", w =>
        {
            var panel = w.CreateEntity("Main Panel").AddComponent<MainPanel>();
            // The button is assigned while the scene is being built, so it is in place before the
            // panel's first step.
            panel.InterButton = Ui.CreateButton("Inter", Ui.CreateCanvas(w).Transform, new System.Numerics.Vector2(100, 100));
        });
        game.World.Scenes.LoadNow("Demo");
        game.World.Step(1);
        var panel = game.World.FindFirst<MainPanel>()!;
        Assert.True(panel.InterButton!.Click());
        // The panel writes its own line first and the default SDK answers second.
        Assert.Equal(new[] { "mainPanel 显示插屏", "播放插屏广告/Play InterstitialAd  ads" }, game.Infos.TakeLast(2));
        panel.Load(MainPanel.AdScene);
        game.World.Step(1);
        // A load that names an unknown scene leaves the current one active. Assert.Single below
        // also proves that it logs one error and no more.
        Assert.Equal("Demo", game.World.Scenes.ActiveName);
        Assert.Contains("'ExampleAD' is not in this build", Assert.Single(game.Errors), StringComparison.Ordinal);
    }
}
