using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Deactivates its own entity at once when the chosen game state comes.</summary>
public class SwitchOff : GameStateMachineUser
{
    /// <summary>The moment this component switches its entity off.</summary>
    public enum GameState
    {
        Running = 0,
        Win = 1,
        Lose = 2,
        GameFinish = 3,
    }

    public GameState _on;

    public override void OnGameRun() => DisableIf(GameState.Running);
    public override void OnGameWin() => DisableIf(GameState.Win);
    public override void OnGameLose() => DisableIf(GameState.Lose);
    public override void OnGameFinish() => DisableIf(GameState.GameFinish);

    private void DisableIf(GameState s)
    {
        if (s == _on) Entity.Off(canBeNull: true);
    }
}
