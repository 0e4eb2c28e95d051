using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// The framework's button: turns the pointer events of its interface element into authorable events, and
/// dims every graphic below it while it is not interactive. A button that is not interactive raises nothing.
/// </summary>
public class KButton : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [ThreadStatic] private static List<Graphic>? _graphics;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<Graphic> Graphics => _graphics ??= new();

    public UiEvent Clicked { get; } = new();
    public UiEvent PointerDown { get; } = new();
    public UiEvent PointerUp { get; } = new();
    public UiEvent MouseEnter { get; } = new();
    public UiEvent MouseExit { get; } = new();

    /// <summary>Alpha of the button's graphics while it is not interactive.</summary>
    public float _disabledAlpha = 0.7f;
    /// <summary>Raise <see cref="Clicked"/> on pointer down instead of on click.</summary>
    public bool _clickIsPointerDown;
    public bool _isInteractive = true;

    /// <summary>Setting a new value sets every graphic below the button (inactive ones too) to alpha 1 or <see cref="_disabledAlpha"/> at once.</summary>
    public bool IsInteractive
    {
        get => _isInteractive;
        set
        {
            if (value != _isInteractive) SetGraphicsAlpha(value ? 1f : _disabledAlpha);
            _isInteractive = value;
        }
    }

    public void SetPointerDownAsClick() => _clickIsPointerDown = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isInteractive && !_clickIsPointerDown) Clicked.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_isInteractive) return;
        PointerDown.Invoke();
        if (_clickIsPointerDown) Clicked.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isInteractive) PointerUp.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (_isInteractive) MouseEnter.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_isInteractive) MouseExit.Invoke();
    }

    private void SetGraphicsAlpha(float alpha)
    {
        Graphics.Clear();
        Entity.GetComponentsInChildren(Graphics, includeInactive: true);
        for (int i = 0; i < Graphics.Count; i++) Graphics[i].Alpha = alpha;
        Graphics.Clear();
    }
}
