using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A pooled bolt per reload, without a muzzle flash, with its sound on every shot. The bolt pierces: it
/// damages every enemy it passes, once per contact, and flies on until its pool lifetime ends.
/// </summary>
public class LaserMember : SquadMember
{
    public const float Volume = 0.5f;

    public float projectileForce = 10f;
    public PoolType? bulletPrefab;
    public string? enemyTag;

    public override void Shoot(Transform target) => Fire(target);

    protected override bool ShowsMuzzleFlash => false;
    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.laserClip, Volume, rateLimited: false);

    protected override void OnProjectileHit(Transform other, Transform projectile)
    {
        var e = other.Entity;
        if (e.Tag != enemyTag) return;
        e.GetComponent<EnemyComponent>()?.GetHit(CurrentDamage);
        var vfx = CommonGameplayFacade._gameData?.laserMuzzleVFX;
        var hub = CommonGameplayFacade._poolHub;
        if (vfx != null && hub != null) hub.Spawn(vfx, projectile.Position).Transform.Rotation = projectile.Rotation;
    }
}
