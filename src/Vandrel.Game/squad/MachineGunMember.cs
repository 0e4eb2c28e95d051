using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>One pooled bullet per (short) reload, with a quiet shot sound.</summary>
public class MachineGunMember : SquadMember
{
    public float projectileForce = 10f;
    public PoolType? bulletPrefab;
    public string? enemyTag;

    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target)
    {
        if (!IsReloaded) return;
        var muzzle = (shootPoint ?? Transform).Position;
        var projectile = SpawnProjectile(bulletPrefab, muzzle);
        SpawnMuzzleFlash(muzzle);
        PlayShotSound(CommonGameplayFacade._gameData?.machineGunShotClip, KMath.Random(0.1f, 0.2f));
        Launch(projectile, DirectionTo(muzzle, target.Position) * projectileForce);
        AttachHitHandler(projectile);
        Reload();
    }

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
