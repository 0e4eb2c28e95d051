using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>A new player's first level: the tap-to-start hint, and a level that a weak beginner wins on the first try.</summary>
public class FairFirstLevelTests
{
    [Fact]
    public void A_new_player_waits_on_the_hint_until_the_first_press()
    {
        using var f = Running(newPlayer: true);
        var w = f.World;
        Assert.IsType<PauseState>(State);
        Assert.NotNull(w.FindFirst<Kestrow.UI.Tutorial>());
        Step(w, 120);
        Assert.Empty(w.FindAll<EnemyComponent>());
        w.Input.BeginFrame();
        w.Input.SetPointer(new System.Numerics.Vector2(270, 500), true);
        w.Step(Frame);
        Step(w);
        Assert.IsType<RunningState>(State);
        Assert.Null(w.FindFirst<Kestrow.UI.Tutorial>());
    }

    [Fact]
    public void A_player_who_passed_a_level_starts_running_without_the_hint()
    {
        using var f = Running();
        Assert.IsType<RunningState>(State);
        Assert.Null(f.World.FindFirst<Kestrow.UI.Tutorial>());
    }

    /// <summary>Plays from the launch scene until the first level is won or lost once; true for a win.</summary>
    private static bool WeakPlayerWinsFirstTry(int seed)
    {
        using var f = GameFixture.Create(seed: seed);
        var w = f.World;
        w.Scenes.LoadNow(0);
        var player = AutoPlayer.Weak(w, seed);
        for (int i = 0; i < 20 * 3600; i++)
        {
            var machine = CommonGameplayFacade._stateMachine;
            if (machine != null && machine.WasWin) return true;
            if (machine != null && machine.WasLose) return false;
            w.Input.BeginFrame();
            player.Feed();
            w.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"seed {seed}: level 1 was neither won nor lost in 20 simulated minutes");
    }

    [Fact]
    public void The_weak_built_in_player_wins_the_first_level_on_the_first_try_in_nine_of_ten_seeds()
    {
        var lost = Enumerable.Range(1, 10).Where(seed => !WeakPlayerWinsFirstTry(seed)).ToArray();
        Assert.True(lost.Length <= 1, $"the weak player lost level 1 with the seeds {string.Join(", ", lost)}");
    }
}
