using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The settings window: sound and vibration (through their switchers), the volume slider, full screen
/// and the interface language. Opened from the pause window or the main menu; its back button (or
/// Escape) closes it and tells the opener.
/// </summary>
public class SettingsWindow : Component
{
    public SoundSwitcher? soundSwitcher;
    public VibrationSwitcher? vibrationSwitcher;
    public Text? soundState;
    public Text? vibrationState;
    public Slider? volumeSlider;
    public Button? fullscreenButton;
    public Text? fullscreenState;
    public Button? backButton;
    /// <summary>One button per language of <see cref="InterfaceTexts.All"/>, in that order.</summary>
    public Button[] languageButtons = Array.Empty<Button>();

    public static readonly Color Selected = new(0.95f, 0.6f, 0.2f);
    public static readonly Color NotSelected = new(0.3f, 0.36f, 0.5f);

    /// <summary>Raised after the window closed.</summary>
    public event Action? Closed;

    public bool IsOpen => Entity.ActiveSelf;

    protected override void OnCreate()
    {
        volumeSlider?.OnValueChanged.AddListener(v => PlayerSettings.For(World).Volume = v);
        fullscreenButton?.OnClick.AddListener(() => PlayerSettings.For(World).Fullscreen = !PlayerSettings.For(World).Fullscreen);
        backButton?.OnClick.AddListener(Close);
        for (int i = 0; i < languageButtons.Length && i < InterfaceTexts.All.Length; i++)
        {
            var code = InterfaceTexts.All[i].Code;
            languageButtons[i].OnClick.AddListener(() => PlayerSettings.For(World).Language.Set(code));
        }
    }

    public void Open()
    {
        Entity.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!Entity.ActiveSelf) return;
        Entity.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.GamepadB))
        {
            Close();
            return;
        }
        Refresh();
    }

    /// <summary>Shows what is stored (another window, or F11, may have changed it).</summary>
    private void Refresh()
    {
        var settings = PlayerSettings.For(World);
        var prefs = World.Preferences;
        if (soundState != null) soundState.Value = OnOff(prefs.GetFloat(SoundSwitcher.MasterVolume, 0f) != SoundSwitcher.Mute);
        if (vibrationState != null) vibrationState.Value = OnOff(KHaptic.IsVibrationOn(World));
        if (fullscreenState != null) fullscreenState.Value = OnOff(settings.Fullscreen);
        if (volumeSlider != null && !volumeSlider.IsPointerDown) volumeSlider.SetValueWithoutNotify(settings.Volume);
        var current = settings.Language.Current;
        for (int i = 0; i < languageButtons.Length && i < InterfaceTexts.All.Length; i++)
        {
            if (languageButtons[i].TargetGraphic is { } g)
                g.Color = ReferenceEquals(InterfaceTexts.All[i], current) ? Selected : NotSelected;
        }
    }

    private static string OnOff(bool on) => on ? "开" : "关";
}
