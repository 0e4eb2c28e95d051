/*
 * Enabling records where the face and the base sit and subscribes to the pointer events; a press
 * or release then writes one of those two recorded places to the face and the text and toggles the
 * base's entity.
 */
using System.Numerics;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>A two-layer button: while pressed its face (and its text) drops onto the base's place and the base hides.</summary>
public class SpriteButton : KButton
{
    public UiRect? foreground;
    public UiRect? background;
    public Text? text;
    /// <summary>
    /// Overwritten on enabling if there is a foreground; otherwise the value set here stays and
    /// still places the text.
    /// </summary>
    public Vector3 releasePosition;
    public Vector3 pressPosition;
    public UiRect? textRect;
    private Action? _pressed, _released;

    protected override void OnEnabled()
    {
        if (foreground != null) releasePosition = new Vector3(foreground.AnchoredPosition, 0f);
        if (background != null) pressPosition = new Vector3(background.AnchoredPosition, 0f);
        if (text != null) textRect = text.Rect;
        // The delegate is kept in a field so that OnDisabled removes the same instance that was
        // added.
        PointerDown.AddListener(_pressed ??= SetPressed);
        PointerUp.AddListener(_released ??= SetReleased);
    }

    protected override void OnDisabled()
    {
        if (_pressed != null) PointerDown.RemoveListener(_pressed);
        if (_released != null) PointerUp.RemoveListener(_released);
    }

    public void SetPressed()
    {
        // Places are absolute, so repeated presses don't add up: with the face at y 8 and the base
        // at y 0, a press gives 0 and a release 8.
        if (foreground != null) foreground.AnchoredPosition = new Vector2(pressPosition.X, pressPosition.Y);
        background?.Entity.SetActive(false);
        if (textRect != null) textRect.AnchoredPosition = new Vector2(pressPosition.X, pressPosition.Y);
    }

    public void SetReleased()
    {
        if (foreground != null) foreground.AnchoredPosition = new Vector2(releasePosition.X, releasePosition.Y);
        background?.Entity.SetActive(true);
        // The text takes the face's recorded place, as none is recorded for the text itself.
        if (textRect != null) textRect.AnchoredPosition = new Vector2(releasePosition.X, releasePosition.Y);
    }
}
