namespace Kestrow.Animations;

/// <summary>When an animation's tween advances within the frame.</summary>
public enum UpdateType
{
    Normal = 0,
    Late = 1,
    Fixed = 2,
    Manual = 3,
}
