using System.Globalization;
using Vandrel.Engine;

/// <summary>
/// The channel SDK interface where no native SDK is present: every ad is ready, each ad call writes its log
/// line and raises the client event that <see cref="ADManager"/> turns into a mock ad panel, and the other
/// calls only write their log line. A login is answered with a success through the receiver, as a native
/// SDK would answer, so the launch scene goes on to the game.
/// </summary>
public partial class SDKInterfaceDefault : SDKInterface
{
    /// <summary>The player id the desktop's login reports.</summary>
    public const string LocalUid = "local-player";

    public override void Login()
    {
        Log("登录/Login");
        YarroReceive.Post(YarroReceive.Message(YarroReceive.LoginSuccessCode, LocalUid));
    }

    public override void SwitchAccount() => Log("切换账号/SwitchAccount");
    public override void Logout() => Log("登出/Logout");
    public override void ShowSplash() => Log("显示闪屏/ShowSplash");
    public override void Exit() => Log("退出/Exit");
    public override bool isSupportExit() => true;

    public override void Pay(int price, string productId, string productName, string productDesc) =>
        Log("支付/Pay==价格/Price" + price.ToString(CultureInfo.InvariantCulture) + "  产品Id/ProductId:" + productId
            + "  产品名称/ProductName:" + productName + "  产品描述/ProductDesc：" + productDesc);

    public override void SetPropDeliveredComplete(string orderId) => Log("分发道具完成：" + orderId);
    public override void Gift(string code) => Log("兑换礼品/Gift：" + code);
    public override void Openforum() => Log("打开论坛/Openforum");
    public override void OpenMoreGame() => Log("打开更多游戏/OpenMoreGame");
    public override void queryGameData(string url) => Log("查询游戏数据/queryGameData：" + url);
    public override void UmCustomEvent(string eventName) => Log("打点调用/UmCustomEvent");
    public override void UmCustomEvents(string key, string value) => Log("多参数自定义打点/UmCustomEvents");
    public override void UmRegisterEvent(string eventName) => Log("注册打点/RegisterEven");
    public override void setGameArchive(int gameArchiveVersion, string gameArchive) => Log("游戏存档/Game save");
    public override void getGameArchive(int gameArchiveVersion) => Log("游戏读档/Game loading");
    public override void ClearGameArchive(int gameArchiveVersion) => Log("清理存档/Clear Game Archive");
    public override void getBlockedWords(string text) => Log("敏感词检测/get Blocked Words");

    public override int requestChannelValue()
    {
        Log("渠道号/request Channel Value");
        return 0;
    }

    public override void ShowFloatIcon(float posx, float posy) => Log("显示图标/Show Float Icon");
    public override void HideFloatIcon() => Log("关闭图标/Hide Float Icon");
    public override void ReportEvent(string data) { }
    public override void SelectmutualPush(int style) => Log("游戏互推/Select mutual Push");
    public override void setUserProperty(string property) => Log("设置用户属性:/setUserProperty");

    public override void ShowBanner(string code)
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowBanner);
        Log("显示横幅/ShowBanner:" + code);
    }

    public override void HideBanner()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.HideBanner);
        Log("关闭横幅/HideBanner");
    }

    public override bool getIntersFlag() => true;

    public override void ShowInters()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowInter);
        Log("播放插屏广告/Play InterstitialAd  ads");
    }

    public override bool getVideoFlag() => true;

    public override void ShowReward()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowVideo);
        Log("播放激励视频广告/Play RewardVideo ads");
    }

    public override bool getBigNativeFlag() => true;

    public override void showBigNative()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowBigNative);
        Log("播放大图广告/showBigNative");
    }

    /// <summary>A native SDK takes its big native down itself; the mock panel is told through the client event.</summary>
    public override void hideBigNative()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.HideBigNative);
        Log("关闭大图广告/hideBigNative");
    }

    public override void checkBigNative() => Log("点击大图广告/checkBigNative");

    public override bool getHiddenVideoFlag() => true;

    public override void ShowHiddenVideo() => Log("特殊激励视频/Show Hidden Video");

    protected static void Log(string message)
    {
        if (World.HasCurrent) World.Current.Log.Info(message);
    }
}
