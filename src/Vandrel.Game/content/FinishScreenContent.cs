/*
 * Builds the win and lose windows in code and wires their components together; paying out and
 * switching windows are left to those components. BuildFinishWindows is the entry point: it uses
 * ClaimButton for the two buttons and BunchPopup for the amount popup they share, sets the
 * component fields, and returns the parts a caller still needs. RegisterFinishScreenTexts stands
 * apart from the building and passes the same text constants to InterfaceCharacters.
 */
using System.Numerics;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The reward part of the finish screen: the win and lose windows with their switcher, the level reward
/// and multiplier labels, and two claim buttons (three times for a video, or once), both paying with a
/// bunch of coins. The level scene adds the rest to the windows (the continue and retry actions, the
/// unlock block) and brings the flying-coin spawner with the money counter.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>What <see cref="BuildFinishWindows"/> made, for the scene to complete.</summary>
    public sealed record FinishWindows(
        Entity WinWindow,
        Entity LoseWindow,
        GameFinishWindowsSwitcher Switcher,
        ClaimRewardOnClick AdsClaim,
        ClaimRewardOnClick PlainClaim);

    private const string WinTitle = "胜利！";
    private const string LoseTitle = "失败";
    private const string ClaimText = "领取";
    /// <summary>
    /// The "x3" is a caption only: the builder passes no factor from it to ClaimRewardOnClick, so
    /// editing this text does not change what is paid.
    /// </summary>
    private const string AdsClaimText = "领取 x3";

    private static readonly Color WindowColor = new(0.08f, 0.1f, 0.18f, 0.88f);
    private static readonly Color AdsButtonColor = new(0.2f, 0.7f, 0.3f);
    private static readonly Color PlainButtonColor = new(0.3f, 0.36f, 0.5f);

    /// <summary>
    /// A new text constant for these windows needs its own line here, because the builder registers
    /// nothing.
    /// </summary>
    private static void RegisterFinishScreenTexts()
    {
        InterfaceCharacters.Register(WinTitle);
        InterfaceCharacters.Register(LoseTitle);
        InterfaceCharacters.Register(ClaimText);
        InterfaceCharacters.Register(AdsClaimText);
    }

    /// <summary>Builds both windows under <paramref name="canvas"/>; they start closed and open when the level ends.</summary>
    public static FinishWindows BuildFinishWindows(World world, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        // One batch covers both windows. The return disposes it on the way out, so the caller gets
        // the record after the batch has closed.
        using (world.Batch())
        {
            var win = Ui.CreateStretched("Win Window", canvas).Entity;
            win.AddComponent<Image>().Color = WindowColor;
            Ui.CreateText("Title", win.Transform, WinTitle, 110, new Vector2(900, 160), new Vector2(0, 560));

            // Offsets count from the row's centre: the 110-wide coin spans -255 to -145 and the
            // 360-wide amount starts at 40 - 180 = -140, so a wider amount would run into the
            // coin.
            var rewardRow = Ui.CreateRect("Reward", win.Transform, new Vector2(700, 140), new Vector2(0, 330));
            var coin = Ui.CreateImage("Coin", rewardRow.Transform, new Vector2(110, 110), CoinSprite, anchoredPosition: new Vector2(-200, 0));
            var rewardText = Ui.CreateText("Amount", rewardRow.Transform, "", 90, new Vector2(360, 140), new Vector2(40, 0));
            var reward = rewardText.Entity.AddComponent<LevelRewardLabel>();
            reward._label = rewardText;
            reward._preText = "+";
            reward._icon = coin.Transform;
            var multiplierText = Ui.CreateText("Multiplier", rewardRow.Transform, "", 56, new Vector2(160, 100), new Vector2(290, -10), color: new Color(1f, 0.85f, 0.3f));
            multiplierText.Entity.AddComponent<LevelMultiplierLabel>()._label = multiplierText;

            // The caption is raised by 20 to make room for the amount at -40 in the same 150-high
            // button; the plain button has one line and keeps its caption centred.
            var ads = ClaimButton(win.Transform, "Claim x3", AdsClaimText, AdsButtonColor, new Vector2(0, 60), 20f, out var adsBody);
            ads._isAdsButton = true;
            ads._isBunchEffect = true;
            ads._body = adsBody;
            // The 100-high popup at 190 begins at 140, just above the button's top edge at 60 + 75
            // = 135. The plain button refers to this same entity, so a change to it affects both
            // claims.
            ads._bunchPopup = BunchPopup(win.Transform, new Vector2(0, 190));
            // The video button counts up to what it pays.
            var adsAmount = Ui.CreateText("Amount x3", adsBody.Transform, "", 40, new Vector2(240, 60), new Vector2(0, -40));
            var adsLabel = adsAmount.Entity.AddComponent<LevelRewardLabel>();
            adsLabel._label = adsAmount;
            adsLabel._preText = "+";
            adsLabel._adsBtn = true;
            adsLabel._numericAnimationDuration = 0.6f;
            adsLabel._numericAnimationDelay = 0.3f;
            adsLabel._punchMode = PunchMode.Label;

            var plain = ClaimButton(win.Transform, "Claim", ClaimText, PlainButtonColor, new Vector2(0, -130), 0f, out var plainBody);
            plain._isButton = true;
            plain._isBunchEffect = true;
            plain._body = plainBody;
            plain._bunchPopup = ads._bunchPopup;

            var lose = Ui.CreateStretched("Lose Window", canvas).Entity;
            lose.AddComponent<Image>().Color = WindowColor;
            Ui.CreateText("Title", lose.Transform, LoseTitle, 110, new Vector2(900, 160), new Vector2(0, 480));

            // The switcher sits on its own entity beside the windows, so deactivating either
            // window does not take the switcher down with it.
            var switcher = world.CreateEntity("Finish Windows", canvas).AddComponent<GameFinishWindowsSwitcher>();
            switcher._winWindow = win;
            switcher._loseWindow = lose;
            return new FinishWindows(win, lose, switcher, ads, plain);
        }
    }

    /// <summary>
    /// Returns the claim component unconfigured: the caller still has to set its kind, effect, body
    /// and popup. The body handed out is the same entity that carries KButton and
    /// ClaimRewardOnClick.
    /// </summary>
    private static ClaimRewardOnClick ClaimButton(Transform parent, string name, string caption, Color color, Vector2 at, float captionY, out Entity body)
    {
        var image = Ui.CreateImage(name, parent, new Vector2(460, 150), BuiltInSprites.Rounded, color, at);
        // Slicing keeps the rounded corners in shape while the sprite is stretched to 460 by 150.
        image.Type = ImageType.Sliced;
        Ui.CreateText("Caption", image.Transform, caption, 52, new Vector2(440, 80), new Vector2(0, captionY));
        image.Entity.AddComponent<KButton>();
        body = image.Entity;
        return image.Entity.AddComponent<ClaimRewardOnClick>();
    }

    private static Entity BunchPopup(Transform parent, Vector2 at)
    {
        var popup = Ui.CreateRect("Bunch Popup", parent, new Vector2(400, 100), at);
        Ui.CreateText("Amount", popup.Transform, "", 72, new Vector2(400, 100), color: new Color(1f, 0.85f, 0.3f));
        // The popup starts inactive with an empty amount, so it stays unseen until something
        // activates it.
        popup.Entity.SetActive(false);
        return popup.Entity;
    }
}
