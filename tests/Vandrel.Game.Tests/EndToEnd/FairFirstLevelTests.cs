/*
 * Plays a new player's first level in two ways: by scripted pointer input for the drag hint, and
 * by a weak automatic player for the difficulty. The hint tests use the static helpers of
 * LevelSceneKit to set up and step the level. The difficulty test runs from the launch scene once
 * per seed and stops at the first win or loss.
 */
using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>A new player's first level: the tap-to-start hint, and a level that a weak beginner wins on the first try.</summary>
public class FairFirstLevelTests
{
    [Fact]
    public void A_new_players_first_level_shows_the_drag_hint_from_the_start_until_the_first_steering()
    {
        using var f = Running(newPlayer: true, start: false);
        var w = f.World;
        var hint = w.FindFirst<DragHint>(includeInactive: true);
        Assert.NotNull(hint);
        Assert.False(hint!.content!.ActiveSelf); // not over the main menu
        Start(w);
        Assert.True(hint.content.ActiveInHierarchy);
        Step(w, 60);
        Assert.True(hint.content.ActiveInHierarchy);

        // Steering takes two frames: the pointer goes down at x 270, then moves to 330 while held.
        w.Input.BeginFrame();
        w.Input.SetPointer(new System.Numerics.Vector2(270, 700), true);
        w.Step(Frame);
        w.Input.BeginFrame();
        w.Input.SetPointer(new System.Numerics.Vector2(330, 700), true);
        w.Step(Frame);
        Step(w);
        // Inactive objects are included, so the hint must be gone, not merely hidden.
        Assert.Null(w.FindFirst<DragHint>(includeInactive: true));
    }

    [Fact]
    public void A_player_who_passed_a_level_gets_no_hint()
    {
        using var f = Running();
        Assert.IsType<RunningState>(State);
        Assert.Null(f.World.FindFirst<DragHint>(includeInactive: true));
        Assert.Null(f.World.FindFirst<Kestrow.UI.Tutorial>());
    }

    /// <summary>Plays from the launch scene until the first level is won or lost once; true for a win.</summary>
    private static bool WeakPlayerWinsFirstTry(int seed)
    {
        // The same seed feeds the world and the player, which ties a reported loss to one number
        // that can be replayed.
        using var f = GameFixture.Create(seed: seed);
        var w = f.World;
        w.Scenes.LoadNow(0);
        var player = AutoPlayer.Weak(w, seed);
        for (int i = 0; i < 20 * 3600; i++)
        {
            // Null is expected until the level has its state machine, so the loop keeps stepping
            // meanwhile.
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
        // With ten seeds, one loss passes and two fail.
        Assert.True(lost.Length <= 1, $"the weak player lost level 1 with the seeds {string.Join(", ", lost)}");
    }
}
