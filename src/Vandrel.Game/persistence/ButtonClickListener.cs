using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// Base of the level flow's button actions: while enabled, a click of the interface <see cref="Button"/>
/// on the same entity runs <see cref="OnClick"/>. Code (an automatic player, a test) may call
/// <see cref="OnClick"/> directly.
/// </summary>
public abstract class ButtonClickListener : SmartScript
{
    private Button? _button;
    private Action? _onClick;

    /// <summary>The button on this entity, when it has one.</summary>
    protected Button? Button => _button;

    public abstract void OnClick();

    protected override void OnEnabled()
    {
        _button = Entity.GetComponent<Button>();
        _button?.OnClick.AddListener(_onClick ??= OnClick);
    }

    protected override void OnDisabled()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }
}
