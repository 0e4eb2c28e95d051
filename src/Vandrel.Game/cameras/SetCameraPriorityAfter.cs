using System.Collections;
using Vandrel.Engine;

/// <summary>Gives the virtual camera on its entity the priority <see cref="_priority"/> once <see cref="_after"/> seconds of game time have passed since the scene started.</summary>
public class SetCameraPriorityAfter : Component
{
    public int _priority;
    public float _after;

    protected override void OnStart() => StartRoutine(SetLater());

    private IEnumerator SetLater()
    {
        yield return new WaitSeconds(_after);
        CameraPriority.Set(this, _priority);
    }
}
