namespace Vandrel.Engine;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders): interactable or not, with a
/// target graphic tinted by state. A control is interactable when its own flag is set and no
/// canvas group above it says otherwise. Tints fade in real time, so they work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _autoTarget;
    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _tintStarted;

    public bool Interactable = true;
    /// <summary>The graphic tinted by state; null uses the first graphic on the same entity.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Seconds of real time a tint takes to change; 0 changes at once.</summary>
    public float FadeDuration = 0.1f;

    /// <summary>The pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }
    /// <summary>A press started on the control and has not been released.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>The control's rectangle, when it has one.</summary>
    public UiRect? Rect => GetComponent<UiRect>();

    public Graphic? Target => TargetGraphic ?? (_autoTarget.IsAlive() ? _autoTarget : _autoTarget = GetComponent<Graphic>());

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableInHierarchy(Entity);

    public SelectableState CurrentState =>
        !IsInteractable() ? SelectableState.Disabled :
        IsPointerDown && IsPointerInside ? SelectableState.Pressed :
        IsPointerInside ? SelectableState.Highlighted : SelectableState.Normal;

    private Color ColorFor(SelectableState state) => state switch
    {
        SelectableState.Highlighted => HighlightedColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    protected internal override void OnEnabled() => UpdateTint(instant: true);

    protected internal override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _tintStarted = false;
        var target = Target;
        if (target != null) target.Tint = Color.White;
    }

    protected internal override void OnUpdate() => UpdateTint(instant: false);

    private void UpdateTint(bool instant)
    {
        var target = Target;
        if (target == null) return;
        var want = ColorFor(CurrentState);
        if (!_tintStarted || instant || FadeDuration <= 0f)
        {
            _fadeFrom = _fadeTo = want;
            _fadeElapsed = 0;
            _tintStarted = true;
            target.Tint = want;
            return;
        }
        if (want != _fadeTo)
        {
            _fadeFrom = target.Tint;
            _fadeTo = want;
            _fadeElapsed = 0;
        }
        if (target.Tint == _fadeTo) return;
        _fadeElapsed += World.Time.UnscaledDeltaTime;
        target.Tint = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / FadeDuration);
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks from code (an automatic player): raises <see cref="OnClick"/> when interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; the checkmark shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off, through its tint.</summary>
    public Graphic? Checkmark;
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateCheckmark(); return; }
        _isOn = value;
        UpdateCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark != null) Checkmark.Tint = Checkmark.Tint.WithAlpha(_isOn ? 1f : 0f);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
