using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine.Tests;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>The real level in steady play allocates nothing per frame: enemies, effects, shots, damage numbers and bars all come back for reuse.</summary>
public class LevelAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_level_in_full_fight_allocates_nothing_once_warmed_up()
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

        // A crowd of every kind of enemy, tough enough to stay while every shot lands; the spawner
        // replaces the bombs that blow up and the enemies left behind.
        var spawner = w.FindFirst<EnemySpawn>()!;
        const int crowd = 120;
        spawner.maxEnemiesOnField = spawner.maxOnField = crowd;
        string[] kinds = { ContentRegistry.ZombieTemplate, ContentRegistry.RunnerTemplate, ContentRegistry.BombTemplate };
        foreach (var kind in kinds) spawner.PrepareEnemies(kind, 16);
        for (int i = 0; i < crowd; i++) spawner.SpawnEnemy(kinds[i % kinds.Length])?.SetHealth(1000f);

        for (int i = 0; i < 3600; i++) Step(w);
        long shots = (long)w.Stats.Get("shots");
        // Now and then a pool or a grid cell still meets a new high (one more copy, a longer id array)
        // and a banner poll logs a line every 10 s: a real leak allocates in every one of these rounds.
        long allocated = Allocation.Quietest(() => { for (int i = 0; i < 200; i++) Step(w); }, rounds: 10);

        // At least one quiet round of 200 frames ran: eight soldiers fire a few dozen shots in it.
        Assert.True(w.Stats.Get("shots") > shots + 20, $"the squad kept firing during the measured frames ({shots} → {w.Stats.Get("shots")})");
        Assert.True(spawner.currentAmount > crowd / 2, $"the fight went on with {spawner.currentAmount} enemies");
        Assert.Empty(f.Errors);
        Assert.Equal(0, allocated);
    }

    private static void Step(World w)
    {
        w.Input.BeginFrame();
        w.Step(Frame);
    }
}
