/*
 * Follows the launch scene from the logo and age notice through the login to the level scene. A
 * login result arrives as a message posted to YarroReceive and takes effect in a later step, so
 * tests post or wait and then step the world. The notice leaves a flag in the preferences when it
 * runs its full time, and a successful login removes it; tests of that flag use a save folder and
 * Relaunch to see what the next launch does.
 */
namespace Vandrel.Game.Tests.Publisher;

/// <summary>The default interface with a login that never answers (a native SDK that is slow or down).</summary>
public sealed class SilentLoginSdk : SDKInterfaceDefault
{
    /// <summary>
    /// Counts the requests. No result is ever posted from here, so the launch scene waits until the
    /// test posts one itself.
    /// </summary>
    public int Logins;
    public override void Login() => Logins++;
}

public class LaunchSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Inactive entities are included because tests also look for the notice after it has been
    /// hidden.
    /// </summary>
    private static Entity Notice(World w) => w.FindEntity("Age Notice", includeInactive: true)!;

    /// <summary>
    /// The step depends on height divided by width: 1920/1080 is 1.78 and takes nothing off,
    /// exactly 2.0 takes 200, and above that 300. 2170 gives 2.009 and shows that the larger step
    /// starts just past 2.0.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 200f)]
    [InlineData(1080, 2400, 300f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2170, 300f)]
    public void The_logo_shrinks_on_tall_screens(int width, int height, float shrink)
    {
        using var f = GameFixture.Create();
        f.World.Screen.SetSize(width, height);
        f.World.Scenes.LoadNow(ContentRegistry.LaunchSceneName);
        var logo = f.World.FindFirst<TulloLogoAdaptive>()!;
        // The height is read between the load and the first step, since the shrinking happens in
        // that step.
        float before = logo.logoTransform!.SizeDelta.Y;
        f.World.Step(Frame);
        Assert.Equal(before - shrink, logo.logoTransform.SizeDelta.Y);
        Assert.Equal((float)height / width, logo.GetScreenScale());
    }

    [Fact]
    public void A_fresh_launch_shows_logo_and_notice_then_logs_in_and_loads_the_level_without_remembering_the_notice()
    {
        using var f = GameFixture.WithSaveFolder();
        var w = f.World;
        w.Scenes.LoadNow(0);
        Assert.Equal(ContentRegistry.LaunchSceneName, w.Scenes.ActiveName);
        var firstIn = w.FindEntity("FirstIn", includeInactive: true)!;
        w.Step(60, Frame);
        Assert.True(Notice(w).ActiveSelf);
        Assert.False(firstIn.ActiveSelf);
        Assert.DoesNotContain("登录/Login", f.Infos);

        // RunUntil returns the number of frames it ran. With the 60 already stepped, the total
        // must lie between 2.5 and 3 s.
        int frames = w.RunUntil(() => w.Scenes.ActiveName == ContentRegistry.LevelSceneName, 600, "the level scene");
        // The logo's animation, half a second for the SDK, then the login's answer: under 3 s, so the notice was up throughout.
        Assert.InRange(60 + frames, 150, 180);
        Assert.Contains("登录成功,进入游戏...", f.Infos);
        Assert.Contains("Login successful, enter the game...", f.Infos);
        Assert.True(YarroReceive.IsLogin);
        Assert.False(w.Preferences.HasKey(TulloShowAgeTips.ShowedAgeTipKey));
        Assert.Empty(f.Errors);

        using var again = f.Relaunch();
        again.World.Scenes.LoadNow(0);
        again.World.Step(60, Frame);
        Assert.True(Notice(again.World).ActiveSelf);
    }

    [Fact]
    public void A_notice_that_ran_its_full_3_s_without_a_login_is_skipped_at_the_next_launch_until_a_login()
    {
        using var f = GameFixture.WithSaveFolder();
        var sdk = new SilentLoginSdk();
        // The replacement has to be in place before the scene loads, so that the launch calls this
        // Login and not the default one.
        SDKInterface.Instance = sdk;
        f.World.Scenes.LoadNow(0);
        // 175 frames are 2.92 s, just short of the notice's 3 s; the next 10 take it to 3.08 s.
        f.World.Step(60 * 3 - 5, Frame);
        Assert.True(Notice(f.World).ActiveSelf);
        f.World.Step(10, Frame);
        Assert.False(Notice(f.World).ActiveSelf);
        Assert.True(f.World.Preferences.HasKey(TulloShowAgeTips.ShowedAgeTipKey));
        Assert.Equal(1, sdk.Logins);
        // A failed login only logs; the launch scene stays and nothing retries.
        YarroReceive.Post(YarroReceive.Message(YarroReceive.LoginFailCode, ""));
        f.World.Step(600, Frame);
        Assert.Equal(ContentRegistry.LaunchSceneName, f.World.Scenes.ActiveName);
        Assert.Equal(1, sdk.Logins);
        // Each result is logged twice, first in Chinese and then in English, and the exact list
        // also shows that nothing else went wrong.
        Assert.Equal(new[] { "登录失败！", "Login failed!" }, f.Errors);

        using var again = f.Relaunch();
        again.World.Scenes.LoadNow(0);
        again.World.Step(Frame);
        Assert.False(Notice(again.World).ActiveSelf);
        // This launch's login succeeds: the flag goes, and the launch after shows the notice again.
        again.World.RunUntil(() => again.World.Scenes.ActiveName == ContentRegistry.LevelSceneName, 600, "the level scene");
        Assert.False(again.World.Preferences.HasKey(TulloShowAgeTips.ShowedAgeTipKey));
    }

    [Fact]
    public void Account_results_log_and_clear_the_login()
    {
        using var f = GameFixture.Create();
        f.World.Scenes.LoadNow(0);
        f.World.RunUntil(() => f.World.Scenes.ActiveName == ContentRegistry.LevelSceneName, 600, "the level scene");
        Assert.True(YarroReceive.IsLogin);
        YarroReceive.Post(YarroReceive.Message(YarroReceive.SwitchAccountCode, ""));
        f.World.Step(Frame);
        Assert.False(YarroReceive.IsLogin);
        // The account switch is reported through the error log even though it succeeded, so the
        // test looks there.
        Assert.Equal(new[] { "切换账号成功！", "Account switching succeeded" }, f.Errors);
        YarroReceive.Post(YarroReceive.Message(YarroReceive.InitSDKSuccessfulCode, ""));
        YarroReceive.Post(YarroReceive.Message(YarroReceive.LogOutCode, ""));
        f.World.Step(Frame);
        Assert.Contains("SDK Initialization succeeded. Login to the game", f.Infos);
        // Errors keeps growing over the test, so the two lines from the account switch are
        // skipped. Both messages posted above were handled in the same step.
        Assert.Equal(new[] { "登出账号成功！", "Account logout succeeded" }, f.Errors.Skip(2));
    }
}
