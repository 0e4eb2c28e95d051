using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Keeps the finish windows closed until the level ends, then opens the win or the lose window after its real-time delay.</summary>
public class GameFinishWindowsSwitcher : GameStateMachineUser
{
    public Entity? _winWindow;
    public Entity? _loseWindow;

    private Action? _openWin;
    private Action? _openLose;

    /// <remarks>Registers only its two windows, not the nine state callbacks of the base.</remarks>
    protected override void OnEnabled()
    {
        _winWindow.Off();
        _loseWindow.Off();
        On<WinState>(_openWin ??= OpenWinWindow);
        On<LoseState>(_openLose ??= OpenLoseWindow);
    }

    private void OpenWinWindow() => _winWindow.On(Settings.winWindowOpenDelay);

    private void OpenLoseWindow() => _loseWindow.On(Settings.loseWindowOpenDelay);

    private static readonly UISettings Defaults = new();
    private static UISettings Settings => UISettings.Instance ?? Defaults;
}
