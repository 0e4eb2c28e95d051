/// <summary>
/// The channel SDK interface: the game's one door to the publisher's native SDK, with the result handler
/// slots its answers arrive in. Each slot holds one handler, replaced by whoever sets it, and stays set
/// after it has run. Where no native SDK is present <see cref="SDKInterfaceDefault"/> stands in.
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
    public Action<int, string, string>? OnRedeemResult;
    public Action<int, string, string>? OnPayResult;
    public Action<string>? OnResourceResult;
    public Action<string>? OnGameArchiveResult;
    public Action<bool, bool>? OnBlockedWordsResult;

    /// <summary>Delivers a rewarded-video result to the handler in <see cref="OnRewardVideo"/> (the receiver's "onResult").</summary>
    public void ReportRewardVideo(string code) => OnRewardVideo?.Invoke(code);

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
