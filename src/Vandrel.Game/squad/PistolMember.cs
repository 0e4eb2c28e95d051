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

    public override void Shoot(Transform target)
    {
        if (!IsReloaded) return;
        var muzzle = (shootPoint ?? Transform).Position;
        var projectile = SpawnProjectile(bulletPrefab, muzzle);
        SpawnMuzzleFlash(muzzle);
        PlayShotSound(CommonGameplayFacade._gameData?.pistolShotClip, Volume);
        Launch(projectile, DirectionTo(muzzle, target.Position) * projectileForce);
        AttachHitHandler(projectile);
        Reload();
    }

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
