namespace Kestrow.Platform;

/// <summary>INTEGRATION SEAM: tween engine operations that work on many tweens at once.</summary>
public interface ITweenService
{
    /// <summary>Kills, without completing, every tween whose target is <paramref name="target"/>.</summary>
    void KillTweensOf(object target);

    /// <summary>Kills every tween and resets the engine.</summary>
    void KillAll();
}
