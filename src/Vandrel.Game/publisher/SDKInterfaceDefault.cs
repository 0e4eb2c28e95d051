using Vandrel.Engine;

/// <summary>
/// The channel SDK interface where no native SDK is present: every ad is ready, and each ad call writes its
/// log line and raises the client event that <see cref="ADManager"/> turns into a mock ad panel.
/// </summary>
public partial class SDKInterfaceDefault : SDKInterface
{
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

    public override void hideBigNative() => Log("关闭大图广告/hideBigNative");

    public override void checkBigNative() => Log("点击大图广告/checkBigNative");

    public override bool getHiddenVideoFlag() => true;

    public override void ShowHiddenVideo() => Log("特殊激励视频/Show Hidden Video");

    protected static void Log(string message)
    {
        if (World.HasCurrent) World.Current.Log.Info(message);
    }
}
