using Vandrel.Engine;

/// <summary>
/// The settings button that mutes and unmutes the master volume: the choice (0 dB or −80 dB) is kept in
/// the preference store under "MasterVolume" and given to the mixer; the cross shows while muted.
/// </summary>
public class SoundSwitcher : Component
{
    public const string MasterVolume = "MasterVolume";
    public const float Mute = -80f;

    public AudioMixer? audioMixer;
    public Button? audioButton;
    /// <summary>The entity shown while muted.</summary>
    public Entity? cross;

    protected override void OnCreate()
    {
        audioButton?.OnClick.AddListener(SwitchSound);
        UpdateCross();
    }

    protected override void OnStart() => audioMixer?.SetFloat(MasterVolume, Saved);

    public void SwitchSound()
    {
        float value = Saved == 0f ? Mute : 0f;
        World.Preferences.SetFloat(MasterVolume, value);
        audioMixer?.SetFloat(MasterVolume, value);
        UpdateCross();
    }

    private float Saved => World.Preferences.GetFloat(MasterVolume, 0f);

    private void UpdateCross()
    {
        if (cross.IsAlive()) cross!.SetActive(Saved == Mute);
    }
}
