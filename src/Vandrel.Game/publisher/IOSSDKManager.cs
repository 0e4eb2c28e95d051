using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The bridge to the native iOS SDK, one per application (created on first use, kept across scene loads).
/// Its calls reach the native SDK through <see cref="Native"/>; where that SDK is absent they do nothing.
/// </summary>
public class IOSSDKManager : SmartScript
{
    public const string EntityName = "IOSSDKManager";

    private sealed class Held
    {
        public IOSSDKManager? Instance;
        public Action<string, object[]>? Native;
    }

    private static Held S => Kestrow.Core.WorldState.Of<Held>();
    private static IOSSDKManager? _instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The native iOS SDK's entry point (the bridge function's name and its arguments); none off a device.</summary>
    public static Action<string, object[]>? Native { get => S.Native; set => S.Native = value; }

    public static IOSSDKManager Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var entity = World.Current.CreateEntity(EntityName);
            entity.SurvivesSceneLoad = true;
            _instance = entity.AddComponent<IOSSDKManager>();
            return _instance;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    private static void Call(string function, params object[] args) => S.Native?.Invoke(function, args);

    public void YarroSDKInit() => Call(nameof(YarroSDKInit));
    public void YarroSDKLogin() => Call(nameof(YarroSDKLogin));
    public void YarroSDKLogOut() => Call(nameof(YarroSDKLogOut));
    public void YarroSDKSwitchAccount() => Call(nameof(YarroSDKSwitchAccount));
    public void YarroSDKPay(string productId, string productName, string productDesc, int price, int buyNum) =>
        Call(nameof(YarroSDKPay), productId, productName, productDesc, price, buyNum);
    public void YarroSdkLogout() => Call(nameof(YarroSdkLogout));
    public void YarroSdkShowBanner() => Call(nameof(YarroSdkShowBanner));
    public void YarroSdkHiddenBanner() => Call(nameof(YarroSdkHiddenBanner));
    public void YarroSdkShowInters() => Call(nameof(YarroSdkShowInters));
    public void YarroSdkShowVideo() => Call(nameof(YarroSdkShowVideo));
    public void show() => Call(nameof(show));
    public void YarroSdkShowNativeAd() => Call(nameof(YarroSdkShowNativeAd));
    public void YarroSdkHideNativeAd() => Call(nameof(YarroSdkHideNativeAd));
}
