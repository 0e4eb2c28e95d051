using Kestrow.Core;

/// <summary>Gives the virtual camera on its entity the priority <see cref="_priority"/> when the level is won.</summary>
public class SetCameraPriorityOnGameWin : GameStateMachineUser
{
    public int _priority;

    public override void OnGameWin() => CameraPriority.Set(this, _priority);
}
