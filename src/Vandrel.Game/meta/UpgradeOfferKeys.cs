using Vandrel.Engine;

/// <summary>Keys 1, 2 and 3 pick the level-up panel's first, second and third offer while the panel shows.</summary>
public class UpgradeOfferKeys : Component
{
    public UpgradeUI? upgradeUI;

    private static readonly Key[] Keys = { Key.Alpha1, Key.Alpha2, Key.Alpha3 };

    protected override void OnCreate() => upgradeUI ??= Entity.GetComponent<UpgradeUI>();

    protected override void OnUpdate()
    {
        if (upgradeUI == null || !upgradeUI.IsShown) return;
        var buttons = upgradeUI.GetButtons();
        var input = World.Input;
        for (int i = 0; i < buttons.Length && i < Keys.Length; i++)
        {
            if (!input.GetKeyDown(Keys[i])) continue;
            // Through the interface, so a window over the panel (the pause window, an ad) keeps it from acting.
            if (buttons[i] != null && buttons[i].Entity.ActiveInHierarchy) UiSystem.For(World).Click(buttons[i].Entity);
            return;
        }
    }
}
