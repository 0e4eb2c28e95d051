using Vandrel.Engine;

/// <summary>A clip set shared by members and enemies. Members use Idle, RunWithRifle, RunForward and the dances; enemies UnarmedRun and Death.</summary>
public class Animations
{
    public string name = nameof(Animations);
    public AnimationClip? Idle;
    public AnimationClip? Death;
    public AnimationClip? UnarmedRun;
    public AnimationClip? RunWithRifle;
    public AnimationClip? RunWithDouble;
    public AnimationClip? RunForward;
    public AnimationClip? RunBackwards;
    public AnimationClip? RunLeft;
    public AnimationClip? RunRight;
    public AnimationClip? HoldPistol;
    public AnimationClip? HoldRifle;
    public AnimationClip? HoldGrenadeLauncher;
    public AnimationClip? HoldShotgun;
    public AnimationClip[] DanceAnimations = Array.Empty<AnimationClip>();
}
