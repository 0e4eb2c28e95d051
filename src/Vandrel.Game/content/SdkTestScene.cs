/*
 * Builds an on-screen test bench: four tabs along the top, one panel of call buttons per tab, and
 * a log box at the bottom. RegisterSdkTest hands the builder to the world's scene list, and
 * BuildSdkTest then creates the objects and stores the buttons in the fields of the panel
 * components. No click handler is attached here, so a button left unassigned has nothing in this
 * builder tying it to a call. Positions come from slot numbers passed to Tab and TestCall, not
 * from the order of creation.
 */
using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The SDK test scene (<c>--scene SdkTest</c>): every publisher SDK call on a button, on the Android interface
/// against the desktop stand-in of the native side, with the log of calls and answers on screen.
/// </summary>
public static partial class ContentRegistry
{
    public const string SdkTestSceneName = "SdkTest";

    private static readonly Color SdkTestBackground = new(0.09f, 0.1f, 0.13f);
    private static readonly Color TabColor = new(0.22f, 0.4f, 0.75f);
    private static readonly Color CallColor = new(0.25f, 0.28f, 0.36f);

    /// <summary>Every text the SDK test shows: its buttons and the SDK's and the panels' log lines.</summary>
    private const string SdkTestTexts =
        "登录 登出 切换账号 横幅 插屏 激励视频 大图 隐藏 显示 查询 兑换 重置 金币 存档 读档 清理 打点 敏感词 渠道号 互推 广告 支付 其他 " +
        "登录成功！登录失败！sdk初始化成功 sdk初始化失败 登出账号成功！切换账号成功！激励视频播放成功 激励视频播放失败 支付回调调用 支付失败 支付成功 " +
        "道具下放失败 道具下放成功 url地址：游戏数据 存档数据 查询是否成功：是否包括敏感词：渠道号：玩家已经登录 uid为 测试商品：1金币 5金币 " +
        "存档的游戏数据/Game data to be archived 分发道具完成：兑换礼品/Gift：查询游戏数据/queryGameData：打点调用/UmCustomEvent 多参数自定义打点 " +
        "游戏存档 游戏读档 清理存档 设置用户属性 显示图标 关闭图标 特殊激励视频 游戏互推 显示横幅 关闭横幅 播放插屏广告 播放激励视频广告 播放大图广告 " +
        "关闭大图广告 点击大图广告 ←→↔…‹›|";

    /// <summary>
    /// Passes BuildSdkTest itself rather than a built scene, and registers the characters of the
    /// scene's texts beside it. A label or log line with new characters should have them added to
    /// SdkTestTexts as well.
    /// </summary>
    private static void RegisterSdkTest(World world)
    {
        world.Scenes.Add(SdkTestSceneName, BuildSdkTest);
        InterfaceCharacters.Register(SdkTestTexts);
    }

