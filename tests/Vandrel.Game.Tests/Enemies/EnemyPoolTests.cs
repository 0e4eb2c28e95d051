/*
 * Checks that an enemy taken from EnemySpawn with SpawnEnemy goes back to it once dead or
 * despawned, and that the next spawn hands out the same object with nothing left of its former
 * life. Build leaves the spawner stopped, so the enemies in the scene are those a test asks for.
 * The usual path is Build, SpawnAndSettle, a removal, enough simulated time for the return, then a
 * second SpawnAndSettle compared with the first by reference. IsPooledIdle, IdleEnemyCount and
 * currentAmount show whether an enemy is waiting or on the field, and the counts must move
 * together.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.CombatKit;

namespace Vandrel.Game.Tests.Enemies;

/// <summary>The spawner's enemies go back to it and come out again as they were made.</summary>
public class EnemyPoolTests
{
    /// <summary>A camera over a ground box, a running machine and a spawner that spawns only when told to.</summary>
    private static EnemySpawn Build(GameFixture f)
    {
        Machine(f);
        EnemySpawn spawner;
        using (f.World.Batch())
        {
            var cam = f.Add<Camera>("Main Camera");
            cam.Transform.Position = new Vector3(0, 16, -7);
            cam.Transform.Rotation = MathUtil.FromEuler(66f, 0f, 0f);
            var ground = f.Entity("Ground").At(new Vector3(0, -0.5f, 0));
            ground.Layer = ContentRegistry.GroundLayer;
            ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
            spawner = f.Add<EnemySpawn>("Spawner");
            spawner.maxEnemiesOnField = 10;
            spawner.isStopped = true;
        }
        f.World.Step(Frame);
        return spawner;
    }

    /// <summary>
    /// The result of SpawnEnemy is nullable, so a failed spawn ends the test here and not in a
    /// later member access. The single frame afterwards lets the enemy run one update before its
    /// state is read.
    /// </summary>
    private static EnemyComponent SpawnAndSettle(GameFixture f, EnemySpawn spawner, string template = ContentRegistry.ZombieTemplate)
    {
        var enemy = spawner.SpawnEnemy(template)!;
        Assert.NotNull(enemy);
        f.World.Step(Frame);
        return enemy;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes: with a frame of 0.02 s,
    /// 0.05 s would be 2.5 frames and becomes 3. Waits that must end before a deadline therefore
    /// need a margin of more than one frame.
    /// </summary>
    private static void Seconds(GameFixture f, float seconds) => f.World.Step((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>
    /// One point more than what is left is lethal whatever multiplier the health was scaled by. The
    /// enemy must still have its health component.
    /// </summary>
    private static void Kill(EnemyComponent e) => e.GetHit(e.health!.CurrentPoints + 1f);

    /// <summary>
    /// Each row removes the enemy by another route, and all must end in the same idle state and the
    /// same clean revival.
    /// </summary>
    [Theory]
    [InlineData("killed")]
    [InlineData("despawned")]
    [InlineData("won")]
    public void A_removed_enemy_waits_in_the_pool_and_the_next_spawn_of_its_template_revives_it(string how)
    {
        using var f = GameFixture.Create();
        var spawner = Build(f);
        var enemy = SpawnAndSettle(f, spawner);
        float fullPoints = enemy.health!.MaxPoints;
        var torso = enemy.health._meshRenderer!;
        var torsoColor = torso.Color;
        // Colours are read before the removal and the renderer objects are kept, so the later
        // comparison looks at the same renderers in the same order and shows any tint a hit or a
        // death left behind.
        var renderers = new List<MeshRenderer>();
        enemy.Entity.GetComponentsInChildren(renderers);
        var colors = renderers.Select(r => r.Color).ToArray();
        var scale = enemy.Transform.LocalScale;
        var bar = enemy.canvas!.HealthBar!;
        bar.ResetView();
        float barAlpha = bar.canvasGroup!.Alpha;

        switch (how)
        {
            case "killed": enemy.GetHit(3f); Kill(enemy); break;
            case "despawned": enemy.DespawnEnemy(); break;
            default: enemy.Die(); break;
        }
        // Waits out the longest of the three routes, the corpse lying on the ground; a despawned
        // enemy is back sooner, and the extra half second does it no harm.
        Seconds(f, EnemyComponent.CorpseLifetime + 0.5f);
        Assert.True(enemy.IsPooledIdle);
        Assert.False(enemy.Entity.ActiveSelf);
        // The pool keeps the entity switched off but alive; a destroyed one could not be handed
        // out again.
        Assert.False(enemy.Entity.IsDestroyed);
        Assert.Equal(1, spawner.IdleEnemyCount);

        var again = SpawnAndSettle(f, spawner);
        Assert.Same(enemy, again);
        Assert.Equal(0, spawner.IdleEnemyCount);
        Assert.False(again.isDead);
        Assert.True(again.Entity.ActiveSelf);
        // Both the maximum and the current points are compared, since a revival that restored only
        // the maximum would bring back an enemy with no life left.
        Assert.Equal(fullPoints, again.health!.MaxPoints);
        Assert.Equal(fullPoints, again.health.CurrentPoints);
        Assert.Null(again.health.LastAttacker);
        Assert.True(again.navAgent!.Enabled);
        Assert.False(again.navAgent.IsStopped);
        Assert.True(again.collider!.Enabled);
        Assert.True(again.overlap!.Enabled);
        Assert.True(bar.Entity.ActiveSelf);
        Assert.Equal(scale, again.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        Assert.False(again.animationPlayer!.ApplyRootMotion);
        Assert.Same(again.animations!.UnarmedRun, again.animationPlayer.GetCurrentClip());
        Assert.Equal(torsoColor, torso.Color);
        Assert.Equal(colors, renderers.Select(r => r.Color).ToArray());
        // A reused enemy counts as a spawn too: two spawns, one of them served from the pool.
        Assert.Equal(2, f.World.Stats.Get("enemiesSpawned"));
        Assert.Equal(1, f.World.Stats.Get("enemiesReused"));
        // Shown at once by the spawn's refill, as a fresh enemy's bar is, then faded from the authored opacity.
        Seconds(f, bar.showDuration + bar.fadeDuration + 0.2f);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
        Assert.True(barAlpha >= 0f);
    }

    /// <summary>
    /// With 3 passed levels and a base of 1.5 the health multiplier is 1.5^3 = 3.375. Were it
    /// applied to the points of the last life, the second spawn would stand at 3.375 * 3.375, about
    /// 11.4 times the authored maximum.
    /// </summary>
    [Fact]
    public void The_health_multiplier_of_a_spawn_applies_to_the_authored_points_not_to_the_last_life()
    {
        using var f = GameFixture.Create();
        var spawner = Build(f);
        // Set after Build, which makes the machine and the spawner; the multipliers are worked out
        // at each spawn, so the change still reaches the first enemy.
        CommonGameplayFacade._db!.PassedLevels.Value = 3;
        CommonGameplayFacade._gameData!.baseSpeedMultiplier = 1.5f;
        var enemy = SpawnAndSettle(f, spawner);
        float first = enemy.health!.MaxPoints;
        enemy.DespawnEnemy();
        // A despawned enemy has no corpse to wait for, so one frame is enough before it can be
        // spawned again.
        f.World.Step(Frame);
        var again = SpawnAndSettle(f, spawner);
        Assert.Same(enemy, again);
        Assert.Equal(first, again.health!.MaxPoints);
        Assert.Equal(enemy.speed * EnemySpawn.SpeedMultiplier(3), again.navAgent!.Speed);
    }

    [Fact]
    public void A_dead_enemy_goes_back_once_on_its_corpse_clock_and_its_old_death_leaves_the_next_life_alone()
    {
        using var f = GameFixture.Create();
        var spawner = Build(f);
        var enemy = SpawnAndSettle(f, spawner);
        var scale = enemy.Transform.LocalScale;
        Kill(enemy);

        // The health's grey death runs on real time and has shrunk the body before the corpse clock ends.
        Seconds(f, EnemyComponent.CorpseLifetime - 0.4f);
        Assert.False(enemy.IsPooledIdle);
        Assert.True(enemy.Entity.ActiveSelf);
        Seconds(f, 0.6f);
        Assert.True(enemy.IsPooledIdle);

        var again = SpawnAndSettle(f, spawner);
        Assert.Same(enemy, again);
        // Long past every timer of the first death: the second life is untouched by them.
        Seconds(f, 6f);
        Assert.False(again.isDead);
        Assert.False(again.IsPooledIdle);
        Assert.True(again.Entity.ActiveSelf);
        Assert.Equal(scale, again.Transform.LocalScale);
        // One spawn, one death and one more spawn leave 1. A late timer of the first death that
        // reported it again would make this 0, and one that returned the enemy again would raise
        // the idle count below to 1.
        Assert.Equal(1, spawner.currentAmount);
        Assert.Equal(0, spawner.IdleEnemyCount);
    }

    [Fact]
    public void While_time_stands_still_the_corpse_waits_for_game_time_though_the_real_time_wait_of_the_grey_death_runs_out()
    {
        using var f = GameFixture.Create();
        var spawner = Build(f);
        var enemy = SpawnAndSettle(f, spawner);
        Kill(enemy);
        // At a time scale of 0 the frames still run but game time does not advance, which
        // separates the two clocks: the corpse wait must not move during these five seconds.
        f.World.Time.TimeScale = 0f;
        Seconds(f, 5f);
        Assert.False(enemy.IsPooledIdle);
        Assert.True(enemy.Entity.ActiveSelf);
        f.World.Time.TimeScale = 1f;
        Seconds(f, EnemyComponent.CorpseLifetime + 0.1f);
        Assert.True(enemy.IsPooledIdle);
        Assert.Equal(1, spawner.IdleEnemyCount);
        var again = SpawnAndSettle(f, spawner);
        Assert.Same(enemy, again);
        Seconds(f, 1f);
        // A shrink left running from the first death would have brought the scale to zero by now.
        Assert.NotEqual(Vector3.Zero, again.Transform.LocalScale);
        Assert.False(again.isDead);
    }

    [Fact]
    public void Prepared_enemies_wait_idle_and_a_template_that_is_not_an_enemy_is_refused_by_name()
    {
        using var f = GameFixture.Create();
        var spawner = Build(f);
        spawner.PrepareEnemies(ContentRegistry.BombTemplate, 3);
        // The number is a level to fill up to, not an amount to add: asking for 2 when 3 are
        // waiting leaves 3, not 5.
        spawner.PrepareEnemies(ContentRegistry.BombTemplate, 2);
        Assert.Equal(3, spawner.IdleEnemyCount);
        // Idle enemies are not on the field, so preparing them takes nothing from the spawner's
        // limit; the spawn below moves one across, from 3 idle and 0 on the field to 2 and 1.
        Assert.Equal(0, spawner.currentAmount);
        var bomb = SpawnAndSettle(f, spawner, ContentRegistry.BombTemplate);
        Assert.IsType<BombEnemy>(bomb);
        Assert.False(bomb.isDead);
        Assert.Equal(2, spawner.IdleEnemyCount);
        Assert.Equal(1, spawner.currentAmount);

        var missing = Assert.Throws<ArgumentException>(() => spawner.PrepareEnemies("Enemy.Nobody", 1));
        Assert.Contains("'Enemy.Nobody'", missing.Message);
        var notEnemy = Assert.Throws<ArgumentException>(() => spawner.PrepareEnemies(ContentRegistry.XPPointTemplate, 1));
        Assert.Contains($"'{ContentRegistry.XPPointTemplate}'", notEnemy.Message);
        // Both refusals happen before anything is stored, so the idle count is unchanged.
        Assert.Equal(2, spawner.IdleEnemyCount);
    }
}
