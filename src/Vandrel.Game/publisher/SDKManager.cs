using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The scene-wide access to the publisher SDK, one per application (created on first use, kept across scene
/// loads). Its advertisement operations ask the channel SDK whether an ad is ready and only then show it;
/// when none is ready nothing happens at all, so a rewarded-video caller hears nothing back.
/// </summary>
public partial class SDKManager : SmartScript, IClientEventListener
{
    public const string EntityName = "SDKManager";

    private sealed class Held { public SDKManager? Instance; }
    // Kept in the world, so each world has its own.
    private static SDKManager? _instance
    {
        get => Kestrow.Core.WorldState.IfAny<Held>()?.Instance;
        set => Kestrow.Core.WorldState.Of<Held>().Instance = value;
    }


    /// <summary>The player's id from the SDK's login.</summary>
    public string uid = "";
    public string GetUid => uid;

    /// <summary>The application's SDK manager, created on an entity that survives scene loads when there is none.</summary>
    public static SDKManager Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var entity = World.Current.CreateEntity(EntityName);
            entity.SurvivesSceneLoad = true;
            _instance = entity.AddComponent<SDKManager>();
            return _instance;
        }
    }

    private static SDKInterface Sdk => SDKInterface.Instance;

    protected override void OnStart() => EventManager.Instance.RegisterClientEventListener(ClientEventType.ReturnGame, this);

    protected override void OnDestroyed()
    {
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.ReturnGame, this);
        if (_instance == this) _instance = null;
    }

    /// <summary>Hears the return to the game; nothing to do here.</summary>
    public void OnClientEventHandler(ClientEventType type, object[] args) { }

    public static void ShowBanner(string msg) => Sdk.ShowBanner(msg);

    public static void HidenBanner() => Sdk.HideBanner();

    public static bool IsInterFlag() => Sdk.getIntersFlag();

    public static bool IsVideoFlag() => Sdk.getVideoFlag();

    public static void ShowInters()
    {
        if (IsInterFlag()) Sdk.ShowInters();
    }

    /// <summary>
    /// Shows a rewarded video when one is ready; its result arrives in the channel SDK's
    /// <see cref="SDKInterface.OnRewardVideo"/> slot, which the caller sets first.
    /// </summary>
    public static void ShowReward()
    {
        if (!Sdk.getVideoFlag()) return;
        EventManager.Instance.DispatchClientEvent(ClientEventType.ReturnGame);
        Sdk.ShowReward();
    }

    public static void ShowBigNative()
    {
        if (Sdk.getBigNativeFlag()) Sdk.showBigNative();
    }

    public static void HideBigNative() => Sdk.hideBigNative();

    public static void ShowHiddenVideo()
    {
        if (!Sdk.getHiddenVideoFlag()) return;
        EventManager.Instance.DispatchClientEvent(ClientEventType.ReturnGame);
        Sdk.ShowHiddenVideo();
    }
}
