using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// An enemy that explodes once on contact, hurting everything with health in its blast sensor. Killed by the
/// squad it still blasts, after dropping its XP point and paying its reward; an explosion on contact pays nothing.
/// </summary>
public class BombEnemy : EnemyComponent
{
    /// <summary>The blast sensor.</summary>
    public SexyOverlap? bombOverlap;

    public override void UpdateEnemy()
    {
        if (isDead) return;
        if (Chase()) return;
        if (overlap == null || !overlap.HasTouch) return;
        if (attackTimer <= World.Time.Time) Explode();
    }

    internal override void Die()
    {
        if (isDead || IsDestroyed || Entity.IsDestroyed) return;
        DropPoint();
        PayReward();
        Explode();
    }

    private void Explode()
    {
        if (isDead) return;
        isDead = true;
        StopBody();
        KHaptic.HapticLight();
        CommonGameplayFacade._enemySpawn?.EnemyDied();
        var touched = bombOverlap?.AllTouched;
        if (touched != null)
        {
            for (int i = 0; i < touched.Count; i++)
            {
                var c = touched[i];
                if (c == collider || c.IsDestroyed || c.Entity.IsDestroyed) continue;
                var h = c.Entity.GetComponent<Health>();
                h?.ApplyDamage(Entity, damage);
            }
        }
        var vfx = CommonGameplayFacade._gameData?.explosionVFX;
        var hub = CommonGameplayFacade._poolHub;
        if (vfx != null && hub != null) hub.Spawn(vfx, Transform.Position);
        RemoveBody();
    }
}
