using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// One soldier of the squad. The squad steers its navigation agent, picks its target and calls
/// <see cref="Shoot"/> every running frame; the member turns towards <see cref="targetVector"/> every frame
/// in every game state. Each weapon class overrides <see cref="Shoot"/> and may override <see cref="Init"/>
/// and <see cref="SetIdleAnimation"/>.
/// </summary>
public class SquadMember : Unit
{
    public const float DanceFade = 0.5f;

    public NavAgent? navAgent;
    /// <summary>The first sensor on the member's own entity.</summary>
    public SexyOverlap? overLapObstacle;
    /// <summary>The sensor whose touches are the member's candidate targets.</summary>
    public SexyOverlap? overLapEnemy;
    public MemberClass? memberClass;
    public Animations? animations;
    public Health? health;
    public Animator? animationPlayer;
    public Transform? shootPoint;
    /// <summary>The world point the member turns to face.</summary>
    public Vector3 targetVector;
    public float rotationLerp = 10f;
    public AnimationClip? runForward;
    public EnemyComponent? currentTarget;
    private CharacterCanvas? canvas;
    private Tween punchTween;
    internal float reloadTime;
    internal float lastShotSoundTime;

    public Tween PunchTween => punchTween;
    public CharacterCanvas? Canvas => canvas;

    protected override void OnCreate() => CreateMember();

    /// <summary>The common creation: lookups, the first facing point and the health bar.</summary>
    protected void CreateMember()
    {
        navAgent = Get<NavAgent>();
        overLapObstacle = Get<SexyOverlap>();
        health = Get<Health>();
        canvas = ChildrenGet<CharacterCanvas>();
        var t = Transform;
        targetVector = t.Forward * 10f + t.Up;
        var bar = canvas?.HealthBar;
        if (bar != null && health != null) bar.SetHealth(health);
    }

    protected override void OnUpdate() => Turn(World.Time.DeltaTime);

