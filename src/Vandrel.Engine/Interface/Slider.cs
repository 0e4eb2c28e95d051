using System.Numerics;

namespace Vandrel.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> shown by a fill and a handle, and set by
/// pressing or dragging along the slider. <see cref="OnValueChanged"/> is raised on real changes only.
/// </summary>
/// <remarks>
/// The fill's anchors span from the start to the value (a filled image instead gets its fill amount);
/// the handle's anchors sit at the value. The pointer is measured along the handle's parent (or
/// the fill's parent, or the slider itself).
/// </remarks>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UiRect? FillRect;
    public UiRect? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Min
    {
        get => _min;
        set { Check(value, "minimum"); _min = value; Set(_value, notify: true, force: true); }
    }

    public float Max
    {
        get => _max;
        set { Check(value, "maximum"); _max = value; Set(_value, notify: true, force: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true, force: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between <see cref="Min"/> and <see cref="Max"/> (0 when they are equal).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Check(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), v, $"Slider '{Entity?.Name}' needs a finite {what}.");
    }

    private void Set(float value, bool notify, bool force = false)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Slider '{Entity?.Name}' cannot take NaN as its value.");
        float v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value)
        {
            if (force) UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (FillRect.IsAlive())
        {
            var image = FillRect!.GetComponent<Image>();
            if (image != null && image.Type == ImageType.Filled) image.FillAmount = n;
            else
            {
                var lo = Vector2.Zero;
                var hi = Vector2.One;
                if (vertical) { if (reverse) lo.Y = 1 - n; else hi.Y = n; }
                else { if (reverse) lo.X = 1 - n; else hi.X = n; }
                FillRect.AnchorMin = lo;
                FillRect.AnchorMax = hi;
            }
        }
        if (HandleRect.IsAlive())
        {
            float at = reverse ? 1 - n : n;
            HandleRect!.AnchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            HandleRect.AnchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromScreenPoint(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromScreenPoint(eventData.Position);
    }

    /// <summary>Sets the value from where a screen point falls along the slider's track.</summary>
    public void SetFromScreenPoint(Vector2 screen)
    {
        var track = HandleRect.IsAlive() && HandleRect!.Transform.Parent != null ? HandleRect.Transform.Parent.Entity
                  : FillRect.IsAlive() && FillRect!.Transform.Parent != null ? FillRect.Transform.Parent.Entity
                  : Entity;
        if (!UiLayout.TryResolve(track, out var node) || !node.ScreenToLocal(screen, out var local)) return;
        var min = node.RectMin;
        var size = node.Size;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float extent = vertical ? size.Y : size.X;
        if (extent <= 0) return;
        float t = vertical ? (local.Y - min.Y) / extent : (local.X - min.X) / extent;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = t;
    }
}
