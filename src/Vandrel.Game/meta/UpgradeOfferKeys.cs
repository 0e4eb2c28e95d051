using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Keys for the level-up panel while it shows: 1, 2 and 3 pick the first, second and third offer; the
/// gamepad's stick (or the arrow keys) moves a highlight between the offers, and Enter, Space or the
/// gamepad's A pick the highlighted one (the first when the panel opens).
/// </summary>
public class UpgradeOfferKeys : Component
{
    public UpgradeUI? upgradeUI;
    /// <summary>How much larger the highlighted offer is drawn.</summary>
    public float focusScale = 1.08f;

    private static readonly Key[] Keys = { Key.Alpha1, Key.Alpha2, Key.Alpha3 };

    private int _focus;
    private bool _wasShown;
    private bool _stickCentred = true;

    public int Focus => _focus;

    protected override void OnCreate() => upgradeUI ??= Entity.GetComponent<UpgradeUI>();

    protected override void OnUpdate()
    {
        if (upgradeUI == null) return;
        var buttons = upgradeUI.GetButtons();
        if (!upgradeUI.IsShown)
        {
            if (_wasShown) Highlight(buttons, -1);
            _wasShown = false;
            return;
        }
        if (!_wasShown)
        {
            _wasShown = true;
            _focus = 0;
        }

        var input = World.Input;
        for (int i = 0; i < buttons.Length && i < Keys.Length; i++)
        {
            if (!input.GetKeyDown(Keys[i])) continue;
            Pick(buttons, i);
            return;
        }

        int step = 0;
        if (input.GetKeyDown(Key.Left)) step = -1;
        if (input.GetKeyDown(Key.Right)) step = 1;
        float x = input.LeftStick.X;
        if (MathF.Abs(x) < 0.3f) _stickCentred = true;
        else if (_stickCentred && MathF.Abs(x) > 0.6f)
        {
            _stickCentred = false;
            step = x > 0 ? 1 : -1;
        }
        if (step != 0) _focus = NextShown(buttons, _focus, step);
        if (!Shown(buttons, _focus)) _focus = NextShown(buttons, _focus, 1);
        Highlight(buttons, _focus);

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA)) Pick(buttons, _focus);
    }

    private void Pick(UpgradeButtonUI[] buttons, int index)
    {
        // Through the interface, so a window over the panel (the pause window, an ad) keeps it from acting.
        if (Shown(buttons, index)) UiSystem.For(World).Click(buttons[index].Entity);
    }

    private static bool Shown(UpgradeButtonUI[] buttons, int i) =>
        (uint)i < (uint)buttons.Length && buttons[i] != null && buttons[i].Entity.ActiveInHierarchy;

    private static int NextShown(UpgradeButtonUI[] buttons, int from, int step)
    {
        for (int n = 1; n <= buttons.Length; n++)
        {
            int i = ((from + step * n) % buttons.Length + buttons.Length) % buttons.Length;
            if (Shown(buttons, i)) return i;
        }
        return from;
    }

    private void Highlight(UpgradeButtonUI[] buttons, int focus)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].Transform.LocalScale = new Vector3(i == focus ? focusScale : 1f);
    }
}
