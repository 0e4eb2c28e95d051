using System.Numerics;
using Vandrel.Engine;

/// <summary>One offer button of the level-up panel: its icon, its text and the button itself.</summary>
public class UpgradeButtonUI : Component
{
    public const float PunchStrength = 0.2f;
    public const float PunchDuration = 0.4f;

    public Image? upgradeIcon;
    public Text? upgradeText;
    public Button? upgradeButton;

    private Action? _punch;

    public Button? UpgradeButton => upgradeButton;

    /// <summary>Shows an offer: the icon's sprite and the label's text.</summary>
    public void InitButtonUI(string? icon, string? text)
    {
        if (upgradeIcon != null) upgradeIcon.Sprite = icon;
        if (upgradeText != null) upgradeText.Value = text ?? "";
    }

    protected override void OnEnabled()
    {
        // Added at run time, so the panel's clearing before each showing removes it with the old offer.
        upgradeButton?.OnClick.AddListener(_punch ??= Punch);
    }

    private void Punch() =>
        World.Tweens.PunchScale(Transform, new Vector3(PunchStrength), PunchDuration, vibrato: 1f, elasticity: 1f);
}
