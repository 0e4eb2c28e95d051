using Vandrel.Engine;

/// <summary>
/// The settings button that switches vibration: the preference "Vibration" toggles between 0 (on, the
/// default) and 1 (off, the cross shown). <c>KHaptic</c> respects it.
/// </summary>
public class VibrationSwitcher : Component
{
    public const string Vibration = "Vibration";

    public Button? vibrationButton;
    /// <summary>The entity shown while vibration is off.</summary>
    public Entity? cross;

    protected override void OnCreate()
    {
        vibrationButton?.OnClick.AddListener(SwitchVibration);
        UpdateCross();
    }

    public void SwitchVibration()
    {
        float value = World.Preferences.GetFloat(Vibration, 0f) == 0f ? 1f : 0f;
        World.Preferences.SetFloat(Vibration, value);
        // Applying it is KHaptic's check of the same preference on every request.
        UpdateCross();
    }

    private void UpdateCross()
    {
        if (cross.IsAlive()) cross!.SetActive(World.Preferences.GetFloat(Vibration, 0f) == 1f);
    }
}
