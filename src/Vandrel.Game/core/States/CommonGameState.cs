namespace Kestrow.Core;

/// <summary>The state a <see cref="GameStateMachine"/> pushes before its first frame.</summary>
public enum CommonGameState
{
    None = 0,
    Running = 1,
    Menu = 2,
}
