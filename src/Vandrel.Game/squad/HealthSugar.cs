using Kestrow.Gameplay;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Kills an entity by damage through its <see cref="Health"/>, after a delay; an entity without one is destroyed.</summary>
public static class HealthSugar
{
    /// <summary>
    /// Looks for a <see cref="Health"/> on <paramref name="target"/> (and with <paramref name="checkHierarchy"/>
    /// on its descendants, then its ancestors). With one, after <paramref name="delay"/> seconds of real time
    /// it takes damage equal to its maximum, <paramref name="killer"/> as attacker; without, the target is
    /// destroyed after <paramref name="delay"/> seconds.
    /// </summary>
    public static void Kill(Entity target, Entity? killer, float delay = 0f, bool checkHierarchy = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var health = target.GetComponent<Health>();
        if (health == null && checkHierarchy)
            health = target.GetComponentInChildren<Health>() ?? target.GetComponentInParent<Health>();
        if (health == null)
        {
            target.World.Destroy(target, delay);
            return;
        }
        GameplaySugar.AfterCall(delay, () =>
        {
            if (!health.IsAlive() || health.Entity.IsDestroyed) return;
            health.ApplyDamage(killer, health.MaxPoints);
        });
    }

    public static void KillSelf(Entity target, float delay = 0f, bool checkHierarchy = false) =>
        Kill(target, target, delay, checkHierarchy);
}
