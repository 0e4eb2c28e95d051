/// <summary>A state slot of a player state machine; every operation does nothing. Nothing in the game drives it.</summary>
public class PlayerState
{
    public virtual void Enter() { }
    public virtual void HandleInput() { }
    public virtual void LogicUpdate() { }
    public virtual void PhysicsUpdate() { }
    public virtual void Exit() { }
}

/// <summary>A scene component with no behaviour of its own, kept for scenes that carry it.</summary>
public class PlayerStateMachine : Vandrel.Engine.Component { }
