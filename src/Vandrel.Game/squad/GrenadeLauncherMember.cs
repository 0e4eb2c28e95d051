using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Launches a grenade per reload (copies are kept for reuse). On an enemy it blasts every enemy within <see cref="explosionRadius"/>
/// of the one it hit; on anything else it is removed without a blast. A grenade that meets nothing is removed
/// after <see cref="GrenadeLifetime"/> seconds.
/// </summary>
public class GrenadeLauncherMember : SquadMember
{
    public const float BlastEffectLifetime = 3f;
    public const float GrenadeLifetime = 5f;

    public float projectileForce = 30f;
    public float explosionRadius = 3f;
    public string? grenadePrefab;
    public string? explosionVFX;
    public string? enemyTag;

    private static readonly Collider[] Blast = new Collider[256];

    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target)
    {
        if (!IsReloaded) return;
        var muzzle = (shootPoint ?? Transform).Position;
        var d = DirectionTo(muzzle, target.Position);
        if (!string.IsNullOrEmpty(grenadePrefab))
        {
            var rotation = d != Vector3.Zero ? MathUtil.LookRotation(d) : Transform.Rotation;
            var grenade = TemplateRecycler.Spawn(World, grenadePrefab, muzzle, rotation, GrenadeLifetime);
            var projectile = grenade.GetComponent<ProjectileComponent>();
            SpawnMuzzleFlash(muzzle);
            Launch(projectile, d * projectileForce);
            AttachHitHandler(projectile);
        }
        Reload();
    }

    protected override void OnProjectileHit(Transform other, Transform projectile)
    {
        var grenade = projectile.Entity;
        // One blast per grenade, even when it meets several colliders in one step.
        if (!grenade.ActiveSelf) return;
        var e = other.Entity;
        if (e.Tag == enemyTag)
        {
            var centre = other.Position;
            int mask = CommonGameplayFacade._gameData?.EnemyLayer ?? 0;
            int n = World.Physics.OverlapSphere(centre, explosionRadius, Blast, mask);
            float damage = CurrentDamage;
            for (int i = 0; i < n; i++)
            {
                var c = Blast[i];
                Blast[i] = null!;
                if (c.IsDestroyed) continue;
                c.Entity.GetComponent<EnemyComponent>()?.GetHit(damage);
            }
            if (!string.IsNullOrEmpty(explosionVFX))
                TemplateRecycler.Spawn(World, explosionVFX, centre, Quaternion.Identity, BlastEffectLifetime);
            CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.explosionClip, KMath.Random(0.7f, 0.8f));
        }
        TemplateRecycler.Release(grenade);
    }
}
