using System.Numerics;
using Kestrow.Utilities;
using Xunit.Abstractions;

namespace Vandrel.Game.Tests.Squad;

/// <summary>The Arena scene played headless for two simulated minutes with the stick held in a slow circle.</summary>
public class ArenaRunTests
{
    private readonly ITestOutputHelper _output;

    public ArenaRunTests(ITestOutputHelper output) { _output = output; }

    /// <summary>One frame of a finger that holds the stick at <paramref name="angle"/> (radians, 0 = screen right, counter-clockwise).</summary>
    private static void Steer(InputState input, Vector2 centre, float angle, bool first)
    {
        // The first touch places the stick's base; later ones deflect the knob 50 pixels from it.
        var at = first ? centre : centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * 50f;
        input.SetTouch(0, at, true);
    }

    [Theory]
    [InlineData(ContentRegistry.ArenaScene)]
    [InlineData(ContentRegistry.ArenaAllWeaponsScene)]
    public void Two_minutes_of_circling_spawn_shoot_and_kill_enemies_and_earn_money(string scene)
    {
        using var f = GameFixture.Create();
        var w = f.World;
        KMath.SetSeed(7);
        w.Scenes.LoadNow(scene);
        var squad = CommonGameplayFacade._squad!;
        var centre = new Vector2(270, 640);
        const float dt = 1f / 60f;
        int frames = (int)(120f / dt);
        var leaderStart = squad.FirstSquadMember.Transform.Position;
        float farthest = 0f;
        int aliveMax = 0;
        var loop = new HostLoop(w);
        // One turn of the stick every 24 seconds.
        loop.AddInput(input => Steer(input, centre, loop.Frames * dt * MathF.Tau / 24f, loop.Frames == 0))
            .AfterFrame(_ =>
            {
                if (squad.squadMembers.Count > 0)
                    farthest = MathF.Max(farthest, Vector3.Distance(leaderStart, squad.FirstSquadMember.Transform.Position));
                aliveMax = Math.Max(aliveMax, CommonGameplayFacade._enemySpawn!.currentAmount);
            });
        loop.Run(frames, dt);
        var stats = w.Stats;
        foreach (var (k, v) in stats.Counters) _output.WriteLine($"{k} = {v}");
        _output.WriteLine($"farthest = {farthest}, alive max = {aliveMax}");
        Assert.Empty(f.Errors);
        Assert.True(stats.Get("enemiesSpawned") > 20, "enemies spawned");
        Assert.True(stats.Get("shots") > 100, "shots fired");
        Assert.True(stats.Get("kills") > 10, "kills");
        Assert.True(stats.Get("money") > 10, "money");
        Assert.Equal(stats.Get("money"), CommonGameplayFacade._db!.Money.Value);
        Assert.True(stats.Get("enemiesAlivePeak") >= aliveMax);
        Assert.True(farthest > 8f, "the squad travelled");
        Assert.Equal(squad.squadMembers.Count, stats.Get("membersAlive"));
    }
}
