using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The publisher's advertisement pacing, one per application (created on first use, kept across scene
/// loads): banner and interstitial polling, delayed interstitials, the big-native/banner exchange, rewarded
/// videos with their cool-down and per-placement view counts, and the sensitive-word check.
/// Its repetitions and delays run in scaled game time, so they stand still while the game is frozen.
/// Log lines are written only with <see cref="canTulloDebug"/> on.
/// </summary>
public partial class TulloManager : SmartScript
{
    public const string EntityName = "TulloManager";
    public const string LogPrefix = "Tullo日志：";
    public const string ErrorPrefix = "Tullo警告：";
    private const string PollBannerCall = "PollBanner";
    private const string PollInterCall = "PollInter";
    private const string DelayedInterCall = "DelayedInter";

    private sealed class Held { public TulloManager? Instance; }
    // Kept in the world, so each world has its own.
    private static TulloManager? _instance
    {
        get => Kestrow.Core.WorldState.IfAny<Held>()?.Instance;
        set => Kestrow.Core.WorldState.Of<Held>().Instance = value;
    }


    /// <summary>Switches the log output on.</summary>
    public bool canTulloDebug;

    private Action? _showBanner, _showInter;

    /// <summary>The application's pacing service, created on an entity that survives scene loads when there is none.</summary>
    public static TulloManager Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var entity = World.Current.CreateEntity(EntityName);
            entity.SurvivesSceneLoad = true;
            _instance = entity.AddComponent<TulloManager>();
            return _instance;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void ShowBanner(string msg)
    {
        if (!TulloAdsData.CanShowBanner) SDKManager.HideBigNative();
        SDKManager.ShowBanner(msg);
        TulloAdsData.BannerShowing = true;
        Log("展示banner");
    }

    /// <summary>Shows the banner with the code "0"; what banner polling repeats.</summary>
    public void ShowBanner() => ShowBanner("0");

    public void HideBanner()
    {
        SDKManager.HidenBanner();
        TulloAdsData.BannerShowing = false;
        Log("隐藏banner");
    }

    /// <summary>Asks for an interstitial (logged also when none was ready).</summary>
    public void ShowInter()
    {
        SDKManager.ShowInters();
        Log("播放插屏");
    }

    /// <summary>Asks for an interstitial once, <paramref name="delay"/> seconds of game time from now.</summary>
    public void ShowInter(float delay) => Invoke(DelayedInterCall, _showInter ??= ShowInter, delay);

    /// <summary>Shows the big native in place of the banner: banner polling stops.</summary>
    public void ShowBigNative()
    {
        TurnPollBanner(false);
        if (!TulloAdsData.CanShowBigNative)
        {
            SDKManager.HidenBanner();
            TulloAdsData.BannerShowing = false;
        }
        SDKManager.ShowBigNative();
        TulloAdsData.BigNativeShowing = true;
        Log("展示大图");
    }

    public void HideBigNative()
    {
        SDKManager.HideBigNative();
        TulloAdsData.BigNativeShowing = false;
        Log("隐藏大图");
    }

    /// <summary>
    /// On: looks after 1 s and then every 10 s of game time, and shows the banner when none is up (one that
    /// was hidden or closed comes back). Turning it on while it runs keeps the one repetition: every level
    /// and every closed level-up turns it on, and stacked repetitions would call the SDK ever more often.
    /// Off: stops it.
    /// </summary>
    public void TurnPollBanner(bool show)
    {
        if (!show) CancelInvoke(PollBannerCall);
        else if (!IsInvoking(PollBannerCall)) InvokeRepeating(PollBannerCall, _showBanner ??= PollBanner, 1f, 10f);
    }

    /// <summary>On: asks for an interstitial after 10 s and then every 10 s of game time (one repetition at most). Off: stops it.</summary>
    public void TurnPollInter(bool show)
    {
        if (!show) CancelInvoke(PollInterCall);
        else if (!IsInvoking(PollInterCall)) InvokeRepeating(PollInterCall, _showInter ??= ShowInter, 10f, 10f);
    }

    /// <summary>Whether banner polling runs.</summary>
    public bool IsPollingBanner => IsInvoking(PollBannerCall);

    private void PollBanner()
    {
        if (!TulloAdsData.BannerShowing) ShowBanner();
    }

    public void Log(string text)
    {
        if (canTulloDebug) World.Log.Info(LogPrefix + text);
    }

    public void LogError(string text)
    {
        if (canTulloDebug) World.Log.Error(ErrorPrefix + text);
    }
}
