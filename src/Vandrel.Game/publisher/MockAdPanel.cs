using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A mock advertisement panel (banner, interstitial, big native): one click on its close button hides it. A
/// panel that stands for a full-screen ad (<see cref="pausesGame"/>) keeps game time still while it is up.
/// </summary>
public class MockAdPanel : SmartScript
{
    public Button? closeButton;
    /// <summary>It stands for a full-screen native ad, which pauses the app.</summary>
    public bool pausesGame;
    /// <summary>It stands for the banner: closing it tells the pacing service the banner is down, so polling brings it back.</summary>
    public bool isBanner;

    private Action? _close;

    protected override void OnCreate() => closeButton?.OnClick.AddListener(_close ??= Close);

    protected override void OnEnabled()
    {
        if (pausesGame) AdPause.For(World).Hold(this);
    }

    protected override void OnDisabled()
    {
        if (pausesGame) AdPause.For(World).Release(this);
    }

    public void Close()
    {
        Entity.SetActive(false);
        if (isBanner) TulloAdsData.BannerShowing = false;
    }
}
