/*
 * Supplies one weapon's choices to the firing sequence of its base class: Shoot passes the target
 * to Fire, while the overrides decide the bullet, its velocity, its sound and what a contact does.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>One pooled bullet per (short) reload, with a quiet shot sound.</summary>
public class MachineGunMember : SquadMember
{
    public float projectileForce = 10f;
    public PoolType? bulletPrefab;
    public string? enemyTag;

    /// <summary>
    /// SquadComponent calls this before it plays runForward; without animations the clip becomes
    /// null.
    /// </summary>
    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target) => Fire(target);

    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.machineGunShotClip, KMath.Random(0.1f, 0.2f));

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
