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

    /// <summary>The values <see cref="SelectmutualPush"/> passes on as integers.</summary>
    public enum PushStyle
    {
        GAME_CENTER = 0,
        GAME_SETTLE = 1,
        GAME_EXIT = 2,
    }

    public const string AlreadyLoggedIn = "玩家已经登录";
    /// <summary>What the blocked-words check sends for an empty text.</summary>
    public const string DefaultBlockedWordsText = "default";

    /// <summary>The player's id from the SDK's login.</summary>
    public string uid = "";
    public string GetUid => uid;
    /// <summary>Kept for the SDK's routines; nothing runs on it.</summary>
    public Routine? cor;

    /// <summary>The application's SDK manager, created on an entity that survives scene loads when there is none.</summary>
    public static SDKManager Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var entity = World.Current.CreateEntity(EntityName);
            entity.SurvivesSceneLoad = true;
            _instance = entity.AddComponent<SDKManager>();
            _ = YarroReceive.Instance;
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

    /// <summary>The Android back key (the escape key code) leaves the game through the SDK's exit dialog.</summary>
    protected override void OnUpdate()
    {
        if (!OperatingSystem.IsAndroid()) return;
        if (World.Input.GetKeyDown(Key.Escape)) Exit();
    }

    public static void Login()
    {
        if (YarroReceive.IsLogin)
        {
            World.Current.Log.Info(AlreadyLoggedIn);
            return;
        }
        Sdk.Login();
    }

    public static void Logout() => Sdk.Logout();

    public static void switchAccount() => Sdk.SwitchAccount();

    public static void Exit() => Sdk.Exit();

    public static void ShowSplash() => Sdk.ShowSplash();

    public static void GetGift(string code) => Sdk.Gift(code ?? "");

    /// <summary>Buys a product; a player who is not logged in is asked to log in instead.</summary>
    public static void Pay(int Price, string ProductId, string ProductName, string ProductDesc)
    {
        if (YarroReceive.IsLogin) Sdk.Pay(Price, ProductId ?? "", ProductName ?? "", ProductDesc ?? "");
        else Login();
    }

    public static void SetPropDeliveredComplete(string orderId) => Sdk.SetPropDeliveredComplete(orderId ?? "");

    public static void QueryGameDate(string url) => Sdk.queryGameData(url ?? "");

    public static void setGameArchive(int GameArchiveVersion, string gameArchive) => Sdk.setGameArchive(GameArchiveVersion, gameArchive ?? "");

    public static void getGameArchive(int GameArchiveVersion) => Sdk.getGameArchive(GameArchiveVersion);

    public static void ClearGameArchive(int GameArchiveVersion) => Sdk.ClearGameArchive(GameArchiveVersion);

    public static void UmCustomEvent(string Event) => Sdk.UmCustomEvent(Event ?? "");

    public static void UmCustomEvents(string key, string value) => Sdk.UmCustomEvents(key ?? "", value ?? "");

    public static void getBlockedWords(string? str) => Sdk.getBlockedWords(string.IsNullOrEmpty(str) ? DefaultBlockedWordsText : str);

    public static int requestChannelValue() => Sdk.requestChannelValue();

    public static void SelectmutualPush(PushStyle style) => Sdk.SelectmutualPush((int)style);

    public static void ShowFloatIcon(float posx, float posy) => Sdk.ShowFloatIcon(posx, posy);

    public static void setReportEvent(string data) => Sdk.ReportEvent(data ?? "");

    public static void setUserProperty(string str) => Sdk.setUserProperty(str ?? "");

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
