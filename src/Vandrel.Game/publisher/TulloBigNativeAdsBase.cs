using Kestrow.Utilities;

/// <summary>
/// A big-native placement: while its panel is enabled the big native is shown (banner polling stops); when the
/// panel closes it goes, polling resumes with <see cref="closeNeedShowBanner"/>, and an interstitial may follow
/// <see cref="timer"/> seconds of game time later.
/// </summary>
public class TulloBigNativeAdsBase : SmartScript
{
    public bool openNeedShowInter;
    public bool closeNeedShowInter;
    public float timer;
    public bool closeNeedShowBanner;
    /// <summary>Not read: polling shows the banner with its own code.</summary>
    public string bannerCode = "0";

    protected override void OnEnabled()
    {
        var tullo = TulloManager.Instance;
        tullo.ShowBigNative();
        if (openNeedShowInter) tullo.ShowInter(timer);
    }

    protected override void OnDisabled()
    {
        var tullo = TulloManager.Instance;
        tullo.HideBigNative();
        if (closeNeedShowBanner) tullo.TurnPollBanner(true);
        if (closeNeedShowInter) tullo.ShowInter(timer);
    }
}

/// <summary>The game's big-native placement.</summary>
public class VandrelBigNative : TulloBigNativeAdsBase
{
}
