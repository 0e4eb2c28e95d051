using Kestrow.Utilities;

/// <summary>
/// A banner placement: while its panel is enabled the banner is shown; when the panel closes the banner goes,
/// optionally followed by the big native and an interstitial (<see cref="timer"/> seconds of game time later).
/// </summary>
public abstract class TulloBannerAdsBase : SmartScript
{
    public string bannerCode = "0";
    public bool openNeedShowInter;
    public bool closeNeedShowInter;
    public float timer;
    public bool closeNeedShowBigNative;

    protected override void OnEnabled()
    {
        var tullo = TulloManager.Instance;
        tullo.ShowBanner(bannerCode);
        if (openNeedShowInter) tullo.ShowInter(timer);
    }

    protected override void OnDisabled()
    {
        var tullo = TulloManager.Instance;
        tullo.HideBanner();
        if (closeNeedShowBigNative) tullo.ShowBigNative();
        if (closeNeedShowInter) tullo.ShowInter(timer);
    }
}

/// <summary>The game's banner placement (the level's play area).</summary>
public class VandrelBanner : TulloBannerAdsBase
{
}
