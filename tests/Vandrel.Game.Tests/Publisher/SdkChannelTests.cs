/*
 * Checks what the SDK layer hands to the platform for each operation and how answers come back to
 * the game. Calls enter through SDKManager or directly through SDKInterface.Instance, which is set
 * to the Android, iOS or default implementation. The Android one turns an operation into a number
 * and a string on an INativeChannel, here RecordingActivity; the iOS one calls a static delegate
 * by function name; the default one writes a log line. Answers pass through a receiver that
 * delivers them when the world is stepped, so tests step a frame before they look for a login or
 * payment.
 */
namespace Vandrel.Game.Tests.Publisher;

/// <summary>A native activity that records what it is sent and answers every query.</summary>
internal sealed class RecordingActivity : INativeChannel
{
    /// <summary>
    /// Holds only the numbered messages. Queries made through Call&lt;T&gt; are answered but not
    /// recorded, so an ad call that first asks whether an ad is ready still counts as one message.
    /// </summary>
    public readonly List<(int Code, string Data)> Sent = new();
    /// <summary>
    /// When set, both kinds of call throw it before doing anything else, so a failed call leaves no
    /// trace in Sent.
    /// </summary>
    public Exception? Fails;

    public void Call(string method, params object[] args)
    {
        if (Fails != null) throw Fails;
        // Checked before the message is stored, so a call under another method name leaves nothing
        // in Sent.
        Assert.Equal(SDKInterfaceAndroid.ReceiveMethod, method);
        Sent.Add(((int)args[0], (string)args[1]));
    }

    public T Call<T>(string method)
    {
        if (Fails != null) throw Fails;
        // Answers 7 for int and true otherwise. The detour through object is needed because a
        // value cannot be cast directly to an open T; a T other than int or bool would throw an
        // InvalidCastException.
        return (T)(object)(typeof(T) == typeof(int) ? 7 : true);
    }
}