    /// <summary>
    /// Works from the outside in: camera and channel, canvas and tabs, the four panels with their
    /// buttons, and then the manager's links to those panels, which need the panels to exist. The
    /// log box comes last.
    /// </summary>
    private static void BuildSdkTest(World w)
    {
        // Just the background is set, because everything the test shows is on the canvas; field of
        // view and far distance keep their defaults.
        var cam = w.CreateEntity("Main Camera", new Vector3(0, 0, -10));
        cam.AddComponent<Camera>().Background = SdkTestBackground;
        w.CreateEntity("SDK Test Channel").AddComponent<SdkTestChannel>();

        var canvas = Ui.CreateCanvas(w, "SDK Test Canvas");
        Ui.CreateText("Title", canvas.Transform, "SDK Test  ·  SDKInterfaceAndroid ↔ desktop native", 40, new Vector2(1040, 70), new Vector2(0, -60), new Vector2(0.5f, 1f), new Color(0.98f, 0.8f, 0.3f));

        var manager = canvas.Entity.AddComponent<CanvasManager>();
        manager.LoginButton = Tab(canvas.Transform, "登录 Login", 0);
        manager.AdsButton = Tab(canvas.Transform, "广告 Ads", 1);
        manager.PayButton = Tab(canvas.Transform, "支付 Pay", 2);
        manager.OtherMethodsButton = Tab(canvas.Transform, "其他 Other", 3);

        var login = TestPanel(canvas.Transform, "Login Panel");
        var loginPanel = login.AddComponent<LoginPanel>();
        loginPanel.LoginButton = TestCall(login, "登录 Login", 0);
        loginPanel.LogoutButton = TestCall(login, "登出 Logout", 1);
        loginPanel.SwitchAccountButton = TestCall(login, "切换账号 Switch account", 2);

        // From slot 2 on, each "ready?" query sits left of the call that shows the same kind of
        // ad, for example 4 and 5 for the reward video. The ten buttons fill all five rows.
        var ads = TestPanel(canvas.Transform, "Ads Panel");
        var adsPanel = ads.AddComponent<AdsPanel>();
        adsPanel.ShowBannerAD = TestCall(ads, "显示横幅 Banner", 0);
        adsPanel.HideBannerAD = TestCall(ads, "隐藏横幅 Hide banner", 1);
        adsPanel.GetInterFlag = TestCall(ads, "插屏 ready?", 2);
        adsPanel.ShowInterAD = TestCall(ads, "插屏 Interstitial", 3);
        adsPanel.GetRewardADFlag = TestCall(ads, "激励视频 ready?", 4);
        adsPanel.ShowRewardAD = TestCall(ads, "激励视频 Video", 5);
        adsPanel.GetBigNativeAD = TestCall(ads, "大图 ready?", 6);
        adsPanel.ShowBigNativeAD = TestCall(ads, "大图 Big native", 7);
        adsPanel.GetHiddenVideoFlag = TestCall(ads, "隐藏视频 ready?", 8);
        adsPanel.ShowHiddenVideo = TestCall(ads, "隐藏视频 Hidden video", 9);

        // Slots 3 and 4 hold the coin sum and the gift code field, so the plain buttons use 0, 1,
        // 2 and 5.
        var pay = TestPanel(canvas.Transform, "Pay Panel");
        var payPanel = pay.AddComponent<PayPanel>();
        payPanel.PayCoin1 = TestCall(pay, "支付 1金币 (6)", 0);
        payPanel.PayCoin5 = TestCall(pay, "支付 5金币 (12)", 1);
        payPanel.ResertButton = TestCall(pay, "重置 Reset", 2);
        payPanel.ExchangeButton = TestCall(pay, "兑换 Redeem", 5);
        // The field borrows a call button for its place and its image. The empty label leaves the
        // button without a caption, and the near-white image sets off the dark "Code" text added
        // below.
        var fieldButton = TestCall(pay, "", 4);
        fieldButton.Entity.GetComponent<Image>()!.Color = new Color(0.95f, 0.95f, 0.97f);
        var field = fieldButton.Entity.AddComponent<TextInputField>();
        field.text = DesktopNativeSdk.GiftCode;
        field.placeholder = "gift code";
        field.label = Ui.CreateText("Code", fieldButton.Transform, "", 40, new Vector2(440, 100), color: new Color(0.1f, 0.1f, 0.15f));
        payPanel.GetGiftInputField = field;
        // Slot 3 is the right column of the second row, (260, 180). It is a bare rect and not a
        // button, with the coin on the left and the number beside it.
        var sum = Ui.CreateRect("Coins", pay.Transform, new Vector2(480, 110), CallAt(3));
        Ui.CreateImage("Coin", sum.Transform, new Vector2(80, 80), BuiltInSprites.Coin, anchoredPosition: new Vector2(-120, 0));
        payPanel.CoinSum = Ui.CreateText("Sum", sum.Transform, "0", 64, new Vector2(220, 100), new Vector2(40, 0), color: new Color(1f, 0.85f, 0.3f));

        var other = TestPanel(canvas.Transform, "Other Panel");
        var otherPanel = other.AddComponent<OtherPanel>();
        otherPanel.getQueryGameDateURL = TestCall(other, "查询 Game data URL", 0);
        otherPanel.setGameArchive = TestCall(other, "存档 Save archive", 1);
        otherPanel.getGameArchive = TestCall(other, "读档 Load archive", 2);
        otherPanel.clearGameArchive = TestCall(other, "清理 Clear archive", 3);
        otherPanel.UmCustomEvent = TestCall(other, "打点 Custom event", 4);
        otherPanel.UmCustomEvents = TestCall(other, "打点 Coin 100", 5);
        otherPanel.getBlockedWords = TestCall(other, "敏感词 \"sb\"", 6);
        otherPanel.requestChannelValue = TestCall(other, "渠道号 Channel", 7);
        otherPanel.selectmutualPush = TestCall(other, "互推 Mutual push", 8);

        // The panels go in twice: one named field per tab, and the GamePanel list in the same
        // order as the tabs.
        manager.LoginPanel = login;
        manager.AdsPanel = ads;
        manager.PayPanel = pay;
        manager.OtherMethodsPanel = other;
        manager.GamePanel.AddRange(new[] { login, ads, pay, other });
        // Login stays active as the opening panel. All four occupy the same rectangle, so two
        // active at once would lie over each other.
        ads.SetActive(false);
        pay.SetActive(false);
        other.SetActive(false);

        var logBox = Ui.CreateImage("Log", canvas.Transform, new Vector2(1040, 760), BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.6f), new Vector2(0, 400), new Vector2(0.5f, 0f));
        logBox.Type = ImageType.Sliced;
        var view = Ui.CreateText("Lines", logBox.Transform, "", 30, new Vector2(1000, 720), color: new Color(0.85f, 0.9f, 0.85f));
        view.Alignment = TextAlignment.TopLeft;
        var log = logBox.Entity.AddComponent<SdkTestLog>();
        log.view = view;
        log.lines = 20;
    }

    /// <summary>
    /// Tabs are 250 wide and 260 apart, leaving a gap of 10. Indexes 0 to 3 give x -390, -130, 130
    /// and 390, which fills the 1040 width, so a fifth tab needs a new layout.
    /// </summary>
    private static Button Tab(Transform canvas, string label, int index) =>
        Ui.CreateButton("Tab " + label, canvas, new Vector2(250, 110), label, color: TabColor,
            anchoredPosition: new Vector2(-390 + index * 260, -170), anchor: new Vector2(0.5f, 1f), fontSize: 38);

    private static Entity TestPanel(Transform canvas, string name) =>
        Ui.CreateRect(name, canvas, new Vector2(1040, 760), new Vector2(0, -620), new Vector2(0.5f, 1f)).Entity;

    /// <summary>
    /// Even indexes go left and odd ones right, and the integer division makes each pair share a
    /// row. Index 9 gives (260, -240). Index 10 would give y -380, half a button below the 760-high
    /// panel.
    /// </summary>
    private static Vector2 CallAt(int index) => new((index % 2 == 0 ? -1 : 1) * 260f, 320f - (index / 2) * 140f);

    /// <summary>
    /// The index sets both the entity name and the slot, so it must be unique within a panel. An
    /// empty label is passed on as null.
    /// </summary>
    private static Button TestCall(Entity panel, string label, int index) =>
        Ui.CreateButton("Call " + index, panel.Transform, new Vector2(500, 120), label.Length > 0 ? label : null, color: CallColor,
            anchoredPosition: CallAt(index), fontSize: 36);
}
