/*
 * Fills in the weapon-specific steps around the base class's Fire, which Shoot calls with the
 * target: the pooled bullet, a velocity along the aim, the sound and the hit filtered by enemyTag.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>One pooled bullet per reload from the muzzle, straight at where the target stands.</summary>
public class PistolMember : SquadMember
{
    public const float Volume = 0.5f;

    public float projectileForce = 10f;
    public PoolType? bulletPrefab;
    public string? enemyTag;

    public override void Shoot(Transform target) => Fire(target);

    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;
    /// <summary>
    /// The volume is fixed at 0.5; without game data the clip passed is null.
    /// </summary>
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.pistolShotClip, Volume);

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
