/*
 * Builds the launch scene in code and registers the characters its texts use. BuildLaunch lays out
 * the camera, a backdrop, the logo, the studio line and the age notice, with Emblem and AgeNotice
 * building their own parts. The FirstIn entity is created inactive and handed to the logo's
 * TulloLogoAdaptive, which ties the next step of the launch to the logo. The notice texts are
 * constants because the English table in InterfaceTexts uses them as its keys.
 */
using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The launch scene (index 0): the studio's logo, fitted to the screen and animated in, the first-launch age
/// notice, and the entity that logs the player in and loads the level scene when the logo's animation ends.
/// </summary>
public static partial class ContentRegistry
{
    public const string AgeNoticeTitle = "健康游戏忠告";
    /// <summary>
    /// Also a key of the English table. An edit here moves the key along with it, but the
    /// translation stays as it was and must be changed by hand.
    /// </summary>
    public const string AgeNoticeText = "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。";
    public const string AgeRatingText = "12+";
    public const string AgeRatingNote = "适龄提示：本游戏适合12周岁以上的用户";

    /// <summary>
    /// Shared by the camera and the backdrop, so no edge shows between them.
    /// </summary>
    private static readonly Color LaunchBackground = new(0.06f, 0.08f, 0.15f);
    private static readonly Color LogoGold = new(1f, 0.8f, 0.25f);

    private static void RegisterLaunchTexts()
    {
        InterfaceCharacters.Register(AgeNoticeTitle);
        InterfaceCharacters.Register(AgeNoticeText);
        InterfaceCharacters.Register(AgeRatingNote);
        // Covers the title, the subtitle, the studio line and the rating badge in one string. Any
        // new wording in this scene needs its characters registered here as well.
        InterfaceCharacters.Register("VANDREL SQUAD SHOOTER KESTROW GAMES 12+");
    }

    private static void BuildLaunch(World w)
    {
        var cam = w.CreateEntity("Main Camera", new Vector3(0, 0, -10));
        cam.AddComponent<Camera>().Background = LaunchBackground;
        var canvas = Ui.CreateCanvas(w, "Launch Canvas");
        var backdrop = Ui.CreateStretched("Backdrop", canvas.Transform);
        backdrop.Entity.AddComponent<Image>().Color = LaunchBackground;

        var firstIn = w.CreateEntity("FirstIn");
        firstIn.AddComponent<FirstIn>();
        // Kept inactive so that its component does not run while the logo plays; the reference
        // given to the logo below is how it can be switched on.
        firstIn.SetActive(false);

        var logo = Ui.CreateRect("Logo", canvas.Transform, new Vector2(900, 1000), new Vector2(0, 180));
        // Lets the emblem and the texts under the logo fade together as one.
        logo.Entity.AddComponent<CanvasGroup>();
        var emblem = Emblem(logo.Transform);
        // Made before the title so that it lies behind it, 6 units to the right and 6 lower.
        Ui.CreateText("Title Shadow", logo.Transform, "VANDREL", 170, new Vector2(1000, 220), new Vector2(6, -166), color: new Color(0.35f, 0.2f, 0.02f, 0.9f)).Bold = true;
        var title = Ui.CreateText("Title", logo.Transform, "VANDREL", 170, new Vector2(1000, 220), new Vector2(0, -160), color: LogoGold);
        title.Bold = true;
        Ui.CreateText("Subtitle", logo.Transform, "SQUAD  SHOOTER", 50, new Vector2(900, 80), new Vector2(0, -290), color: new Color(0.8f, 0.85f, 0.95f));
        var adaptive = logo.Entity.AddComponent<TulloLogoAdaptive>();
        adaptive.FirstIn = firstIn;
        var intro = logo.Entity.AddComponent<LogoIntro>();
        intro.emblem = emblem;

        Ui.CreateText("Studio", canvas.Transform, "KESTROW GAMES", 36, new Vector2(800, 60), new Vector2(0, 70), anchor: new Vector2(0.5f, 0f), color: new Color(0.55f, 0.6f, 0.72f));
        AgeNotice(canvas.Transform);
    }

    /// <summary>A round badge: a gold ring, a star and the squad's three soldiers around it.</summary>
    private static Transform Emblem(Transform logo)
    {
        var ring = Ui.CreateImage("Emblem", logo, new Vector2(440, 440), BuiltInSprites.Circle, LogoGold, new Vector2(0, 200));
        // The dark disc covers all of the gold one but a rim of 25 units: (440 - 390) / 2.
        var inner = Ui.CreateImage("Inner", ring.Transform, new Vector2(390, 390), BuiltInSprites.Circle, new Color(0.1f, 0.14f, 0.26f));
        Ui.CreateImage("Star", inner.Transform, new Vector2(230, 230), BuiltInSprites.Star, Color.White, new Vector2(0, 20));
        var soldier = new Color(0.35f, 0.75f, 0.95f);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 95f;
            // The middle soldier sits 20 units lower than the outer two, so the three follow the
            // curve of the badge.
            float y = i == 1 ? -125f : -105f;
            Ui.CreateImage("Soldier " + i, inner.Transform, new Vector2(62, 62), BuiltInSprites.Circle, soldier, new Vector2(x, y));
        }
        return ring.Transform;
    }

    private static void AgeNotice(Transform canvas)
    {
        // Anchored to the bottom edge: 520 high around y = 420, it spans 160 to 680 and stays
        // clear of the studio line, which ends at 100.
        var panel = Ui.CreateImage("Age Notice", canvas, new Vector2(960, 520), BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.55f),
            new Vector2(0, 420), new Vector2(0.5f, 0f));
        // Slicing keeps the rounded corners in shape when the sprite is stretched to the panel's
        // size.
        panel.Type = ImageType.Sliced;
        var badge = Ui.CreateImage("Age Rating", panel.Transform, new Vector2(130, 130), BuiltInSprites.Rounded, new Color(0.2f, 0.62f, 0.3f), new Vector2(-370, 170));
        badge.Type = ImageType.Sliced;
        Ui.CreateText("Rating", badge.Transform, AgeRatingText, 56, new Vector2(130, 100), color: Color.White).Bold = true;
        Ui.CreateText("Title", panel.Transform, AgeNoticeTitle, 60, new Vector2(700, 90), new Vector2(40, 170), color: LogoGold).Bold = true;
        var body = Ui.CreateText("Advice", panel.Transform, AgeNoticeText, 44, new Vector2(900, 260), new Vector2(0, -10));
        body.LineSpacing = 1.25f;
        Ui.CreateText("Note", panel.Transform, AgeRatingNote, 32, new Vector2(900, 60), new Vector2(0, -200), color: new Color(0.75f, 0.78f, 0.85f));
        // The panel is built in every launch scene, with no condition here. The component sits on
        // its root, so it can act on the badge and all the texts at once.
        panel.Entity.AddComponent<TulloShowAgeTips>();
    }
}
