using System.Numerics;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>
/// An enemy's life in the spawner's pool: a removed body goes back deactivated instead of being destroyed,
/// and comes out again as it was made (points, agent, colliders, health bar, clip, scale), with nothing of
/// its last life still running.
/// </summary>
public partial class EnemyComponent
{
    private const string CorpseCall = "RemoveCorpse";

    private EnemySpawn? _spawner;
    private string? _template;
    private Action? _remove, _deathPlayed;
    private Vector3 _authoredScale = Vector3.One;

    /// <summary>The template this enemy was made from, when it belongs to a spawner's pool.</summary>
    public string? PoolTemplate => _template;
    /// <summary>Whether the enemy waits in its spawner's pool.</summary>
    public bool IsPooledIdle { get; internal set; }

    /// <summary>Makes this (fresh) enemy one of <paramref name="spawner"/>'s: its removed body returns to the pool of <paramref name="template"/>.</summary>
    internal void JoinPool(EnemySpawn spawner, string template)
    {
        _spawner = spawner;
        _template = template;
        _authoredScale = Transform.LocalScale;
    }

    /// <summary>
    /// The health's own death has run to its end (grey, shrunk away). The corpse timer removes the body; two
    /// removals on two clocks would take a pooled enemy a second time after it was out again. A body whose
    /// death came without that timer goes now.
    /// </summary>
    private void DeathPlayed()
    {
        if (!IsInvoking(CorpseCall)) RemoveBody();
    }

    /// <summary>Removes the body now: back to the pool when it has one, else destroyed at the end of the frame.</summary>
    protected void RemoveBody()
    {
        CancelInvoke(CorpseCall);
        if (_spawner.IsAlive() && _template != null) _spawner!.ReturnEnemy(this);
        else World.Destroy(Entity);
    }

    /// <summary>Removes the body after <paramref name="seconds"/> of game time.</summary>
    protected void RemoveBodyAfter(float seconds) => Invoke(CorpseCall, _remove ??= RemoveBody, seconds);

    /// <summary>
    /// Readies an idle enemy for another life at <paramref name="position"/>, while its entity is still
    /// inactive (enabling it then places the agent where the body stands).
    /// </summary>
    internal void Revive(Vector3 position)
    {
        CancelInvoke(CorpseCall);
        var t = Transform;
        World.Tweens.Kill(t);
        t.Position = position;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = _authoredScale;
        isDead = false;
        attackTimer = 0f;
        health?.Revive();
        if (navAgent != null)
        {
            navAgent.Speed = speed;
            navAgent.IsStopped = false;
            navAgent.ResetPath();
            navAgent.Enabled = true;
        }
        var bar = canvas?.HealthBar;
        if (bar != null)
        {
            bar.ResetView();
            bar.Entity.SetActive(true);
        }
        if (overlap != null) overlap.Enabled = true;
        if (collider != null) collider.Enabled = true;
        if (animationPlayer != null) animationPlayer.ApplyRootMotion = false;
        Play(animations?.UnarmedRun);
    }
}
