/*
 * Lays out and wires two menu screens; the components attached here handle clicks, prices and
 * unlocks afterwards. RegisterMeta calls RegisterMainMenu, which registers the captions and the
 * character item template. BuildMainMenu then makes the canvas and its root, fills it through
 * MoneyBox, two calls of UpgradeCard and BuildCharactersWindow, and hands each button and text to
 * the MenuUI or CharactersMenu that drives it. The returned record lets AddPlayerComforts reach
 * the settings slot and the continue button without searching for them.
 */
using System.Numerics;
using Kestrow;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The main menu shown before every level (the two permanent upgrades, the continue button, the door to the
/// characters menu and a free slot for a settings button) and the characters menu with its item template.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>
    /// Names the stretched root that carries MenuUI, not the canvas around it.
    /// </summary>
    public const string MainMenuName = "Main Menu";
    /// <summary>The empty spot of the main menu (top left) where a settings button goes.</summary>
    public const string MainMenuSettingsSlotName = "Settings Slot";
    /// <summary>
    /// The characters window refers to its item only by this key, so registration and window must
    /// both use this constant.
    /// </summary>
    public const string CharacterItemTemplate = "CharacterItem";
    /// <summary>Built-in player priorities on the menu: close the characters window, buy, look at the characters.</summary>
    public const int CharactersClosePriority = 70, MenuBuyPriority = 50, CharactersOpenPriority = 45, MenuContinuePriority = 20;

    /// <summary>
    /// These captions are repeated in the loop of RegisterMainMenu; a caption added here belongs
    /// there too.
    /// </summary>
    private const string FireRateTitle = "射速";
    private const string FirePowerTitle = "火力";
    private const string StartText = "开始";
    private const string CharactersText = "角色";
    private const string CloseText = "关闭";
    private const string VideoText = "视频";

    private static readonly Color CardColor = new(0.14f, 0.18f, 0.3f);
    private static readonly Color PayColor = new(0.22f, 0.62f, 0.3f);
    private static readonly Color VideoColor = new(0.55f, 0.3f, 0.8f);

    /// <summary>What <see cref="BuildMainMenu"/> made.</summary>
    public sealed record MainMenu(MenuUI Menu, CharactersMenu Characters, Transform SettingsSlot);

    private static void RegisterMainMenu(World world)
    {
        // The last two strings belong to MenuUI. They are registered here because the cards are
        // built with empty level and price texts, so those strings appear nowhere else in this
        // layout.
        foreach (var text in new[] { FireRateTitle, FirePowerTitle, StartText, CharactersText, CloseText, VideoText, MenuUI.LevelFormat, MenuUI.MaxText })
            InterfaceCharacters.Register(text);
        // The factory captures nothing: it gets its world as an argument, so the registration
        // holds no reference to a particular scene object.
        world.Templates.Add(CharacterItemTemplate, static w => BuildCharacterItem(w));
    }

    /// <summary>
    /// Builds the main menu on a canvas of its own above the HUD. It switches itself off when the level
    /// starts running; the characters window lives inside it.
    /// </summary>
    public static MainMenu BuildMainMenu(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The batch stays open until the return, so it ends only when every reference below has
        // been set. UpgradeCard, MoneyBox and BuildCharactersWindow run inside it and open none of
        // their own.
        using (world.Batch())
        {
            var canvas = Ui.CreateCanvas(world, "Main Menu Canvas", 15);
            canvas.MatchWidthOrHeight = 0.5f;
            var root = Ui.CreateStretched(MainMenuName, canvas.Transform);
            root.Entity.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.08f, 0.55f);
            // Sits on the root, so the cards and the characters window below it go off together.
            root.Entity.AddComponent<SwitchOff>()._on = SwitchOff.GameState.Running;
            var menu = root.Entity.AddComponent<MenuUI>();

            Ui.CreateText("Title", root.Transform, "VANDREL", 130, new Vector2(1000, 180), new Vector2(0, 620), color: new Color(1f, 0.85f, 0.3f));
            MoneyBox(root.Transform);
            // Left empty and returned in the record. Its 120 by 120 size matches the settings
            // button that AddPlayerComforts puts into it, so change both together.
            var slot = Ui.CreateRect(MainMenuSettingsSlotName, root.Transform, new Vector2(120, 120), new Vector2(40, -200), new Vector2(0f, 1f), new Vector2(0f, 0.5f));

            // The cards are 440 wide and centred at -250 and 250, which leaves a gap of 60 between
            // them.
            menu.fireRateIncreaseButton = UpgradeCard(root.Transform, "Fire Rate", FireRateTitle, BuiltInSprites.Arrow, new Vector2(-250, 150), out var rateCommon, out var rateAds);
            menu.firePowerIncreaseButton = UpgradeCard(root.Transform, "Fire Power", FirePowerTitle, BuiltInSprites.Star, new Vector2(250, 150), out var powerCommon, out var powerAds);
            // Both arrays keep the same order, fire rate first and fire power second, so one index
            // means the same card in each. A new upgrade needs an entry at the same place in both.
            menu.commonObj = new Entity?[] { rateCommon, powerCommon };
            menu.adsObj = new Entity?[] { rateAds, powerAds };

            var start = Ui.CreateButton("Continue", root.Transform, new Vector2(600, 170), StartText, color: new Color(0.95f, 0.6f, 0.2f),
                anchoredPosition: new Vector2(0, -330), fontSize: 76);
            menu.continueButton = start;
            start.Entity.AddComponent<AutoplayHint>().priority = MenuContinuePriority;

            var open = Ui.CreateButton("Characters", root.Transform, new Vector2(420, 120), CharactersText, color: new Color(0.2f, 0.45f, 0.55f),
                anchoredPosition: new Vector2(0, -560), fontSize: 54);
            var openHint = open.Entity.AddComponent<AutoplayHint>();
            openHint.priority = CharactersOpenPriority;
            // Opening ranks above continuing (45 against 20). If it could be repeated, the
            // built-in player could keep opening and closing the window instead of moving on to
            // the continue button.
            openHint.oncePerScene = true;

            // Comes after the open button, because the window's controller takes that button as a
            // reference.
            var characters = BuildCharactersWindow(world, root.Transform, open);

            // Gets the same hint object that was set up above, so the component can act on the
            // characters button's hint while it reads the menu.
            var choices = root.Entity.AddComponent<MenuAutoplayChoices>();
            choices.menu = menu;
            choices.charactersHint = openHint;
            return new MainMenu(menu, characters, slot.Transform);
        }
    }

    private static void MoneyBox(Transform parent)
    {
        var back = Ui.CreateImage("Money", parent, new Vector2(300, 90), BuiltInSprites.Rounded, new Color(0.02f, 0.03f, 0.08f, 0.9f), new Vector2(-40, -70), new Vector2(1f, 1f));
        back.Type = ImageType.Sliced;
        // Puts the pivot on the right edge, so the box ends 40 units inside the screen. With a
        // centred pivot the 300 wide box would reach 110 units past the edge.
        back.Rect!.Pivot = new Vector2(1f, 0.5f);
        Ui.CreateImage("Coin", back.Transform, new Vector2(76, 76), CoinSprite, null, new Vector2(-50, 0), new Vector2(1f, 0.5f));
        // The text covers 300 to 90 units left of the box's right edge and the coin 88 to 12, so
        // they sit side by side. Right alignment makes longer sums grow away from the coin.
        var text = Ui.CreateText("Value", back.Transform, "0", 58, new Vector2(210, 90), new Vector2(-195, 0), new Vector2(1f, 0.5f));
        text.Alignment = TextAlignment.MiddleRight;
        var label = back.Entity.AddComponent<MoneyLabel>();
        label._label = text;
        label._useDollarPostfix = false;
    }

    /// <summary>One upgrade card: icon, title, level, and the price on a "pay" or a "video" pill.</summary>
    private static MenuUIButton UpgradeCard(Transform parent, string name, string title, string icon, Vector2 at, out Entity common, out Entity ads)
    {
        // The whole card is the button; the pills below are only pictures on it and have no click
        // handling of their own.
        var button = Ui.CreateButton(name, parent, new Vector2(440, 560), color: CardColor, anchoredPosition: at);
        var card = button.Transform;
        var picture = Ui.CreateImage("Icon", card, new Vector2(170, 170), icon, new Color(1f, 0.85f, 0.3f), new Vector2(0, 160));
        picture.PreserveAspect = true;
        Ui.CreateText("Title", card, title, 64, new Vector2(400, 90), new Vector2(0, 30));
        var level = Ui.CreateText("Level", card, "", 46, new Vector2(400, 70), new Vector2(0, -55), color: new Color(0.8f, 0.85f, 1f));

        var pay = Ui.CreateImage("Pay", card, new Vector2(380, 120), BuiltInSprites.Rounded, PayColor, new Vector2(0, -190));
        pay.Type = ImageType.Sliced;
        // Has the same size and place as the pay pill, so exactly one of the two should be active
        // at a time. The card starts with the pay pill, and the caller gets both entities to swap
        // them.
        var video = Ui.CreateImage("Video", card, new Vector2(380, 120), BuiltInSprites.Rounded, VideoColor, new Vector2(0, -190));
        video.Type = ImageType.Sliced;
        var play = Ui.CreateImage("Play", video.Transform, new Vector2(60, 60), BuiltInSprites.Arrow, Color.White, new Vector2(-140, 0));
        // Reuses the arrow sprite, given a quarter turn to serve as the play sign.
        play.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        Ui.CreateText("Video Label", video.Transform, VideoText, 30, new Vector2(90, 40), new Vector2(-140, -44), color: new Color(0.95f, 0.9f, 1f));
        video.Entity.SetActive(false);

        // A child of the card and not of a pill, so the price survives the swap between them. It
        // is shifted 30 to the right to leave room for the play sign.
        var price = Ui.CreateText("Price", card, "", 54, new Vector2(300, 110), new Vector2(30, -190));
        price.InlineSprites = new[] { CoinSprite };

        var upgrade = button.Entity.AddComponent<MenuUIButton>();
        upgrade.button = button;
        upgrade.priceText = price;
        upgrade.levelText = level;
        button.Entity.AddComponent<AutoplayHint>().priority = MenuBuyPriority;
        common = pay.Entity;
        ads = video.Entity;
        return upgrade;
    }

    private static CharactersMenu BuildCharactersWindow(World world, Transform parent, Button open)
    {
        var window = Ui.CreateStretched("Characters Window", parent);
        window.Entity.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.09f, 0.94f);
        var group = window.Entity.AddComponent<CanvasGroup>();
        // Hides the window by its group while the entity stays active, unlike the settings window,
        // which is deactivated. Blocking must be off as well, or the invisible full-screen image
        // would take the presses meant for the menu.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Ui.CreateText("Title", window.Transform, CharactersText, 96, new Vector2(800, 140), new Vector2(0, 760));
        var list = Ui.CreateRect("Members", window.Transform, new Vector2(1000, 1200), new Vector2(0, 90));
        var grid = list.Entity.AddComponent<UIGrid>();
        // Three cells of 300 and two gaps of 24 make 948, which fits the 1000 wide list. Three
        // rows take 1128 of its 1200 height; a fourth would need 1512. The cell size repeats the
        // size set in BuildCharacterItem.
        grid.columns = 3;
        grid.cellSize = new Vector2(300, 360);
        grid.spacing = new Vector2(24, 24);
        var close = Ui.CreateButton("Close", window.Transform, new Vector2(380, 130), CloseText, color: new Color(0.75f, 0.22f, 0.22f),
            anchoredPosition: new Vector2(0, -660), fontSize: 58);
        close.Entity.AddComponent<AutoplayHint>().priority = CharactersClosePriority;

        var menu = window.Entity.AddComponent<CharactersMenu>();
        menu.members = Members(world, MemberKinds);
        menu.memberUITemplate = CharacterItemTemplate;
        menu.memberUIRoot = list.Transform;
        menu.closeButton = close;
        menu.openButton = open;
        menu.canvasGroup = group;
        return menu;
    }

    /// <summary>One member of the characters menu: background, silhouette, its icon once available, the grey layer and the lock, the name.</summary>
    private static Entity BuildCharacterItem(World w)
    {
        var root = w.CreateEntity("Character Item");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(300, 360);
        var background = Ui.CreateImage("Background", root.Transform, new Vector2(300, 360), BuiltInSprites.Rounded, new Color(0.18f, 0.22f, 0.34f));
        background.Type = ImageType.Sliced;
        // Silhouette, available icon and grey layer share one size and offset, so they cover each
        // other exactly; move or resize them together. Their sprites are empty here, and the item
        // component receives the images.
        var icon = Ui.CreateImage("Icon", root.Transform, new Vector2(220, 220), null, new Color(0.14f, 0.15f, 0.19f), new Vector2(0, 40));
        var available = Ui.CreateImage("Available", root.Transform, new Vector2(220, 220), null, Color.White, new Vector2(0, 40));
        // Starts hidden, so a fresh item shows the locked look: silhouette, grey layer and lock.
        available.Entity.SetActive(false);
        var locked = Ui.CreateImage("Locked Layer", root.Transform, new Vector2(220, 220), null, new Color(0.75f, 0.77f, 0.82f, 0.9f), new Vector2(0, 40));
        var lockImage = Ui.CreateImage("Lock", root.Transform, new Vector2(100, 100), UpgradeIcons.LockName, Color.White, new Vector2(0, 30));
        var name = Ui.CreateText("Name", root.Transform, "", 44, new Vector2(280, 70), new Vector2(0, -130));
        var item = root.AddComponent<CharacterItemUI>();
        item.memberName = name;
        item.memberIcon = icon;
        item.background = background;
        item.LockImage = lockImage;
        item.LockedLayer = locked;
        item.availableImage = available;
        return root;
    }
}
