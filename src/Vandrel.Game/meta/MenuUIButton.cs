using System.Numerics;
using Vandrel.Engine;

/// <summary>One purchasable permanent upgrade of the main menu: its button, price label and level label.</summary>
public class MenuUIButton : Component
{
    public const float PunchStrength = 0.2f;
    public const float PunchDuration = 0.4f;

    public Button? button;
    public Text? priceText;
    public Text? levelText;

    private Action? _punch;

    public Button? Button => button;
    public Text? PriceText => priceText;
    public Text? LevelText => levelText;

    protected override void OnEnabled()
    {
        if (button == null) return;
        _punch ??= Punch;
        // Once per enabling, not once more each time.
        button.OnClick.RemoveListener(_punch);
        button.OnClick.AddListener(_punch);
    }

    private void Punch()
    {
        // A quick second tap starts from the resting scale, not from the middle of the first punch.
        World.Tweens.Kill(Transform, complete: true);
        World.Tweens.PunchScale(Transform, new Vector3(PunchStrength), PunchDuration, vibrato: 1f, elasticity: 1f);
    }
}
