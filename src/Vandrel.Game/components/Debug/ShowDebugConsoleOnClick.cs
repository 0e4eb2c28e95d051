using Kestrow.Platform;
using Kestrow.UI;

namespace Kestrow;

/// <summary>A button that opens the debug console overlay.</summary>
public class ShowDebugConsoleOnClick : KButtonListener
{
    public override void OnClick() => DebugConsole.Of(World).Open();
}
