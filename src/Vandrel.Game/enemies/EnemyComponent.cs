using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// An enemy: it runs at the squad's formation centre, bites the nearest member its sensor touches at a
/// fixed rate, and on death (or on a win) drops an XP point, pays its reward and plays its death clip.
/// One that strays too far from the squad is removed without reward. An enemy dies once: a second death
/// (a win during its death clip) drops, pays and counts nothing more.
/// </summary>
public partial class EnemyComponent : Unit
{
    public const float CorpseLifetime = 3f;

    public Health? health;
    public float speed = 10f;
    public float deathReward = 1f;
    public int refreshNavFrames = 4;
    public Animations? animations;
    public float attackRate = 1f;
    public float damage = 1f;
    public SexyOverlap? overlap;
    /// <summary>The XP point dropped on death: a pool of the pool hub or a template of that name.</summary>
    public string? powerUpPrefab;
    public float attackTimer;
    public NavAgent? navAgent;
    public CharacterCanvas? canvas;
    public Animator? animationPlayer;
    public CapsuleCollider? collider;
    public bool isDead;

    private Action? _die;

    public bool IsDead => isDead;

    protected override void OnCreate() => CreateEnemy();

    protected override void OnUpdate() => UpdateEnemy();

    /// <summary>Lookups, the run clip, the agent's speed, and the death subscriptions (its health and the win).</summary>
    internal virtual void CreateEnemy()
    {
        health = Get<Health>();
        navAgent = Get<NavAgent>();
        collider = Get<CapsuleCollider>();
        animationPlayer = ChildrenGet<Animator>();
        canvas = ChildrenGet<CharacterCanvas>();
        Play(animations?.UnarmedRun);
        overlap ??= ChildrenGet<SexyOverlap>();
        if (navAgent != null) navAgent.Speed = speed;
        _die = Die;
        // The corpse timer of every life, made with the enemy: a stocked enemy's first death allocates nothing.
        _remove ??= RemoveBody;
        World.DelayedCalls.Reserve(this, 1);
        if (health != null)
        {
            health.Died += _die;
            // The body is removed on the enemy's own clock (its corpse timer), not by the health's death as well.
            health.ReleaseBody = _deathPlayed ??= DeathPlayed;
        }
        CommonGameplayFacade._stateMachine?.On<WinState>(_die, Entity);
    }

    /// <summary>The per-frame step: chase and despawn check every <see cref="refreshNavFrames"/> frames, then the bite.</summary>
    public virtual void UpdateEnemy()
    {
        if (isDead) return;
        if (Chase()) return;
        if (overlap == null || !overlap.HasTouch) return;
        float now = World.Time.Time;
        if (attackTimer > now) return;
        var member = overlap.NearestTouchedOfType<SquadMember>(Transform);
        var victim = member != null ? member.health ?? member.GetComponent<Health>() : null;
        victim?.ApplyDamage(Entity, damage);
        attackTimer = now + attackRate;
    }

    /// <summary>On refresh frames: heads for the formation centre and despawns when too far from it. True when despawned.</summary>
    protected bool Chase()
    {
        if (refreshNavFrames < 1 || World.Time.FrameCount % refreshNavFrames != 0) return false;
        var formation = CommonGameplayFacade._formation;
        if (formation == null) return false;
        var centre = formation.Transform.Position;
        navAgent?.SetDestination(centre);
        float limit = CommonGameplayFacade._gameData?.enemyDespawnDistance ?? 14f;
        if (Vector3.Distance(Transform.Position, centre) <= limit) return false;
        DespawnEnemy();
        return true;
    }

    /// <summary>Agent speed = <see cref="speed"/> × <paramref name="multiplier"/>.</summary>
    public void SetSpeed(float multiplier)
    {
        if (navAgent != null) navAgent.Speed = speed * multiplier;
    }

    /// <summary>Binds the health bar, then sets the maximum to trunc(maximum × <paramref name="multiplier"/>) and refills.</summary>
    public void SetHealth(float multiplier)
    {
        if (health == null) return;
        canvas?.HealthBar?.SetHealth(health);
        health.SetMaxPoints(MathF.Truncate(health.MaxPoints * multiplier), true);
    }

    /// <summary>A weapon's hit: ignored while dead, else damage to its own health with itself as attacker.</summary>
    public void GetHit(float damage)
    {
        if (isDead || health == null) return;
        health.ApplyDamage(Entity, damage);
    }

    /// <summary>Removed at once without reward: the spawner's count drops, no XP point, no money.</summary>
    internal void DespawnEnemy()
    {
        if (isDead) return;
        CommonGameplayFacade._enemySpawn?.EnemyDied();
        isDead = true;
        World.Stats.Add("despawned");
        RemoveBody();
    }

    /// <summary>Drops the XP point, lowers the spawner's count, pays the reward, plays the death and removes the body after 3 s.</summary>
    internal virtual void Die()
    {
        if (isDead || IsDestroyed || Entity.IsDestroyed) return;
        DropPoint();
        CommonGameplayFacade._enemySpawn?.EnemyDied();
        PayReward();
        isDead = true;
        StopBody();
        if (animationPlayer != null) animationPlayer.ApplyRootMotion = true;
        Play(animations?.Death);
        KHaptic.HapticLight();
        RemoveBodyAfter(CorpseLifetime);
    }

    protected void DropPoint()
    {
        var formation = CommonGameplayFacade._formation;
        var pos = Transform.Position;
        XPDrop.Drop(World, powerUpPrefab, pos, formation != null ? formation.Transform.Position : pos);
    }

    protected void PayReward()
    {
        var stats = World.Stats;
        stats.Add("kills");
        var db = CommonGameplayFacade._db;
        if (db == null) return;
        db.Money.Value += deathReward;
        stats.Set("money", db.Money.Value);
    }

    /// <summary>Stops and switches off the agent, hides the health bar, switches off the sensor and the body collider.</summary>
    protected void StopBody()
    {
        if (navAgent != null)
        {
            navAgent.IsStopped = true;
            navAgent.ResetPath();
            navAgent.Velocity = Vector3.Zero;
            navAgent.Enabled = false;
        }
        var bar = canvas?.HealthBar;
        if (bar != null) bar.Entity.SetActive(false);
        if (overlap != null) overlap.Enabled = false;
        if (collider != null) collider.Enabled = false;
    }

    protected void Play(AnimationClip? clip)
    {
        if (clip != null && animationPlayer != null) animationPlayer.Play(clip, 0);
    }
}
