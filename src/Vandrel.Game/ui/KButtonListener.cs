using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>Base of game code that answers the click of the <see cref="KButton"/> on its entity while enabled.</summary>
public abstract class KButtonListener : SmartScript
{
    private Action? _onClick;

    protected KButton? Button { get; private set; }

    public abstract void OnClick();

    protected override void OnEnabled()
    {
        Button = Get<KButton>();
        if (Button == null)
        {
            World.Log.Error($"{GetType().Name} on '{Entity.Name}' has no KButton on its entity to listen to.");
            return;
        }
        Button.Clicked.AddListener(_onClick ??= OnClick);
    }

    protected override void OnDisabled()
    {
        if (Button != null && _onClick != null) Button.Clicked.RemoveListener(_onClick);
    }
}
