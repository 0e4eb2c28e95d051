/*
 * Drives the SDK from one menu: OnStart first assigns the answer handlers on SDKInterface, then
 * attaches the buttons, most of which call SDKManager. The handlers are plain assignments, so a
 * panel that starts later and sets the same callbacks, as LoginPanel and PayPanel do, takes the
 * answers over. The scene buttons go through Load, which checks the name before changing scene.
 */
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The older SDK demo menu: login, exit, banner, interstitial, rewarded video, a fixed gift code and a fixed
/// test purchase, and buttons to the demo scenes; it logs what the SDK answers. A demo scene that is not in
/// the build is reported, not loaded.
/// </summary>
public class MainPanel : SmartScript
{
    public const string AdScene = "ExampleAD", PayScene = "ExamplePay", GiftScene = "ExampleGift", MainScene = "main";

    public Button? LoginButton;
    public Button? ExitButton;
    public Button? BannerButton;
    public Button? InterButton;
    public Button? VideoButton;
    public Button? GiftButton;
    public Button? PayButton;
    public Button? AdSceneButton;
    public Button? PaySceneButton;
    public Button? GiftSceneButton;
    public Button? BackButton;

    public string giftCode = DesktopNativeSdk.GiftCode;
    public int payPrice = 6;
    public string payProductId = "com.kestrow.vandrel.coin1";
    public string payProductName = "1金币";
    public string payProductDesc = "测试商品：1金币";

    protected override void OnStart()
    {
        var sdk = SDKInterface.Instance;
        sdk.OnLoginSuccess = () =>
        {
            YarroReceive.IsLogin = true;
            World.Log.Info("登录成功！");
        };
        sdk.OnLoginFail = () => World.Log.Error("登录失败！");
        sdk.OnInitSDKSuccessful = () => World.Log.Info("sdk初始化成功");
        sdk.OnInitSDKFail = () => World.Log.Error("sdk初始化失败");
        // Only the message decides the outcome here; the number and type of the redeemed item are
        // ignored, and nothing is credited.
        sdk.OnRedeemResult = (_, _, msg) => World.Log.Info(msg == "success" ? "道具下放成功" : "道具下放失败");
        sdk.OnPayResult = (code, _, order) =>
        {
            World.Log.Info(code == 0 ? "支付成功" : "支付失败");
            // Only a paid order is reported as delivered. With code 0 and order "A7", success is
            // logged and "A7" is confirmed; any other code logs a failure and confirms nothing.
            if (code == 0) SDKManager.SetPropDeliveredComplete(order);
        };
        LoginButton?.OnClick.AddListener(SDKManager.Login);
        ExitButton?.OnClick.AddListener(SDKManager.Exit);
        BannerButton?.OnClick.AddListener(() => SDKManager.ShowBanner("0"));
        InterButton?.OnClick.AddListener(() =>
        {
            World.Log.Info("mainPanel 显示插屏");
            SDKManager.ShowInters();
        });
        VideoButton?.OnClick.AddListener(() =>
        {
            // Assigned at the click rather than in OnStart, because other callers of the rewarded
            // video put their own handler in the same slot.
            SDKInterface.Instance.OnRewardVideo = code => World.Log.Info(code == "1" ? "激励视频播放成功" : "激励视频播放失败");
            SDKManager.ShowReward();
        });
        // The lambda reads the field when clicked, so a code changed after OnStart is the one
        // sent; the purchase below reads its fields the same way.
        GiftButton?.OnClick.AddListener(() => SDKManager.GetGift(giftCode));
        PayButton?.OnClick.AddListener(() => SDKManager.Pay(payPrice, payProductId, payProductName, payProductDesc));
        AdSceneButton?.OnClick.AddListener(() => Load(AdScene));
        PaySceneButton?.OnClick.AddListener(() => Load(PayScene));
        GiftSceneButton?.OnClick.AddListener(() => Load(GiftScene));
        BackButton?.OnClick.AddListener(() => Load(MainScene));
    }

    public void Load(string scene)
    {
        // An unknown name is logged with the names that do exist, and the current scene stays as
        // it is.
        if (!World.Scenes.Contains(scene))
        {
            World.Log.Error($"MainPanel: the demo scene '{scene}' is not in this build (scenes: {string.Join(", ", World.Scenes.Names)}).");
            return;
        }
        World.Scenes.Load(scene);
    }
}
