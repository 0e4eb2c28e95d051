namespace Kestrow.Animations;

/// <summary>Whether an animation plays by itself when enabled or only when played by script.</summary>
public enum AnimationPlayMode
{
    PlayOnEnable = 0,
    PlayByScript = 1,
}
