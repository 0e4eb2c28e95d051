/// <summary>
/// The channel SDK interface: the game's one door to the publisher's native SDK, with the result handler
/// slots its answers arrive in. Each slot holds one handler, replaced by whoever sets it, and stays set
/// after it has run. Where no native SDK is present <see cref="SDKInterfaceDefault"/> stands in; the
/// Android build talks through <see cref="SDKInterfaceAndroid"/>, the iOS build through <see cref="SDKInterfaceIOS"/>.
/// </summary>
public abstract partial class SDKInterface
{
    private sealed class Held { public SDKInterface? Instance; }
    // Kept in the world, so each world has its own.
    private static SDKInterface? _instance
    {
        get => Kestrow.Core.WorldState.IfAny<Held>()?.Instance;
        set => Kestrow.Core.WorldState.Of<Held>().Instance = value;
    }


    /// <summary>The interface of this build (the default one unless a native one was installed).</summary>
    public static SDKInterface Instance
    {
        get => _instance ??= new SDKInterfaceDefault();
        set => _instance = value ?? throw new ArgumentNullException(nameof(value), "The channel SDK interface cannot be removed; install SDKInterfaceDefault instead.");
    }

    public Action? OnInitSDKSuccessful;
    public Action? OnInitSDKFail;
    public Action? OnLoginSuccess;
    public Action? OnLoginFail;
    public Action? OnLoginOut;
    public Action? OnSwitchAccount;
    /// <summary>The rewarded video's result: "1" when it was watched to the end and the reward is earned, anything else a failure.</summary>
    public Action<string>? OnRewardVideo;
    /// <summary>A redeemed gift code: the number of props, their type ("golds", ...) and the SDK's message ("success" when granted).</summary>
    public Action<int, string, string>? OnRedeemResult;
    /// <summary>A purchase: the result code (0 paid, 1 failed), the product id and the order id.</summary>
    public Action<int, string, string>? OnPayResult;
    public Action<string>? OnResourceResult;
    public Action<string>? OnGameArchiveResult;
    /// <summary>A blocked-words check: whether the query succeeded and whether the text holds a blocked word.</summary>
    public Action<bool, bool>? OnBlockedWordsResult;

    /// <summary>Delivers a rewarded-video result to the handler in <see cref="OnRewardVideo"/> (the receiver's "onResult").</summary>
    public void ReportRewardVideo(string code) => YarroReceive.Invoke(OnRewardVideo, code, nameof(OnRewardVideo));

    // Account and application.
    public abstract void Login();
    public abstract void Logout();
    public abstract void SwitchAccount();
    public abstract void ShowSplash();
    public abstract void Exit();
    public abstract bool isSupportExit();

    // Purchases and gifts.
    public abstract void Pay(int price, string productId, string productName, string productDesc);
    public abstract void SetPropDeliveredComplete(string orderId);
    public abstract void Gift(string code);

    // Community, data and analytics.
    public abstract void Openforum();
    public abstract void OpenMoreGame();
    public abstract void queryGameData(string url);
    public abstract void UmCustomEvent(string eventName);
    public abstract void UmCustomEvents(string key, string value);
    public abstract void UmRegisterEvent(string eventName);
    public abstract void setGameArchive(int gameArchiveVersion, string gameArchive);
    public abstract void getGameArchive(int gameArchiveVersion);
    public abstract void ClearGameArchive(int gameArchiveVersion);
    public abstract void getBlockedWords(string text);
    public abstract int requestChannelValue();
    public abstract void ShowFloatIcon(float posx, float posy);
    public abstract void HideFloatIcon();
    public abstract void ReportEvent(string data);
    public abstract void SelectmutualPush(int style);
    public abstract void setUserProperty(string property);

    // Advertisements.
    public abstract void ShowBanner(string code);
    public abstract void HideBanner();
    public abstract bool getIntersFlag();
    public abstract void ShowInters();
    public abstract bool getVideoFlag();
    public abstract void ShowReward();
    public abstract bool getBigNativeFlag();
    public abstract void showBigNative();
    public abstract void hideBigNative();
    public abstract void checkBigNative();
    public abstract bool getHiddenVideoFlag();
    public abstract void ShowHiddenVideo();
}