    /// <summary>Turns a step towards <see cref="targetVector"/>: a normalised blend with factor dt × <see cref="rotationLerp"/>, at most 1.</summary>
    internal void Turn(float dt)
    {
        var t = Transform;
        var to = targetVector - t.Position;
        if (to.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(to, Vector3.UnitY);
        float k = MathF.Min(dt * rotationLerp, 1f);
        if (k <= 0f) return;
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, look, k));
    }

    /// <summary>Prepares the member when the squad takes it in: the base runs with <c>animations.RunForward</c>.</summary>
    public virtual void Init() => runForward = animations?.RunForward;

    /// <summary>Fires at <paramref name="target"/> when the weapon is ready; the base does nothing.</summary>
    public virtual void Shoot(Transform target) { }

    /// <summary>The squad's feedback punch of the member's scale, after <paramref name="delay"/> seconds; a running punch is cancelled first.</summary>
    public virtual void PunchScaleWithDelay(float delay)
    {
        punchTween = AirBattleSugar.KillTo0(punchTween);
        var s = CommonGameplayFacade._gameData;
        float scale = s?.punchScale ?? 0.2f;
        float duration = s?.punchDuration ?? 0.3f;
        punchTween = World.Tweens.PunchScale(Transform, Vector3.One * scale, duration, 0f, 0f).SetDelay(delay);
    }

    /// <summary>Plays the class's idle clip; the base plays <c>animations.Idle</c> on the base layer.</summary>
    public virtual void SetIdleAnimation() => Play(animations?.Idle);

    /// <summary>Cross-fades to <paramref name="clip"/>; a full fade takes 0.5 s.</summary>
    public void SetDanceAnimation(AnimationClip? clip)
    {
        if (clip != null) animationPlayer?.CrossFade(clip, DanceFade);
    }

    /// <summary>Plays <paramref name="clip"/> on the base layer (kept running when it already plays).</summary>
    internal void Play(AnimationClip? clip)
    {
        if (clip != null && animationPlayer != null) animationPlayer.Play(clip, 0);
    }

    // ------------------------------------------------------------------ the firing sequence

    /// <summary>
    /// The firing sequence of every projectile weapon: when reloaded, each projectile of the shot is spawned at
    /// the muzzle, flashed, launched and given this member's hit handler; then the shot sounds and the weapon
    /// reloads. A member class states only what differs, through the hooks below.
    /// </summary>
    protected void Fire(Transform target)
    {
        if (!IsReloaded) return;
        var muzzle = (MuzzlePoint ?? Transform).Position;
        var direction = DirectionTo(muzzle, target.Position);
        int count = ProjectilesPerShot;
        for (int i = 0; i < count; i++)
        {
            var projectile = SpawnShot(muzzle, direction);
            if (ShowsMuzzleFlash) SpawnMuzzleFlash(muzzle);
            Launch(projectile, ShotVelocity(direction));
            AttachHitHandler(projectile);
        }
        PlayShot();
        AfterShot();
    }

    /// <summary>Where the next shot leaves from; the member's own position when unset.</summary>
    protected virtual Transform? MuzzlePoint => shootPoint;

    /// <summary>How many projectiles one shot fires.</summary>
    protected virtual int ProjectilesPerShot => 1;

    /// <summary>Whether each projectile gets the settings' muzzle flash.</summary>
    protected virtual bool ShowsMuzzleFlash => true;

    /// <summary>One projectile of the shot at <paramref name="muzzle"/>; pooled bullets by default.</summary>
    protected virtual ProjectileComponent? SpawnShot(Vector3 muzzle, Vector3 direction) => null;

    /// <summary>The velocity change given to one projectile flying along <paramref name="direction"/>.</summary>
    protected virtual Vector3 ShotVelocity(Vector3 direction) => Vector3.Zero;

    /// <summary>The shot's sound, once per shot; silent by default.</summary>
    protected virtual void PlayShot() { }

    /// <summary>What follows a shot: a full reload by default.</summary>
    protected virtual void AfterShot() => Reload();

    // ------------------------------------------------------------------ shared shooting steps

    /// <summary>The class's hit handler, made once; attached to every projectile the member fires.</summary>
    protected virtual void OnProjectileHit(Transform other, Transform projectile) { }

    private Action<Transform, Transform>? _hitHandler;

    /// <summary>Whether the weapon may fire now.</summary>
    protected bool IsReloaded => !(reloadTime > World.Time.Time);

    /// <summary>A projectile of <paramref name="prefab"/> from the pool hub at <paramref name="muzzle"/>, looking along the member's forward axis, at rest.</summary>
    protected ProjectileComponent? SpawnProjectile(Kestrow.PoolType? prefab, Vector3 muzzle)
    {
        var hub = CommonGameplayFacade._poolHub;
        if (prefab == null || hub == null) return null;
        var e = hub.Spawn(prefab, muzzle);
        e.Transform.Rotation = MathUtil.LookRotation(Transform.Forward);
        var projectile = e.GetComponent<ProjectileComponent>();
        var body = projectile?.rb ?? e.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        return projectile;
    }

    /// <summary>A muzzle flash of the settings' pool type at <paramref name="muzzle"/>, looking along the member's forward axis.</summary>
    protected void SpawnMuzzleFlash(Vector3 muzzle)
    {
        var flash = CommonGameplayFacade._gameData?.bulletMuzzleFlash;
        var hub = CommonGameplayFacade._poolHub;
        if (flash == null || hub == null) return;
        hub.Spawn(flash, muzzle).Transform.Rotation = MathUtil.LookRotation(Transform.Forward);
    }

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="to"/>; zero when they are 1e-5 apart or closer.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }

    /// <summary>An instantaneous velocity change of the projectile's body, applied at the next physics step.</summary>
    protected static void Launch(ProjectileComponent? projectile, Vector3 velocityChange)
    {
        var body = projectile?.rb;
        if (body != null && velocityChange != Vector3.Zero) body.AddForce(velocityChange, ForceMode.VelocityChange);
    }

    /// <summary>
    /// Makes this member's hit handler the projectile's only one. A pooled projectile fired before by other
    /// members deals the damage of the member that fired it last, once per contact.
    /// </summary>
    protected void AttachHitHandler(ProjectileComponent? projectile)
    {
        var relay = projectile?.enterComponent;
        if (relay == null) return;
        _hitHandler ??= OnProjectileHit;
        relay.ClearOnEnter();
        relay.OnEnter += _hitHandler;
        projectile!.LastShooter = this;
    }

    /// <summary>
    /// The hit of a pooled bullet: an entity tagged <paramref name="enemyTag"/> takes this member's damage
    /// through its <see cref="EnemyComponent.GetHit"/>; in every case the bullet is switched off (back to its pool).
    /// </summary>
    protected void BulletHit(Transform other, Transform projectile, string? enemyTag)
    {
        var e = other.Entity;
        if (e.Tag == enemyTag) e.GetComponent<EnemyComponent>()?.GetHit(CurrentDamage);
        projectile.Entity.SetActive(false);
    }

    /// <summary>The damage of this member's class now (upgrades apply at once).</summary>
    protected float CurrentDamage => memberClass?.Damage ?? 0f;

    /// <summary>Sets the next allowed shot to now + the class's reload duration.</summary>
    protected void Reload()
    {
        reloadTime = World.Time.Time + (memberClass?.ReloadDuration ?? 0f);
        World.Stats.Add("shots");
    }

    /// <summary>A light shot sound through the scene's audio manager, at most once per <c>minSoundDelay</c> of game time.</summary>
    protected void PlayShotSound(AudioClip? clip, float volume, bool rateLimited = true)
    {
        float now = World.Time.Time;
        if (rateLimited)
        {
            if (!(lastShotSoundTime < now)) return;
            lastShotSoundTime = now + (CommonGameplayFacade._gameData?.minSoundDelay ?? 0f);
        }
        CommonGameplayFacade._audioManager?.PlayOneShot(clip, volume);
    }
}
