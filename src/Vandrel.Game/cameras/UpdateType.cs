namespace Kestrow.Common;

/// <summary>In which per-frame call a component does its work: every frame, every physics step or after every frame.</summary>
public enum UpdateType
{
    EveryFrame = 0,
    EveryPhysicsStep = 1,
    AfterEveryFrame = 2,
}