public class SdkChannelTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the call, the expected number and the
    /// expected data. The calls are delegates so that they run only after the test has installed
    /// its own interface. The data is plain text put together per operation: slot 2 with "abc"
    /// becomes "2_abc", the event "level" with "3" becomes "level 3", and the float icon sends
    /// JSON. Empty or null blocked words go out as "default", and operations without data send an
    /// empty string. Both custom event calls share number 20.
    /// </summary>
    public static TheoryData<string, Action, int, string> AndroidMessages => new()
    {
        { "login", () => SDKManager.Login(), 1, "" },
        { "logout", SDKManager.Logout, 23, "" },
        { "switch", SDKManager.switchAccount, 22, "" },
        { "exit", SDKManager.Exit, 8, "" },
        { "splash", SDKManager.ShowSplash, 11, "" },
        { "gift", () => SDKManager.GetGift("CODE1"), 6, "CODE1" },
        { "delivered", () => SDKManager.SetPropDeliveredComplete("A-9"), 7, "A-9" },
        { "game data", () => SDKManager.QueryGameDate("1.0.1"), 12, "1.0.1" },
        { "archive", () => SDKManager.setGameArchive(2, "abc"), 25, "2_abc" },
        { "read archive", () => SDKManager.getGameArchive(3), 26, "3" },
        { "clear archive", () => SDKManager.ClearGameArchive(4), 31, "4" },
        { "custom event", () => SDKManager.UmCustomEvent("CustomEvent"), 20, "CustomEvent" },
        { "custom events", () => SDKManager.UmCustomEvents("level", "3"), 20, "level 3" },
        { "blocked words", () => SDKManager.getBlockedWords("sb"), 30, "sb" },
        { "blocked words, empty", () => SDKManager.getBlockedWords(""), 30, "default" },
        { "blocked words, none", () => SDKManager.getBlockedWords(null), 30, "default" },
        { "mutual push", () => SDKManager.SelectmutualPush(SDKManager.PushStyle.GAME_EXIT), 37, "2" },
        { "float icon", () => SDKManager.ShowFloatIcon(1.5f, 200f), 34, """{"PosX":1.5,"PosY":200}""" },
        { "report event", () => SDKManager.setReportEvent("e"), 36, "e" },
        { "user property", () => SDKManager.setUserProperty("vip"), 38, "vip" },
        { "banner", () => SDKManager.ShowBanner("0"), 4, "0" },
        { "hide banner", SDKManager.HidenBanner, 14, "" },
        { "interstitial", SDKManager.ShowInters, 3, "" },
        { "video", SDKManager.ShowReward, 5, "" },
        { "big native", SDKManager.ShowBigNative, 19, "" },
        { "hide big native", SDKManager.HideBigNative, 16, "" },
        { "hidden video", SDKManager.ShowHiddenVideo, 32, "" },
        { "check big native", () => SDKInterface.Instance.checkBigNative(), 17, "" },
        { "forum", () => SDKInterface.Instance.Openforum(), 13, "" },
        { "more games", () => SDKInterface.Instance.OpenMoreGame(), 18, "" },
        { "register event", () => SDKInterface.Instance.UmRegisterEvent("r"), 24, "r" },
        { "hide float icon", () => SDKInterface.Instance.HideFloatIcon(), 35, "" },
    };

    [Theory]
    [MemberData(nameof(AndroidMessages))]
    public void Each_operation_sends_its_numbered_message_with_its_data(string what, Action call, int code, string data)
    {
        using var game = GameFixture.Create();
        var activity = new RecordingActivity();
        SDKInterface.Instance = new SDKInterfaceAndroid(activity);
        call();
        // Uses True with a text instead of a plain count check, so a failure names the row and
        // lists everything that was sent.
        Assert.True(activity.Sent.Count == 1, what + ": " + string.Join("; ", activity.Sent));
        Assert.Equal((code, data), activity.Sent[0]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_purchase_sends_its_product_as_a_json_object_in_order_once_logged_in()
    {
        using var game = GameFixture.Create();
        var activity = new RecordingActivity();
        SDKInterface.Instance = new SDKInterfaceAndroid(activity);
        SDKManager.Pay(6, "coin1", "1金币", "测试 \"quoted\"");
        // Not logged in: a login instead of the purchase.
        Assert.Equal(new[] { (1, "") }, activity.Sent);
        // Set by hand because the recording activity sends no login answer, and without this flag
        // the second Pay would again send message 1.
        YarroReceive.IsLogin = true;
        SDKManager.Pay(6, "coin1", "1金币", "测试 \"quoted\"");
        Assert.Equal((2, """{"Price":6,"ProductId":"coin1","ProductName":"1金币","ProductDesc":"测试 \u0022quoted\u0022"}"""), activity.Sent[1]);
    }

    [Fact]
    public void A_second_login_only_says_the_player_is_logged_in()
    {
        using var game = GameFixture.Create();
        var activity = new RecordingActivity();
        SDKInterface.Instance = new SDKInterfaceAndroid(activity);
        YarroReceive.IsLogin = true;
        // Taken after set-up, so Skip leaves only what Login wrote: exactly one line and no native
        // message.
        int lines = game.Logs.Entries.Count;
        SDKManager.Login();
        Assert.Empty(activity.Sent);
        Assert.Equal(new[] { SDKManager.AlreadyLoggedIn }, game.Logs.Entries.Skip(lines).Select(e => e.Message));
    }

    /// <summary>
    /// Each failed call logs one error and falls back to a plain value: false for a flag, 0 for the
    /// channel number. The error for a message names its number and data, the error for a query
    /// names the method, so either can be traced from the log alone.
    /// </summary>
    [Fact]
    public void A_failing_native_call_is_logged_and_the_game_goes_on()
    {
        using var game = GameFixture.Create();
        var activity = new RecordingActivity { Fails = new InvalidOperationException("activity destroyed") };
        SDKInterface.Instance = new SDKInterfaceAndroid(activity);
        SDKManager.ShowBanner("0");
        Assert.False(SDKManager.IsVideoFlag());
        Assert.Equal(0, SDKManager.requestChannelValue());
        // Copied into an array before the next failure is provoked, so the count of 3 covers just
        // the three calls above.
        var errors = game.Errors.ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains("message 4 with '0'", errors[0], StringComparison.Ordinal);
        Assert.Contains("activity destroyed", errors[0], StringComparison.Ordinal);
        Assert.Contains("getVideoFlag", errors[1], StringComparison.Ordinal);
        // No activity at all (not a device build): the same, not a crash.
        SDKInterface.Instance = new SDKInterfaceAndroid();
        SDKManager.Logout();
        Assert.Contains("there is no native activity", game.Errors.Last(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The calls bypass SDKManager, so the lines come from the default interface alone. Some lines
    /// repeat their arguments, such as the gift code or the order id, while others, such as the
    /// custom event, leave them out.
    /// </summary>
    public static TheoryData<Action, string> DefaultLines => new()
    {
        { () => SDKInterface.Instance.SwitchAccount(), "切换账号/SwitchAccount" },
        { () => SDKInterface.Instance.Logout(), "登出/Logout" },
        { () => SDKInterface.Instance.ShowSplash(), "显示闪屏/ShowSplash" },
        { () => SDKInterface.Instance.Exit(), "退出/Exit" },
        { () => SDKInterface.Instance.Pay(6, "p1", "名", "描述"), "支付/Pay==价格/Price6  产品Id/ProductId:p1  产品名称/ProductName:名  产品描述/ProductDesc：描述" },
        { () => SDKInterface.Instance.SetPropDeliveredComplete("o1"), "分发道具完成：o1" },
        { () => SDKInterface.Instance.Gift("G"), "兑换礼品/Gift：G" },
        { () => SDKInterface.Instance.Openforum(), "打开论坛/Openforum" },
        { () => SDKInterface.Instance.OpenMoreGame(), "打开更多游戏/OpenMoreGame" },
        { () => SDKInterface.Instance.queryGameData("u"), "查询游戏数据/queryGameData：u" },
        { () => SDKInterface.Instance.UmCustomEvent("e"), "打点调用/UmCustomEvent" },
        { () => SDKInterface.Instance.UmRegisterEvent("e"), "注册打点/RegisterEven" },
        { () => SDKInterface.Instance.setGameArchive(1, "a"), "游戏存档/Game save" },
        { () => SDKInterface.Instance.getGameArchive(1), "游戏读档/Game loading" },
        { () => SDKInterface.Instance.ClearGameArchive(1), "清理存档/Clear Game Archive" },
        { () => SDKInterface.Instance.UmCustomEvents("k", "v"), "多参数自定义打点/UmCustomEvents" },
        { () => SDKInterface.Instance.getBlockedWords("w"), "敏感词检测/get Blocked Words" },
        { () => SDKInterface.Instance.requestChannelValue(), "渠道号/request Channel Value" },
        { () => SDKInterface.Instance.ShowFloatIcon(0, 0), "显示图标/Show Float Icon" },
        { () => SDKInterface.Instance.HideFloatIcon(), "关闭图标/Hide Float Icon" },
        { () => SDKInterface.Instance.ShowHiddenVideo(), "特殊激励视频/Show Hidden Video" },
        { () => SDKInterface.Instance.SelectmutualPush(0), "游戏互推/Select mutual Push" },
        { () => SDKInterface.Instance.setUserProperty("p"), "设置用户属性:/setUserProperty" },
        { () => SDKInterface.Instance.checkBigNative(), "点击大图广告/checkBigNative" },
    };

    [Theory]
    [MemberData(nameof(DefaultLines))]
    public void The_default_interface_writes_one_line_per_call(Action call, string line)
    {
        using var game = GameFixture.Create();
        call();
        // Compares the whole log, so a call that writes a second line fails, and so would a
        // fixture that logged during its own set-up.
        Assert.Equal(new[] { line }, game.Logs.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// The log line comes at once, but the success handler waits for the next frame. Calling it
    /// inside Login would make the first count 1 instead of 0.
    /// </summary>
    [Fact]
    public void The_default_login_answers_with_a_success_through_the_receiver()
    {
        using var game = GameFixture.Create();
        game.World.Scenes.Add("Empty", _ => { });
        game.World.Scenes.LoadNow("Empty");
        int logins = 0;
        SDKInterface.Instance.OnLoginSuccess = () => logins++;
        SDKManager.Login();
        Assert.Contains("登录/Login", game.Infos);
        Assert.Equal(0, logins);
        game.World.Step(1f / 60f);
        Assert.Equal(1, logins);
        Assert.Equal(SDKInterfaceDefault.LocalUid, SDKManager.Instance.uid);
    }

    [Fact]
    public void The_ios_callbacks_record_the_login_and_report_through_the_receiver()
    {
        using var game = GameFixture.Create();
        game.World.Scenes.Add("Empty", _ => { });
        game.World.Scenes.LoadNow("Empty");
        var calls = new List<string>();
        // Stands in for the native functions and keeps only their names; the arguments are
        // dropped.
        IOSSDKManager.Native = (function, _) => calls.Add(function);
        SDKInterface.Instance = new SDKInterfaceIOS();
        // Created after the iOS interface is installed, because it is handed that instance.
        var handlers = new HandlerRecorder(SDKInterface.Instance);
        var callback = game.Entity("IosSdkCallBack").AddComponent<IosSdkCallBack>();
        game.World.Step(1);

        callback.GetUID("ios-9");
        callback.LogoInCallBack("200");
        callback.ShowVideoCallBack("");
        callback.SendPropsCallBack("coin5");
        // The callbacks above are checked only after this frame, in the order they were made.
        // GetUID adds no entry of its own to the handler list; its effect shows in SDKManager's
        // uid.
        game.World.Step(1f / 60f);
        Assert.Equal(100, game.World.Preferences.GetInt(IosSdkCallBack.LogoKey));
        Assert.Equal(new[] { "login", "video 1", "pay 0 coin5 1" }, handlers.Calls);
        Assert.Equal("ios-9", SDKManager.Instance.uid);

        callback.LogoInCallBack("500");
        callback.LogoOutCallBack("");
        game.World.Step(1f / 60f);
        Assert.Equal(0, game.World.Preferences.GetInt(IosSdkCallBack.LogoKey));
        // Skips the three entries of the first round. A login code of "500" ends in the failure
        // handler, where "200" ended in success.
        Assert.Equal(new[] { "login fail", "logout" }, handlers.Calls.Skip(3));
        Assert.True(callback.Entity.SurvivesSceneLoad);

        SDKManager.ShowReward();
        SDKManager.ShowBanner("0");
        Assert.Equal(new[] { "YarroSdkShowVideo", "YarroSdkShowBanner" }, calls);
        Assert.Contains("IOS激励视频调用", game.Infos);
        // The report event has no iOS implementation, and the exception reaches the caller instead
        // of being logged, so the error list stays empty.
        Assert.Throws<NotImplementedException>(() => SDKManager.setReportEvent("x"));
        Assert.Empty(game.Errors);
    }
}
