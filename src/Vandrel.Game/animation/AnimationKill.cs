using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>
/// How a finished animation removes its target: <c>HealthSugar.KillSelf(target, delay, false)</c>, which
/// deals full damage through the target's health when it has one and destroys it otherwise.
/// </summary>
/// <remarks>
/// INTEGRATION SEAM: the health code lives in squad/; until it is merged here this takes the "no health"
/// path, destroying the target after <c>delay</c> seconds of game time. Replace the body with the
/// <c>HealthSugar.KillSelf</c> call when both are on one branch.
/// </remarks>
internal static class AnimationKill
{
    public static void KillSelf(Entity target, float delay)
    {
        if (!target.IsAlive()) return;
        target.World.Destroy(target, delay);
    }
}
