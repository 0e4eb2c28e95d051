/*
 * Maps the game's SDK operations onto the IOSSDKManager bridge. Calls arrive from SDKManager
 * through SDKInterface.Instance and hand nothing back from the bridge; results come later, when
 * the native side calls IosSdkCallBack and that posts to YarroReceive. Operations without a bridge
 * call end here, in an empty body, a log line, a fixed value or, for two of them, an exception.
 */
using Vandrel.Engine;

/// <summary>
/// The channel SDK interface of the iOS build: accounts, ads and purchases go to <see cref="IOSSDKManager"/>;
/// every ad is reported ready (the native SDK decides), and the calls the iOS SDK has no counterpart for
/// only log or do nothing.
/// </summary>
public class SDKInterfaceIOS : SDKInterface
{
    /// <summary>
    /// Looked up on every call instead of being kept in a field, so this class holds no state of
    /// its own.
    /// </summary>
    private static IOSSDKManager Bridge => IOSSDKManager.Instance;

    public override void Login() => Bridge.YarroSDKLogin();
    public override void Logout() => Bridge.YarroSDKLogOut();
    public override void SwitchAccount() => Bridge.YarroSDKSwitchAccount();
    public override void ShowSplash() { }
    public override void Exit() { }
    public override bool isSupportExit() => true;
    /// <summary>
    /// The bridge takes the product texts before the price, unlike this method, and a constant 1 as
    /// its last argument.
    /// </summary>
    public override void Pay(int price, string productId, string productName, string productDesc) => Bridge.YarroSDKPay(productId, productName, productDesc, price, 1);
    public override void SetPropDeliveredComplete(string orderId) { }
    public override void Gift(string code) { }
    public override void Openforum() { }
    public override void OpenMoreGame() { }
    public override void queryGameData(string url) { }
    public override void UmCustomEvent(string eventName) { }
    public override void UmCustomEvents(string key, string value) { }
    public override void UmRegisterEvent(string eventName) { }
    public override void setGameArchive(int gameArchiveVersion, string gameArchive) { }
    public override void getGameArchive(int gameArchiveVersion) { }
    public override void ClearGameArchive(int gameArchiveVersion) { }
    public override void getBlockedWords(string text) { }
    public override int requestChannelValue() => 0;
    public override void ShowFloatIcon(float posx, float posy) => Log("显示图标/Show Float Icon");
    public override void HideFloatIcon() => Log("关闭图标/Hide Float Icon");
    /// <summary>
    /// Unlike the empty methods around it, this one throws, and SDKManager.setReportEvent doesn't
    /// catch it, so the exception reaches the game code that made the call.
    /// </summary>
    public override void ReportEvent(string data) => throw new NotImplementedException("ReportEvent has no iOS SDK call.");
    public override void SelectmutualPush(int style) => Log("游戏互推/Select mutual Push");
    public override void setUserProperty(string property) => throw new NotImplementedException("setUserProperty has no iOS SDK call.");

    public override void ShowBanner(string code) => Bridge.YarroSdkShowBanner();
    public override void HideBanner() => Bridge.YarroSdkHiddenBanner();
    /// <summary>
    /// Because this is constant, the readiness check in SDKManager.ShowInters passes every time and
    /// the request always goes on to the bridge.
    /// </summary>
    public override bool getIntersFlag() => true;
    public override void ShowInters() => Bridge.YarroSdkShowInters();
    public override bool getVideoFlag() => true;

    public override void ShowReward()
    {
        Log("IOS激励视频调用");
        Bridge.YarroSdkShowVideo();
    }

    public override bool getBigNativeFlag() => true;
    public override void showBigNative() => Bridge.YarroSdkShowNativeAd();
    public override void hideBigNative() => Bridge.YarroSdkHideNativeAd();
    public override void checkBigNative() { }
    public override bool getHiddenVideoFlag() => true;
    public override void ShowHiddenVideo() => Log("特殊激励视频/Show Hidden Video");

    private static void Log(string text)
    {
        // Without a current world the line is dropped.
        if (World.HasCurrent) World.Current.Log.Info(text);
    }
}
