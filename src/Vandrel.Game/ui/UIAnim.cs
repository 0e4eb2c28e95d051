using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>
/// A small interface animation of a <see cref="KButton"/>'s entity: <see cref="Positive"/> on press (or
/// hover in), <see cref="Negative"/> on release (or hover out), while enabled.
/// </summary>
public abstract class UIAnim : SmartScript
{
    public UIEvent eventType;
    /// <summary>Seconds.</summary>
    public float duration = 0.2f;
    private KButton? _button;
    private Action? _positive, _negative;

    public abstract void Positive();
    public abstract void Negative();

    protected override void OnEnabled()
    {
        _button = Get<KButton>();
        if (_button == null)
        {
            World.Log.Error($"{GetType().Name} on '{Entity.Name}' has no KButton on its entity.");
            return;
        }
        _positive ??= Positive;
        _negative ??= Negative;
        if (eventType == UIEvent.Click)
        {
            _button.PointerDown.AddListener(_positive);
            _button.PointerUp.AddListener(_negative);
        }
        else
        {
            _button.MouseEnter.AddListener(_positive);
            _button.MouseExit.AddListener(_negative);
        }
    }

    protected override void OnDisabled()
    {
        if (_button == null || _positive == null || _negative == null) return;
        _button.PointerDown.RemoveListener(_positive);
        _button.PointerUp.RemoveListener(_negative);
        _button.MouseEnter.RemoveListener(_positive);
        _button.MouseExit.RemoveListener(_negative);
    }
}
