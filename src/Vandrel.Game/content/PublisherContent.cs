using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The publisher layer's authored content: the native message pump, the sensitive-word list, the mock ad
/// panels that stand in for the native SDK's ads and the level's ad placements.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>The publisher's sensitive words: whole texts that may not be used as they are (player names, gift codes).</summary>
    public static readonly string[] MaskWords = { "sb", "SB", "傻逼", "fuck", "shit", "admin", "GM", "管理员", "客服" };

    private static void RegisterPublisher(World world)
    {
        NativeMessagePump.Install(world);
        AdPause.For(world);
        world.Resources.Add(TulloMaskWordManager.ResourcePath, new TulloMaskWordManager
        {
            dataArray = Array.ConvertAll(MaskWords, static w => new TulloMaskWord { field = w }),
        });
        // The panels' close mark, so the window's font has it when a panel first shows.
        InterfaceCharacters.Register(CloseMark);
        RegisterSdkTest(world);
    }

    /// <summary>The mock panels' close button.</summary>
    private const string CloseMark = "×";

    public const int MockAdsSortOrder = 200;
    /// <summary>
    /// Built-in player priorities: watch a video to its end, close an interstitial; a big native only when
    /// nothing else can be pressed (it goes by itself with the window it was shown beside).
    /// </summary>
    public const int VideoPriority = 100, InterstitialPriority = 95, BigNativePriority = 10;

    /// <summary>
    /// Builds the mock ad panels (hidden) on an overlay canvas above everything, with the <see cref="ADManager"/>
    /// that shows them. Every panel has a button an automatic player can press.
    /// </summary>
    public static ADManager AddMockAds(World w, Transform? parent = null)
    {
        var canvas = Ui.CreateCanvas(w, "Mock Ads", MockAdsSortOrder, parent);
        var manager = canvas.Entity.AddComponent<ADManager>();
        // Drawn in this order: the full-screen ads cover the big native, so their Close is always reachable.
        manager.banner = Banner(canvas.Transform);
        manager.bigNative = BigNative(canvas.Transform);
        manager.inter = Interstitial(canvas.Transform);
        manager.video = RewardVideo(canvas.Transform);
        return manager;
    }

    /// <summary>
    /// The level's ad placements: the banner while the level is played (the HUD) and the big native on the
    /// lose window (banner polling resumes when it closes). Interstitials come with the level-ups; one more on
    /// the win window would stop the finish camera's orbit under it and cost a click on every win.
    /// </summary>
    public static void AddAdPlacements(Canvas hud, FinishWindows windows)
    {
        hud.World.CreateEntity("Banner Placement", hud.Transform).AddComponent<VandrelBanner>();
        var bigNative = windows.LoseWindow.World.CreateEntity("Big Native Placement", windows.LoseWindow.Transform).AddComponent<VandrelBigNative>();
        bigNative.closeNeedShowBanner = true;
    }

    private static readonly Color PanelColor = new(0.12f, 0.13f, 0.17f, 0.97f);
    private static readonly Color ShadeColor = new(0f, 0f, 0f, 0.8f);
    private static readonly Color AccentColor = new(0.98f, 0.72f, 0.15f);
    private static readonly Color CloseColor = new(0.75f, 0.22f, 0.22f);

    private static Entity Banner(Transform canvas)
    {
        var bar = Ui.CreateImage("Banner", canvas, new Vector2(1080, 170), color: PanelColor, anchoredPosition: new Vector2(0, 85), anchor: new Vector2(0.5f, 0f));
        Ui.CreateText("Label", bar.Transform, "AD  ·  Banner", 48, new Vector2(700, 120), new Vector2(-120, 0), color: AccentColor);
        var close = Ui.CreateButton("Close", bar.Transform, new Vector2(110, 110), CloseMark, color: CloseColor, anchoredPosition: new Vector2(440, 0), fontSize: 64);
        var panel = bar.Entity.AddComponent<MockAdPanel>();
        panel.closeButton = close;
        panel.isBanner = true;
        bar.Entity.SetActive(false);
        return bar.Entity;
    }

    private static Entity Interstitial(Transform canvas)
    {
        var shade = Shade("Interstitial", canvas);
        var card = Ui.CreateImage("Card", shade.Transform, new Vector2(860, 1200), BuiltInSprites.Rounded, PanelColor);
        card.Type = ImageType.Sliced;
        Ui.CreateText("Title", card.Transform, "AD", 96, new Vector2(700, 140), new Vector2(0, 420), color: AccentColor);
        Ui.CreateText("Body", card.Transform, "Interstitial advertisement", 52, new Vector2(760, 300), new Vector2(0, 100));
        var close = Ui.CreateButton("Close", card.Transform, new Vector2(420, 140), "Close", color: CloseColor, anchoredPosition: new Vector2(0, -440), fontSize: 56);
        Hint(close, InterstitialPriority);
        var panel = shade.AddComponent<MockAdPanel>();
        panel.closeButton = close;
        panel.pausesGame = true;
        shade.SetActive(false);
        return shade;
    }

    private static Entity RewardVideo(Transform canvas)
    {
        var shade = Shade("Reward Video", canvas);
        var card = Ui.CreateImage("Card", shade.Transform, new Vector2(900, 1300), BuiltInSprites.Rounded, PanelColor);
        card.Type = ImageType.Sliced;
        Ui.CreateText("Title", card.Transform, "Rewarded video", 72, new Vector2(800, 140), new Vector2(0, 480), color: AccentColor);
        var screen = Ui.CreateImage("Screen", card.Transform, new Vector2(760, 430), color: new Color(0.05f, 0.05f, 0.07f), anchoredPosition: new Vector2(0, 150));
        var play = Ui.CreateImage("Play", screen.Transform, new Vector2(160, 160), BuiltInSprites.Arrow, AccentColor);
        play.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var bar = Ui.CreateImage("Progress Back", card.Transform, new Vector2(760, 36), color: new Color(0.25f, 0.25f, 0.3f), anchoredPosition: new Vector2(0, -120));
        var fill = Ui.CreateStretched("Progress", bar.Transform).Entity.AddComponent<Image>();
        fill.Color = AccentColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        var countdown = Ui.CreateText("Countdown", card.Transform, "", 44, new Vector2(760, 80), new Vector2(0, -200));
        var watch = Ui.CreateButton("Watch", card.Transform, new Vector2(640, 140), "Watch to the end", color: new Color(0.2f, 0.65f, 0.3f), anchoredPosition: new Vector2(0, -340), fontSize: 52);
        var close = Ui.CreateButton("Close", card.Transform, new Vector2(640, 120), "Close (no reward)", color: CloseColor, anchoredPosition: new Vector2(0, -500), fontSize: 44);
        Hint(watch, VideoPriority);
        var panel = shade.AddComponent<MockRewardVideoPanel>();
        panel.watchButton = watch;
        panel.closeButton = close;
        panel.progress = fill;
        panel.countdown = countdown;
        shade.SetActive(false);
        return shade;
    }

    private static Entity BigNative(Transform canvas)
    {
        // Low on the screen, above the banner, so the level-up offers it shows with stay in view.
        var card = Ui.CreateImage("Big Native", canvas, new Vector2(940, 400), BuiltInSprites.Rounded, PanelColor, anchoredPosition: new Vector2(0, 400), anchor: new Vector2(0.5f, 0f));
        card.Type = ImageType.Sliced;
        Ui.CreateText("Title", card.Transform, "Sponsored", 52, new Vector2(700, 90), new Vector2(-80, 140), color: AccentColor);
        Ui.CreateImage("Picture", card.Transform, new Vector2(600, 180), BuiltInSprites.Star, new Color(0.95f, 0.85f, 0.3f), new Vector2(0, -10));
        Ui.CreateText("Body", card.Transform, "Big native advertisement", 38, new Vector2(820, 70), new Vector2(0, -150));
        var close = Ui.CreateButton("Close", card.Transform, new Vector2(100, 100), CloseMark, color: CloseColor, anchoredPosition: new Vector2(400, 130), fontSize: 60);
        Hint(close, BigNativePriority);
        card.Entity.AddComponent<MockAdPanel>().closeButton = close;
        card.Entity.SetActive(false);
        return card.Entity;
    }

    /// <summary>Lets the built-in player press the button: ads that cover the screen go before the game's own buttons.</summary>
    private static void Hint(Button button, int priority) => button.Entity.AddComponent<AutoplayHint>().priority = priority;

    private static Entity Shade(string name, Transform canvas)
    {
        var rect = Ui.CreateStretched(name, canvas);
        rect.Entity.AddComponent<Image>().Color = ShadeColor;
        return rect.Entity;
    }
}
