using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Turns the default SDK's client events into the mock ad panels of the scene: a banner, an interstitial,
/// a rewarded video and a big native. The banner and the big native are also taken down by their hide
/// events; the interstitial and the video close themselves.
/// </summary>
public class ADManager : SmartScript, IClientEventListener
{
    public Entity? banner;
    public Entity? inter;
    public Entity? video;
    public Entity? bigNative;

    private static readonly ClientEventType[] Events =
    {
        ClientEventType.ShowBanner, ClientEventType.HideBanner, ClientEventType.ShowInter,
        ClientEventType.ShowVideo, ClientEventType.ShowBigNative, ClientEventType.HideBigNative,
    };

    private bool _registered;

    protected override void OnStart()
    {
        var bus = EventManager.Instance;
        for (int i = 0; i < Events.Length; i++) bus.RegisterClientEventListener(Events[i], this);
        _registered = true;
        // A native banner or big native outlives a scene change; one asked for while this scene was built
        // came before these panels listened, so they show what the pacing service knows is up.
        if (TulloAdsData.BannerShowing) banner.On();
        if (TulloAdsData.BigNativeShowing) bigNative.On();
    }

    protected override void OnDestroyed()
    {
        if (!_registered) return;
        var bus = EventManager.Instance;
        for (int i = 0; i < Events.Length; i++) bus.UnRegisterClientEventListener(Events[i], this);
        _registered = false;
    }

    public void OnClientEventHandler(ClientEventType type, object[] args)
    {
        switch (type)
        {
            case ClientEventType.ShowBanner: banner.On(); break;
            case ClientEventType.HideBanner: banner.Off(); break;
            case ClientEventType.ShowInter: inter.On(); break;
            case ClientEventType.ShowVideo: video.On(); break;
            case ClientEventType.ShowBigNative: bigNative.On(); break;
            case ClientEventType.HideBigNative: bigNative.Off(); break;
        }
    }
}
