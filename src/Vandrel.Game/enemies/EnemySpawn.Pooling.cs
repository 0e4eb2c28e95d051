using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The spawner keeps the enemies it made: a dead, exploded or despawned enemy waits deactivated for the
/// next spawn of its template, so a long level makes each enemy once instead of once per spawn.
/// </summary>
public partial class EnemySpawn
{
    private readonly Dictionary<string, Stack<EnemyComponent>> _idleEnemies = new(StringComparer.Ordinal);

    /// <summary>Enemies waiting for reuse, all templates together.</summary>
    public int IdleEnemyCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _idleEnemies.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>An enemy of <paramref name="template"/> at <paramref name="position"/>: a waiting one revived, else a new one.</summary>
    private EnemyComponent? TakeEnemy(string template, Vector3 position)
    {
        if (_idleEnemies.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var enemy = idle.Pop();
                if (!enemy.IsAlive() || enemy.Entity.IsDestroyed) continue;
                enemy.IsPooledIdle = false;
                enemy.Revive(position);
                enemy.Entity.SetActive(true);
                World.Stats.Add("enemiesReused");
                return enemy;
            }
        }
        var made = World.Instantiate(template, position, Quaternion.Identity).GetComponent<EnemyComponent>();
        made?.JoinPool(this, template);
        return made;
    }

    /// <summary>
    /// Makes idle enemies of <paramref name="template"/> up front until <paramref name="count"/> wait, so the
    /// first spawns of a crowd larger than the deaths so far reuse copies instead of making them in play.
    /// </summary>
    public void PrepareEnemies(string template, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        if (!World.Templates.Contains(template))
            throw new ArgumentException($"EnemySpawn.PrepareEnemies: no template named '{template}' is registered.", nameof(template));
        _idleEnemies.TryGetValue(template, out var idle);
        for (int have = idle?.Count ?? 0; have < count; have++)
        {
            var e = World.Instantiate(template, Transform.Position, Quaternion.Identity);
            var enemy = e.GetComponent<EnemyComponent>();
            if (enemy == null)
            {
                World.DestroyImmediate(e);
                throw new ArgumentException($"EnemySpawn.PrepareEnemies: template '{template}' has no EnemyComponent on its root entity.", nameof(template));
            }
            enemy.JoinPool(this, template);
            enemy.isDead = true;
            ReturnEnemy(enemy);
        }
    }

    /// <summary>Deactivates <paramref name="enemy"/> and keeps it for the next spawn of its template.</summary>
    internal void ReturnEnemy(EnemyComponent enemy)
    {
        if (enemy.IsPooledIdle || enemy.PoolTemplate == null || enemy.IsDestroyed || enemy.Entity.IsDestroyed) return;
        enemy.Entity.SetActive(false);
        enemy.IsPooledIdle = true;
        if (!_idleEnemies.TryGetValue(enemy.PoolTemplate, out var idle))
            _idleEnemies[enemy.PoolTemplate] = idle = new Stack<EnemyComponent>();
        idle.Push(enemy);
    }
}
