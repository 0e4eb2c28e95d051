using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Fires in rows of <see cref="shotsRow"/>: <see cref="delayBetweenRows"/> after each shot inside a row, the
/// reload duration after the shot that completes one. The shot counter runs on across targets.
/// </summary>
public class RifleGunMember : SquadMember
{
    public float projectileForce = 10f;
    public float delayBetweenRows = 1.2f;
    public int shotsRow = 4;
    public PoolType? bulletPrefab;
    public string? enemyTag;
    public int shotsInRow;

    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target) => Fire(target);

    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.rifleShotClip, KMath.Random(0.4f, 0.5f));

    /// <summary>A short pause between the shots of a row, the full reload after the row's last.</summary>
    protected override void AfterShot()
    {
        shotsInRow += 1;
        if (shotsRow > 0 && shotsInRow % shotsRow == 0) Reload();
        else
        {
            reloadTime = World.Time.Time + delayBetweenRows;
            World.Stats.Add("shots");
        }
    }

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
