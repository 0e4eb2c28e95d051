namespace Kestrow.Common;

/// <summary>Which of the frame's calls a component acts in.</summary>
public enum UpdateType
{
    EveryFrame = 0,
    EveryPhysicsStep = 1,
    AfterEveryFrame = 2,
}
