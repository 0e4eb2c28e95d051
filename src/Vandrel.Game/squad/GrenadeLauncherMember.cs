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

    // Scratch for one query at a time; one per thread, as worlds may run side by side.
    [ThreadStatic] private static Collider[]? _blast;
    private static Collider[] Blast => _blast ??= new Collider[256];

    public override void Init() => runForward = animations?.RunWithRifle;

    public override void Shoot(Transform target) => Fire(target);

    /// <summary>A launcher with nothing to launch only reloads.</summary>
    protected override int ProjectilesPerShot => string.IsNullOrEmpty(grenadePrefab) ? 0 : 1;
    protected override Vector3 ShotVelocity(Vector3 direction) => direction * projectileForce;

    /// <summary>A grenade (a kept copy when one is free) looking along its flight, removed after its lifetime if it meets nothing.</summary>
    protected override ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction)
    {
        var rotation = direction != Vector3.Zero ? MathUtil.LookRotation(direction) : Transform.Rotation;
        var grenade = TemplateRecycler.Spawn(World, grenadePrefab!, muzzle, rotation, GrenadeLifetime);
        return grenade.GetComponent<ProjectileComponent>();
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
