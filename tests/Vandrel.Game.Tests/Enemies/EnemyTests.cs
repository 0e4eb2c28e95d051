/*
 * Covers how single enemies behave in a fight: heading for the formation, biting, dying with a
 * reward and a dropped point, exploding, and being scaled, plus a Beast that patrols waypoints.
 * Most tests place enemies with Spawn, straight from a template, while the spawner from Build only
 * keeps the count of enemies on the field. Enemies placed this way are destroyed at the end of
 * their life, where those made by the spawner wait in its pool. Damage, money and counts are
 * reached through CommonGameplayFacade and the scene, so a test reads them before and after the
 * event and compares the difference.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.CombatKit;

namespace Vandrel.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// Hands a test the objects it acts on later: states are pushed on the machine, the formation
    /// is moved and the spawner's count is read.
    /// </summary>
    private sealed class Scene
    {
        public GameStateMachine Machine = null!;
        public FormationComponent Formation = null!;
        public EnemySpawn Spawner = null!;
    }

    /// <summary>A machine, a formation at <paramref name="centre"/> and a spawner that never spawns by itself.</summary>
    private static Scene Build(GameFixture f, Vector3 centre)
    {
        var s = new Scene();
        using (f.World.Batch())
        {
            s.Machine = Machine(f);
            s.Formation = f.Add<FormationComponent>("Formation");
            s.Formation.Transform.Position = centre;
            s.Spawner = f.Add<EnemySpawn>("Spawner");
            // The field limit is this number plus the passed levels, so a large negative value
            // keeps it below any count.
            s.Spawner.maxEnemiesOnField = -1000;
        }
        // Enemies placed by template are not added to the count, so it starts at a made-up 10 and
        // each reported death shows as one less: 9 after one, 8 after two.
        s.Spawner.currentAmount = 10;
        return s;
    }

    /// <summary>
    /// The template must carry a T on its root entity; otherwise the result is null despite the
    /// signature and the test fails at its first use.
    /// </summary>
    private static T Spawn<T>(GameFixture f, string template, Vector3 at) where T : EnemyComponent =>
        f.World.Instantiate(template, at, Quaternion.Identity).GetComponent<T>()!;

    private static float Money => CommonGameplayFacade._db!.Money.Value;

    /// <summary>
    /// Counts renderers whose entity bears the template's name, so a point is found by the renderer
    /// on that very entity, not by one on a child of another name.
    /// </summary>
    private static int XPPoints(GameFixture f) => f.World.FindAll<MeshRenderer>().Count(r => r.Entity.Name == ContentRegistry.XPPointTemplate);

    /// <summary>
    /// The refresh comes every 4 frames. The first step is a refresh and sets the destination; the
    /// formation then moves away, frame 2 changes nothing, and the three steps to frame 5 reach the
    /// next refresh, where the enemy finds itself too far off and is removed.
    /// </summary>
    [Fact]
    public void An_enemy_heads_for_the_ring_centre_on_its_refresh_frames_and_strays_out_without_reward()
    {
        using var f = GameFixture.Create();
        var s = Build(f, new Vector3(0, 0, 0));
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(0, 0, 10));
        Assert.Equal(4, enemy.refreshNavFrames);
        f.World.Step(Frame);
        Assert.True(enemy.navAgent!.HasPath);
        Assert.Equal(Vector3.Zero, enemy.navAgent.Destination);
        // Moved well away between refresh frames: gone at the next one.
        s.Formation.Transform.Position = new Vector3(0, 0, 40);
        float money = Money;
        f.World.Step(Frame);
        Assert.False(enemy.isDead);
        f.World.Step(3, Frame);
        Assert.True(enemy.Entity.IsDestroyed);
        // A stray still has to be reported to the spawner, or its place on the field would stay
        // taken; only the money and the point are withheld.
        Assert.Equal(9, s.Spawner.currentAmount);
        Assert.Equal(money, Money);
        Assert.Equal(0, XPPoints(f));
    }

    [Fact]
    public void A_biting_enemy_hurts_at_once_then_once_per_attack_rate()
    {
        using var f = GameFixture.Create();
        var victim = Soldier<PistolMember>(f, new Vector3(0, 0, 0));
        var s = Build(f, Vector3.Zero);
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(0, 0, 1f));
        // Without its agent the enemy stays where it was put, one unit from the victim, so the
        // timing depends on the attack alone.
        enemy.navAgent!.Enabled = false;
        var h = victim.health!;
        float max = h.CurrentPoints;
        f.World.RunUntil(() => h.CurrentPoints < max, 5, "first bite", Frame);
        Assert.Equal(max - enemy.damage, h.CurrentPoints);
        Assert.Same(enemy.Entity, h.LastAttacker);
        // Brackets the attack interval: 45 frames after the first bite there is no second one, and
        // after 55 there is exactly one more.
        f.World.Step(45, Frame);
        Assert.Equal(max - enemy.damage, h.CurrentPoints);
        f.World.Step(10, Frame);
        Assert.Equal(max - 2 * enemy.damage, h.CurrentPoints);
    }

    /// <summary>
    /// Both soldiers stand 0.6 from the enemy, so distance cannot decide and the order of
    /// AllTouched does. A change in how the nearest is compared, such as letting equal distances
    /// replace the earlier choice, would show here.
    /// </summary>
    [Fact]
    public void Of_two_members_at_the_same_distance_the_first_reported_is_bitten()
    {
        using var f = GameFixture.Create();
        var left = Soldier<PistolMember>(f, new Vector3(-0.6f, 0, 0));
        var right = Soldier<PistolMember>(f, new Vector3(0.6f, 0, 0));
        Build(f, Vector3.Zero);
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, Vector3.Zero);
        enemy.navAgent!.Enabled = false;
        f.World.RunUntil(() => enemy.overlap!.HasTouch, 5, "contact", Frame);
        f.World.Step(Frame);
        var first = enemy.overlap!.AllTouched[0].Entity;
        Assert.Equal(2, enemy.overlap.AllTouched.Count);
        var bitten = left.health!.CurrentPoints < left.health.MaxPoints ? left.Entity : right.Entity;
        Assert.Same(first, bitten);
        // The choice above falls to the right soldier even if nobody was hurt, so this makes sure
        // that exactly one of them was.
        Assert.True((left.health.CurrentPoints < left.health.MaxPoints) ^ (right.health!.CurrentPoints < right.health.MaxPoints));
    }

    [Fact]
    public void A_killed_enemy_drops_a_point_pays_its_reward_and_lies_down_for_three_seconds()
    {
        using var f = GameFixture.Create();
        var s = Build(f, Vector3.Zero);
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(3, 0, 3));
        f.World.Step(Frame);
        float money = Money;
        // Damage equal to the maximum is already lethal, and the consequences below are checked
        // without a step in between: they must all happen within the GetHit call.
        enemy.GetHit(enemy.health!.MaxPoints);
        Assert.True(enemy.isDead);
        Assert.Equal(money + enemy.deathReward, Money);
        Assert.Equal(9, s.Spawner.currentAmount);
        Assert.Equal(1, XPPoints(f));
        var point = f.World.FindEntity(ContentRegistry.XPPointTemplate)!;
        Assert.Equal(enemy.Transform.Position, point.Transform.Position);
        Assert.False(enemy.navAgent!.Enabled);
        Assert.False(enemy.overlap!.Enabled);
        Assert.False(enemy.collider!.Enabled);
        Assert.False(enemy.canvas!.HealthBar!.Entity.ActiveSelf);
        Assert.True(enemy.animationPlayer!.ApplyRootMotion);
        Assert.Same(enemy.animations!.Death, enemy.animationPlayer.GetCurrentClip());
        Assert.Equal(1, f.World.Stats.Get("kills"));
        // A hit on the corpse must neither shorten nor restart its wait: it is still there at 2.9
        // s and gone at 3.1 s.
        enemy.GetHit(5f);
        f.World.Step(2.9f);
        Assert.False(enemy.Entity.IsDestroyed);
        f.World.Step(0.2f);
        Assert.True(enemy.Entity.IsDestroyed);
    }

    /// <summary>
    /// The win kills the enemy still standing, with reward, point and count, but must skip the one
    /// already dying. Two deaths in all give two rewards, two points, two kills and a count of 10 -
    /// 2 = 8.
    /// </summary>
    [Fact]
    public void A_win_during_the_death_clip_drops_pays_and_counts_nothing_more()
    {
        using var f = GameFixture.Create();
        var s = Build(f, Vector3.Zero);
        var dying = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(3, 0, 3));
        var standing = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(-3, 0, 3));
        f.World.Step(Frame);
        float money = Money;
        dying.GetHit(dying.health!.MaxPoints);
        s.Machine.Push(new WinState());
        Assert.True(standing.isDead);
        Assert.Equal(money + dying.deathReward + standing.deathReward, Money);
        Assert.Equal(2, XPPoints(f));
        Assert.Equal(8, s.Spawner.currentAmount);
        Assert.Equal(2, f.World.Stats.Get("kills"));
    }

    /// <summary>
    /// From the bomb the soldiers are 1.2, 2.0 (the root of 1.6² + 1.2²) and about 6.1 away: the
    /// first sets it off, the second is only caught in the blast and the third is out of reach.
    /// Losing exactly one bomb.damage shows that the soldier touched is not hurt twice.
    /// </summary>
    [Fact]
    public void A_bomb_on_contact_blasts_its_surroundings_once_and_leaves_nothing()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var near = Soldier<PistolMember>(f, new Vector3(0, 0, 0));
        var inBlast = Soldier<PistolMember>(f, new Vector3(1.6f, 0, 0));
        var outside = Soldier<PistolMember>(f, new Vector3(6f, 0, 0));
        var s = Build(f, Vector3.Zero);
        var bomb = Spawn<BombEnemy>(f, ContentRegistry.BombTemplate, new Vector3(0, 0, 1.2f));
        bomb.navAgent!.Enabled = false;
        float money = Money;
        f.World.RunUntil(() => bomb.isDead, 10, "explosion", Frame);
        Assert.Equal(near.health!.MaxPoints - bomb.damage, near.health.CurrentPoints);
        Assert.Equal(inBlast.health!.MaxPoints - bomb.damage, inBlast.health.CurrentPoints);
        Assert.Equal(outside.health!.MaxPoints, outside.health.CurrentPoints);
        // Going off by itself earns the player nothing, though the spawner's count still drops; a
        // bomb that is shot pays and drops like other enemies.
        Assert.Equal(money, Money);
        Assert.Equal(0, XPPoints(f));
        Assert.Equal(9, s.Spawner.currentAmount);
        f.World.Step(Frame);
        Assert.True(bomb.Entity.IsDestroyed);
        Assert.NotNull(CommonGameplayFacade._poolHub!.Pools[Assets(f).Explosions]);
    }

    [Fact]
    public void A_bomb_killed_by_a_weapon_pays_drops_and_still_blasts_the_squad()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var member = Soldier<PistolMember>(f, new Vector3(0, 0, 0));
        var s = Build(f, Vector3.Zero);
        // At 2.2 the bomb is too far to be set off by contact, which the two frames confirm, yet
        // near enough for its blast to reach the member when it is shot.
        var bomb = Spawn<BombEnemy>(f, ContentRegistry.BombTemplate, new Vector3(0, 0, 2.2f));
        bomb.navAgent!.Enabled = false;
        f.World.Step(2, Frame);
        Assert.False(bomb.isDead);
        float money = Money;
        bomb.GetHit(bomb.health!.MaxPoints);
        Assert.True(bomb.isDead);
        Assert.Equal(money + bomb.deathReward, Money);
        Assert.Equal(1, XPPoints(f));
        Assert.Equal(member.health!.MaxPoints - bomb.damage, member.health.CurrentPoints);
        Assert.Equal(9, s.Spawner.currentAmount);
        // The win finds the bomb already dead and must not report it to the spawner a second time.
        s.Machine.Push(new WinState());
        Assert.Equal(9, s.Spawner.currentAmount);
    }

    /// <summary>
    /// 5 * 1.5 = 7.5 becomes 7: the fraction is cut off, not rounded. The row with multiplier 1
    /// leaves the maximum at 10, so there the refill from 9 is what counts.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.5f, 15f)]
    [InlineData(5f, 1.5f, 7f)]
    [InlineData(10f, 1f, 10f)]
    public void Scaled_health_is_truncated_to_whole_points_and_refilled(float max, float multiplier, float expected)
    {
        using var f = GameFixture.Create();
        Build(f, Vector3.Zero);
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(2, 0, 2));
        enemy.health!.SetMaxPoints(max, true);
        // Takes a point off first, since a full enemy would not show whether SetHealth refills.
        enemy.health.ApplyDamage(null, 1f);
        enemy.SetHealth(multiplier);
        Assert.Equal(expected, enemy.health.MaxPoints);
        Assert.Equal(expected, enemy.health.CurrentPoints);
        enemy.SetSpeed(2f);
        Assert.Equal(enemy.speed * 2f, enemy.navAgent!.Speed);
    }

    /// <summary>
    /// 1 * 0.5 = 0.5 truncates to 0, and a maximum of zero is rejected with an exception. The whole
    /// message is compared, so adding a parameter name to the exception would break this.
    /// </summary>
    [Fact]
    public void A_multiplier_that_truncates_the_maximum_to_zero_is_refused()
    {
        using var f = GameFixture.Create();
        Build(f, Vector3.Zero);
        var enemy = Spawn<EnemyComponent>(f, ContentRegistry.ZombieTemplate, new Vector3(2, 0, 2));
        enemy.health!.SetMaxPoints(1f, true);
        Assert.Equal(Health.MaxNotPositive, Assert.Throws<ArgumentException>(() => enemy.SetHealth(0.5f)).Message);
    }

    [Fact]
    public void A_beast_walks_its_waypoints_from_the_second_one_round_and_round()
    {
        using var f = GameFixture.Create();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4) };
        var beastEntity = f.Entity("Beast");
        Beast beast;
        using (f.World.Batch())
        {
            beastEntity.AddComponent<NavAgent>().Speed = 6f;
            beast = beastEntity.AddComponent<Beast>();
            // Assigned inside the batch together with the component, so the beast has its
            // waypoints when the batch ends.
            beast._destinations = points.Select((p, i) => f.Entity("Waypoint" + i).At(p).Transform).ToArray();
        }
        var agent = beastEntity.GetComponent<NavAgent>()!;
        var visited = new List<int>();
        for (int i = 0; i < 400 && visited.Count < 4; i++)
        {
            f.World.Step(Frame);
            // Notes an index only when it differs from the last one, turning many frames per leg
            // into one entry. The fourth entry shows the wrap from the last waypoint through 0 to
            // 1; the 400 frames only keep a stuck beast from looping forever.
            if (visited.Count == 0 || visited[^1] != beast.Index) visited.Add(beast.Index);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, visited);
        Assert.True(agent.HasPath);
    }
}
