using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// No projectile: each probe casts a fan of <see cref="checkSteps"/> rays from the member's position, up to
/// <see cref="maxDistance"/>, and burns every enemy they touch once, however many rays touch it. The flames and
/// their looping sound run while a probe finds something.
/// </summary>
public class FlamethrowerMember : SquadMember
{
    public int checkSteps = 5;
    public float maxDistance = 3f;
    /// <summary>The flame sound; its entity is switched on while the flames burn.</summary>
    public AudioSource? audioSource;
    public ParticleSystem[] flamesVFX = Array.Empty<ParticleSystem>();
    /// <summary>The enemies the last probe found; room from the start for a full ray of hits.</summary>
    public List<EnemyComponent> hitEnemies = new(HitsPerRay);
    /// <summary>The rays of the last probe, for drawing.</summary>
    public List<Ray> drawRay = new();

    // Scratch for one query at a time; one per thread, as worlds may run side by side.
    private const int HitsPerRay = 64;
    [ThreadStatic] private static RaycastHit[]? _hits;
    private static RaycastHit[] Hits => _hits ??= new RaycastHit[HitsPerRay];

    /// <summary>Takes the place of the common creation: the flames and their sound start stopped; nothing is looked up.</summary>
    protected override void OnCreate()
    {
        StopFlames();
        audioSource?.Stop();
    }

    public override void Init() => runForward = animations?.RunWithRifle;

    /// <summary>The probe direction of ray <paramref name="i"/> (1-based): forward plus a sideways share along world x.</summary>
    public static Vector3 ProbeDirection(Vector3 forward, int i, int steps)
    {
        float t = steps <= 0 ? 1f : Math.Clamp(i / (float)steps, 0f, 1f);
        return forward + new Vector3(0.5f - t, 0f, 0f);
    }

    public override void Shoot(Transform target)
    {
        if (!IsReloaded) return;
        // The rays list is reused rather than replaced, so a probe allocates nothing.
        drawRay.Clear();
        var origin = Transform.Position;
        var forward = Transform.Forward;
        int mask = CommonGameplayFacade._gameData?.EnemyLayer ?? 0;
        var physics = World.Physics;
        for (int i = 1; i <= checkSteps; i++)
        {
            var dir = ProbeDirection(forward, i, checkSteps);
            int n = physics.RaycastAll(origin, dir, Hits, maxDistance, mask);
            drawRay.Add(new Ray(origin, dir));
            for (int k = 0; k < n; k++)
            {
                var enemy = Hits[k].Collider.Entity.GetComponent<EnemyComponent>();
                Hits[k] = default;
                if (enemy != null && !hitEnemies.Contains(enemy)) hitEnemies.Add(enemy);
            }
        }
        if (hitEnemies.Count == 0)
        {
            StopFlames();
            if (audioSource != null) audioSource.Entity.SetActive(false);
        }
        else
        {
            float damage = CurrentDamage;
            for (int i = 0; i < hitEnemies.Count; i++) hitEnemies[i].GetHit(damage);
            for (int i = 0; i < flamesVFX.Length; i++) flamesVFX[i]?.Play();
            if (audioSource != null) audioSource.Entity.SetActive(true);
            hitEnemies.Clear();
        }
        Reload();
    }

    private void StopFlames()
    {
        for (int i = 0; i < flamesVFX.Length; i++) flamesVFX[i]?.Stop();
    }
}
