using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The player's comforts in the level scene: the pause window with its HUD button, the settings window
/// (also for the main menu: <see cref="BuildSettingsWindow"/>), keys for the level-up offers and the
/// finish windows' default buttons, the joystick kept off windows, and the first level's hint.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>Above the finish windows (30), below the ads (200), which pause the game themselves.</summary>
    public const int PauseSortOrder = 60;
    /// <summary>Above the finish windows' dim overlay, below the pause window.</summary>
    public const int FlyingCoinsSortOrder = 35;
    public const int HintSortOrder = 40;

    private static readonly Color WindowPanelColor = new(0.08f, 0.1f, 0.18f, 0.96f);
    private static readonly Color WindowButtonColor = new(0.3f, 0.36f, 0.5f);
    private static readonly Color WindowMainButtonColor = new(0.95f, 0.6f, 0.2f);

    private static void RegisterPauseTexts()
    {
        foreach (var text in InterfaceTexts.WindowTexts) InterfaceCharacters.Register(text);
    }

    /// <summary>
    /// Wires the pause window, the settings (also behind a button in the main menu's settings slot,
    /// when there is one) and the input comforts into a level scene being built.
    /// </summary>
    private static void AddPlayerComforts(World w, Canvas hud, UpgradeUI panel, FinishWindows windows, MainMenu? mainMenu)
    {
        RegisterPauseTexts();
        var canvas = Ui.CreateCanvas(w, "Pause Canvas", PauseSortOrder);
        var settings = BuildSettingsWindow(w, canvas.Transform);
        var menu = BuildPauseWindow(w, canvas.Transform, settings);
        menu.pauseButton = PauseButton(hud.Transform);
        if (mainMenu != null)
        {
            var open = Ui.CreateButton("Settings", mainMenu.SettingsSlot, new Vector2(120, 120), "设置", color: new Color(0f, 0f, 0f, 0.45f), fontSize: 36);
            open.OnClick.AddListener(settings.Open);
            // A small square: a longer word (English) shrinks to one line rather than breaking.
            if (open.Transform.Find("Label")?.Entity.GetComponent<Text>() is { } caption)
            {
                caption.Wrap = false;
                caption.AutoSize = true;
                caption.MinFontSize = 18f;
            }
            if (mainMenu.Menu.continueButton != null) mainMenu.Menu.continueButton.Entity.AddComponent<DefaultButton>();
        }

        panel.Entity.AddComponent<UpgradeOfferKeys>().upgradeUI = panel;
        // The plain claim first, then continue: a claimed reward leaves its button showing but done.
        var claim = windows.PlainClaim;
        var claimKey = claim.Entity.AddComponent<DefaultButton>();
        claimKey.priority = 2;
        claimKey.isAvailable = () => !claim.IsClaimed && !LevelRewardLedger.IsClaimedByOther(claim);
        foreach (var loader in windows.WinWindow.GetComponentsInChildren<GoNextLevelOnClick>(includeInactive: true))
            loader.Entity.AddComponent<DefaultButton>().priority = 1;
        foreach (var loader in windows.LoseWindow.GetComponentsInChildren<ReloadCurrentLevelOnClick>(includeInactive: true))
            loader.Entity.AddComponent<DefaultButton>().priority = 1;

        var stick = w.FindFirst<Joystick>();
        if (stick != null) w.CreateEntity("Joystick Gate").AddComponent<JoystickGate>().joystick = stick;
    }

    /// <summary>
    /// The settings window under <paramref name="parent"/> (a canvas or a stretched element), closed:
    /// sound, vibration, volume, full screen and language. Open it with <see cref="SettingsWindow.Open"/>.
    /// </summary>
    public static SettingsWindow BuildSettingsWindow(World w, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(parent);
        RegisterPauseTexts();
        using (w.Batch())
        {
            var root = Ui.CreateStretched("Settings Window", parent);
            root.Entity.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f); // takes the pointer from what lies under it
            var card = Ui.CreateImage("Card", root.Transform, new Vector2(900, 1240), BuiltInSprites.Rounded, WindowPanelColor);
            card.Type = ImageType.Sliced;
            Ui.CreateText("Title", card.Transform, "设置", 84, new Vector2(800, 120), new Vector2(0, 520));
            var window = root.Entity.AddComponent<SettingsWindow>();

            float y = 340;
            const float step = 175;
            var soundButton = Switch(card.Transform, "Sound", "声音", y, out var soundState, out var soundCross);
            var sound = soundButton.Entity.AddComponent<SoundSwitcher>();
            sound.audioButton = soundButton;
            sound.audioMixer = AudioSystem.Of(w).Mixer;
            sound.cross = soundCross;
            window.soundSwitcher = sound;
            window.soundState = soundState;

            y -= step;
            var vibrationButton = Switch(card.Transform, "Vibration", "振动", y, out var vibrationState, out var vibrationCross);
            var vibration = vibrationButton.Entity.AddComponent<VibrationSwitcher>();
            vibration.vibrationButton = vibrationButton;
            vibration.cross = vibrationCross;
            window.vibrationSwitcher = vibration;
            window.vibrationState = vibrationState;

            y -= step;
            RowLabel(card.Transform, "Volume", "音量", y);
            var slider = Ui.CreateSlider("Volume Slider", card.Transform, new Vector2(380, 80), new Color(0.95f, 0.6f, 0.2f), anchoredPosition: new Vector2(170, y));
            slider.Min = 0f;
            slider.Max = 1f;
            slider.SetValueWithoutNotify(PlayerSettings.For(w).Volume);
            window.volumeSlider = slider;

            y -= step;
            window.fullscreenButton = Switch(card.Transform, "Fullscreen", "全屏", y, out var fullscreenState, out _);
            window.fullscreenState = fullscreenState;

            y -= step;
            RowLabel(card.Transform, "Language", "语言", y);
            var languages = new Button[InterfaceTexts.All.Length];
            for (int i = 0; i < languages.Length; i++)
            {
                languages[i] = Ui.CreateButton("Language " + InterfaceTexts.All[i].Code, card.Transform, new Vector2(185, 100), InterfaceTexts.All[i].Name,
                    color: WindowButtonColor, anchoredPosition: new Vector2(75 + i * 200, y), fontSize: 40);
                InterfaceCharacters.Register(InterfaceTexts.All[i].Name);
            }
            window.languageButtons = languages;

            var back = Ui.CreateButton("Back", card.Transform, new Vector2(460, 130), "返回", color: WindowMainButtonColor, anchoredPosition: new Vector2(0, -500), fontSize: 56);
            back.Entity.AddComponent<DefaultButton>().priority = 10;
            Hint(back.Entity, ContinuePriority, once: false);
            window.backButton = back;
            root.Entity.SetActive(false);
            return window;
        }
    }

    /// <summary>A player who has not passed a level yet.</summary>
    private static bool IsNewPlayer(World w) => w.SaveStore.GetInt("PassedLevels", 0) == 0;

    private static void RowLabel(Transform card, string name, string caption, float y)
    {
        var label = Ui.CreateText(name + " Label", card, caption, 56, new Vector2(300, 100), new Vector2(-230, y));
        label.Alignment = TextAlignment.MiddleLeft;
    }

    /// <summary>A labelled on/off button of a settings row; the cross is a red strike over it, shown while off.</summary>
    private static Button Switch(Transform card, string name, string caption, float y, out Text state, out Entity cross)
    {
        RowLabel(card, name, caption, y);
        var button = Ui.CreateButton(name + " Button", card, new Vector2(240, 110), null, color: WindowButtonColor, anchoredPosition: new Vector2(170, y));
        state = Ui.CreateText("State", button.Transform, "开", 48, new Vector2(220, 90));
        var strike = Ui.CreateImage("Cross", button.Transform, new Vector2(250, 14), null, new Color(0.95f, 0.25f, 0.2f, 0.9f));
        strike.RaycastTarget = false;
        strike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.42f);
        cross = strike.Entity;
        cross.SetActive(false);
        return button;
    }

    private static PauseMenu BuildPauseWindow(World w, Transform canvas, SettingsWindow settings)
    {
        using (w.Batch())
        {
            var root = Ui.CreateStretched("Pause Window", canvas);
            root.Entity.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
            var card = Ui.CreateImage("Card", root.Transform, new Vector2(760, 1000), BuiltInSprites.Rounded, WindowPanelColor);
            card.Type = ImageType.Sliced;
            Ui.CreateText("Title", card.Transform, "暂停", 96, new Vector2(700, 140), new Vector2(0, 370));
            var menu = w.CreateEntity("Pause Menu", canvas).AddComponent<PauseMenu>();
            menu.window = root.Entity;
            menu.settings = settings;
            menu.resumeButton = WindowButton(card.Transform, "Resume", "继续", 160, WindowMainButtonColor);
            menu.resumeButton.Entity.AddComponent<DefaultButton>().priority = 5;
            Hint(menu.resumeButton.Entity, ContinuePriority, once: false);
            menu.settingsButton = WindowButton(card.Transform, "Settings", "设置", 0, WindowButtonColor);
            menu.restartButton = WindowButton(card.Transform, "Restart", "重新开始", -160, WindowButtonColor);
            menu.quitButton = WindowButton(card.Transform, "Quit", "退出游戏", -320, WindowButtonColor);
            return menu;
        }
    }

    private static Button WindowButton(Transform card, string name, string caption, float y, Color color) =>
        Ui.CreateButton(name, card, new Vector2(520, 130), caption, color: color, anchoredPosition: new Vector2(0, y), fontSize: 56);

    /// <summary>The HUD's pause button, top centre between the level and the money.</summary>
    private static Button PauseButton(Transform hud)
    {
        var button = Ui.CreateButton("Pause", hud, new Vector2(96, 90), null, color: new Color(0f, 0f, 0f, 0.35f),
            anchoredPosition: new Vector2(0, -70), anchor: new Vector2(0.5f, 1f));
        for (int i = 0; i < 2; i++)
        {
            var bar = Ui.CreateImage("Bar " + (i + 1), button.Transform, new Vector2(14, 46), null, Color.White, new Vector2(i == 0 ? -13 : 13, 0));
            bar.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>
    /// For a new player (no level passed yet) the first level shows the one-line hint and a hand that
    /// shows the drag. When the level opens on the main menu the hint comes as the level starts and
    /// goes at the first steering; without a menu the level waits on it as a tap-to-start screen.
    /// Returns whether it was added.
    /// </summary>
    private static bool AddFirstLevelHint(World w)
    {
        if (!IsNewPlayer(w)) return false;
        var machine = w.FindFirst<GameStateMachine>();
        if (machine == null) return false;
        var canvas = Ui.CreateCanvas(w, "Tutorial", HintSortOrder);
        if (machine._startState == CommonGameState.Menu)
        {
            var hint = canvas.Entity.AddComponent<DragHint>();
            hint.joystick = w.FindFirst<Joystick>();
            hint.content = Ui.CreateStretched("Hint Content", canvas.Transform).Entity;
            HintLineAndHand(hint.content.Transform);
            return true;
        }
        // Waits paused until the first press.
        if (machine._startState != CommonGameState.Running) return false;
        machine._startState = CommonGameState.Menu;
        canvas.Entity.AddComponent<Tutorial>();
        // The whole screen takes the first press (a clear, invisible target, also for the built-in player).
        var tap = Ui.CreateStretched("Tap Area", canvas.Transform).Entity.AddComponent<Image>();
        tap.Color = new Color(0f, 0f, 0f, 0f);
        Hint(tap.Entity, ContinuePriority, once: true);
        HintLineAndHand(canvas.Transform);
        return true;
    }

    private static void HintLineAndHand(Transform parent)
    {
        var line = Ui.CreateImage("Hint", parent, new Vector2(860, 130), BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.5f),
            new Vector2(0, 360), new Vector2(0.5f, 0f));
        line.Type = ImageType.Sliced;
        line.RaycastTarget = false;
        Ui.CreateText("Text", line.Transform, "拖动屏幕移动小队", 60, new Vector2(820, 110));
        var hand = Ui.CreateImage("Hand", parent, new Vector2(150, 150), BuiltInSprites.Finger, null, new Vector2(0, 560), new Vector2(0.5f, 0f));
        hand.PreserveAspect = true;
        hand.RaycastTarget = false;
        hand.Entity.AddComponent<HintSwipe>();
    }
}
