using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Two pistols fired in turn: the second muzzle first (with <see cref="firstPoint"/> false), then the first, and so on.</summary>
public class DoublePistolMember : SquadMember
{
    public const float Volume = 0.5f;

    public float projectileForce = 10f;
    public PoolType? bulletPrefab;
    /// <summary>The second muzzle.</summary>
    public Transform? secondPoint;
    public AnimationClip? doubleHandsIdle;
    public string? enemyTag;
    /// <summary>True: the next shot leaves from <see cref="SquadMember.shootPoint"/>; flips after every shot.</summary>
    public bool firstPoint;

    /// <summary>Keeps the authored run clip.</summary>
    public override void Init() { }

    public override void SetIdleAnimation() => Play(doubleHandsIdle);

    public override void Shoot(Transform target) => Fire(target);

    protected override Transform? MuzzlePoint => firstPoint ? shootPoint : secondPoint;
    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.pistolShotClip, Volume);

    protected override void AfterShot()
    {
        firstPoint = !firstPoint;
        Reload();
    }

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
