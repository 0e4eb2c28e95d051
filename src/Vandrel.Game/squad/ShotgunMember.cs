using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A volley of <see cref="shotParts"/> pellets per reload, each with its own flash, spread sideways along the
/// member's right axis and with a random speed from <see cref="projectileForce"/>; one sound per volley.
/// </summary>
public class ShotgunMember : SquadMember
{
    /// <summary>Pellet speed range (minimum, maximum).</summary>
    public Vector2 projectileForce = new(8f, 12f);
    public int shotParts = 5;
    public PoolType? bulletPrefab;
    public string? enemyTag;

    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target) => Fire(target);

    protected override int ProjectilesPerShot => shotParts;
    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => SpawnProjectile(bulletPrefab, muzzle);
    protected override Vector3 ShotVelocity(Vector3 direction) =>
        PelletVelocity(direction, Transform.Right, KMath.Random(0f, 1f), KMath.RandomFloat(projectileForce));
    protected override void PlayShot() => PlayShotSound(CommonGameplayFacade._gameData?.shotgunShotClip, KMath.Random(0.4f, 0.5f));

    /// <summary>(D + R × (t − 0.5)) × s: the sideways share is added without normalising again.</summary>
    public static Vector3 PelletVelocity(Vector3 direction, Vector3 right, float t, float speed) =>
        (direction + right * (t - 0.5f)) * speed;

    protected override void OnProjectileHit(Transform other, Transform projectile) => BulletHit(other, projectile, enemyTag);
}
