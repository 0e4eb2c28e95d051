/*
 * Collects a short code from the keyboard while focused. A click on the area's button sets the
 * focus, OnUpdate edits the text from the keys pressed in that frame, and Show writes it to the
 * label. PayPanel reads the text field directly when a gift code is exchanged.
 */
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A one-line text input for codes: clicking it takes the keyboard; letters and digits are typed in capitals,
/// Backspace deletes, Enter or a click elsewhere lets go.
/// </summary>
public class TextInputField : SmartScript
{
    public string text = "";
    public int maxLength = 20;
    public Button? area;
    public Text? label;
    public string placeholder = "";

    private bool _focused;

    protected override void OnCreate()
    {
        area ??= Entity.GetComponent<Button>();
        area?.OnClick.AddListener(() => _focused = true);
        Show();
    }

    public bool IsFocused => _focused;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!_focused) return;
        // A press that hits nothing, or another entity on top, drops the focus; a press on the
        // field itself keeps it.
        if (input.PointerPressed && area != null && UiSystem.For(World).RaycastTop(input.PointerPosition)?.Entity != area.Entity) _focused = false;
        if (input.GetKeyDown(Key.Enter)) _focused = false;
        bool changed = false;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }
        // Relies on Key listing A to Z and then Alpha0 to Alpha9 without gaps: Key.C gives 'A' + 2
        // = 'C', and Alpha7 gives '7'. The length is tested before each key, so several keys in
        // one frame cannot pass maxLength.
        for (var k = Key.A; k <= Key.Alpha9 && text.Length < maxLength; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            text += k <= Key.Z ? (char)('A' + (k - Key.A)) : (char)('0' + (k - Key.Alpha0));
            changed = true;
        }
        if (changed || input.PointerPressed) Show();
    }

    private void Show()
    {
        if (label == null) return;
        label.Value = text.Length > 0 ? text + (_focused ? "|" : "") : (_focused ? "|" : placeholder);
    }
}
