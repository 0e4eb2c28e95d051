using Kestrow.Core;

/// <summary>Gives the virtual camera on its entity the priority <see cref="_priority"/> when the game runs.</summary>
public class SetCameraPriorityOnGameRun : GameStateMachineUser
{
    public int _priority;

    public override void OnGameRun() => CameraPriority.Set(this, _priority);
}
