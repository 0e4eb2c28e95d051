using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine.Tests;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>The real level in steady play allocates nothing per frame: enemies, effects, shots, damage numbers and bars all come back for reuse.</summary>
public class LevelAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A crowd of every kind of enemy, tough enough to stay while every shot lands, around all eight kinds
    /// of soldier; the spawner replaces the bombs that blow up and the enemies left behind. A small crowd
    /// is killed and replaced all through the fight: points dropped and collected, bodies going back to
    /// the stock, pick-up effects and numbers coming and going.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_level_in_full_fight_allocates_nothing_once_warmed_up(int crowd)
    {
        using var f = GameFixture.WithSaveFolder();
        var w = f.World;
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        w.Step(Frame);
        // The level opens on the main menu; start it as a player would.
        w.FindFirst<MenuUI>()!.continueButton!.Click();

        // Neither the offers (they pause) nor the XP target (it ends the level) interrupt the fight.
        var progress = w.FindFirst<GameProgress>()!;
        progress.needToFinish = float.MaxValue;
        progress.OnLevelUp = null;
        var squad = w.FindFirst<SquadComponent>()!;
        var leader = squad.FirstSquadMember.Transform.Position;
        for (int i = squad.squadMembers.Count; i < ContentRegistry.MemberTemplates.Length; i++)
        {
            var e = w.Instantiate(ContentRegistry.MemberTemplates[i], leader + new Vector3(i - 4, 0, -1.5f), Quaternion.Identity, squad.Transform);
            squad.AddMember(e.GetComponent<SquadMember>()!);
        }
        foreach (var m in squad.squadMembers) m.health!.SetMaxPoints(1e9f, needRefill: true);

        var spawner = w.FindFirst<EnemySpawn>()!;
        spawner.maxEnemiesOnField = spawner.maxOnField = crowd;
        string[] kinds = { ContentRegistry.ZombieTemplate, ContentRegistry.RunnerTemplate, ContentRegistry.BombTemplate };
        foreach (var kind in kinds) spawner.PrepareEnemies(kind, 16);
        for (int i = 0; i < crowd; i++) spawner.SpawnEnemy(kinds[i % kinds.Length])?.SetHealth(1000f);

        for (int i = 0; i < 3600; i++) Step(w);
        long shots = (long)w.Stats.Get("shots");
        long kills = (long)w.Stats.Get("kills");
        // The first round after the warm-up allocates nothing, and so does the next: the stocks (enemies,
        // points, effects, numbers, timers, physics room) were made with the level or in the warm-up.
        // A second round only forgives the runtime's own rare allocations (a method compiled again).
        long allocated = Allocation.Quietest(() => { for (int i = 0; i < 300; i++) Step(w); }, rounds: 2);

        // Eight soldiers fire a few dozen shots in a round, and the small crowd keeps dying.
        Assert.True(w.Stats.Get("shots") > shots + 20, $"the squad kept firing during the measured frames ({shots} → {w.Stats.Get("shots")})");
        if (crowd <= 30) Assert.True(w.Stats.Get("kills") > kills, $"enemies were killed during the measured frames ({kills} → {w.Stats.Get("kills")})");
        Assert.True(spawner.currentAmount > crowd / 2, $"the fight went on with {spawner.currentAmount} enemies");
        Assert.Empty(f.Errors);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_level_drops_its_XP_points_from_a_pool_and_takes_a_picked_one_back()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        w.Step(Frame);
        var prefab = w.FindFirst<EnemyComponent>(includeInactive: true)?.powerUpPrefab ?? ContentRegistry.XPPointTemplate;

        var first = XPDrop.Drop(w, prefab, Vector3.Zero, Vector3.UnitZ)!;
        var member = first.GetComponent<Kestrow.PoolMember>();
        Assert.NotNull(member?.OwnerPool);
        first.GetComponent<XPPoint>()!.PickUp();
        w.Step(Frame);
        Assert.False(first.IsDestroyed);
        Assert.True(member!.IsIdle);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_picker_keeps_a_pick_up_effect_for_every_point_it_may_collect_while_one_shows()
    {
        // One point a physics step at most, each effect shown two seconds: 100 steps and the one in the
        // frame an effect goes back.
        Assert.Equal(101, XPPicker.PickUpVFXCopies(1f / 50f));
        Assert.Equal(0, XPPicker.PickUpVFXCopies(0f));

        using var f = GameFixture.Create();
        var w = f.World;
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        w.Step(Frame);
        var picker = w.FindFirst<XPPicker>()!;
        var recycler = Kestrow.TemplateRecycler.Of(w);
        int copies = XPPicker.PickUpVFXCopies(w.Time.FixedDeltaTime);
        Assert.Equal(copies, recycler.IdleCount);
        int made = w.FindAll<Kestrow.RecycledInstance>(includeInactive: true).Count;
        for (int i = 0; i < copies; i++) Kestrow.TemplateRecycler.Spawn(w, picker.pickUpVFX!, Vector3.Zero, Quaternion.Identity, XPPicker.PickUpVFXLifetime);
        Assert.Equal(made, w.FindAll<Kestrow.RecycledInstance>(includeInactive: true).Count);
        Assert.Equal(0, recycler.IdleCount);
        Assert.Equal(copies, recycler.OutCount);
        Assert.Empty(f.Errors);
    }

    private static void Step(World w)
    {
        w.Input.BeginFrame();
        w.Step(Frame);
    }
}
