using Kestrow;
using Kestrow.Databases;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>The real game from its launch scene, played by the built-in player through the same input a person uses.</summary>
public class LevelEndToEndTests
{
    private const float Frame = 1f / 60f;
    private const int Minute = 3600;

    private static void Play(GameFixture f, AutoPlayer player, Func<bool> until, int maxFrames, string what)
    {
        var w = f.World;
        // The host's own loop, with the built-in player as its only input source.
        if (new HostLoop(w).AddInput(_ => player.Feed()).RunUntil(until, maxFrames, Frame)) return;
        Assert.Fail($"{what} did not happen within {maxFrames / Minute} simulated minutes; scenes: "
            + string.Join(" | ", w.Stats.Scenes.Select(s => s.Name + ":" + string.Join(",", s.States))));
    }

    private static int PassedLevels(World w) => w.SaveStore.GetInt("PassedLevels", 0);
    private static int Money(World w) => w.Preferences.GetInt(GameProgressionDatabase.MoneyKey, 0);
    private static int LevelStarts(World w) => w.Stats.Scenes.Count(s => s.Name == ContentRegistry.LevelSceneName);
    private static string? Layout(World w) => w.FindFirst<LevelsSwitcher>()?.CurrentLayout?.Name;
    private static string[] Errors(GameFixture f) => f.Logs.Lines(LogLevel.Error).ToArray();

    [Fact]
    public void The_player_wins_the_first_level_and_the_next_starts_with_its_reward_paid()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 7);
        Play(f, player, () => PassedLevels(f.World) >= 1 && LevelStarts(f.World) >= 2 && f.World.FindFirst<GameProgress>() != null,
            20 * Minute, "a won first level followed by the next");

        Assert.Equal(1, PassedLevels(f.World));
        var first = f.World.Stats.Scenes.First(s => s.States.Contains("WinState"));
        // A new player's first level waits paused on the tap-to-start hint.
        Assert.Equal(new[] { "PauseState", "RunningState", "WinState", "SceneLoading" }, first.States);
        // The plain reward of level 1 at least, on top of what the kills paid.
        int reward = (int)(f.World.Resources.Load<Kestrow.Utils.CoreSettings>(nameof(Kestrow.Utils.CoreSettings))?.winReward.GetRewardForCurrentLevel(0) ?? 0);
        Assert.True(reward > 0);
        Assert.True(Money(f.World) >= reward, $"money {Money(f.World)} below the reward {reward}");
        Assert.True(f.World.Stats.Get("kills") > 0);
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void A_squad_that_never_moves_loses_and_the_retry_replays_the_same_layout()
    {
        using var f = GameFixture.WithSaveFolder();
        // The first levels are gentle enough for a squad that stands still; the fifth is not.
        f.World.SaveStore.SetInt("PassedLevels", 4);
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 3) { Steer = false };
        Play(f, player, () => Layout(f.World) != null, Minute, "the first layout");
        string layout = Layout(f.World)!;
        Play(f, player, () => f.World.Stats.Scenes.Any(s => s.States.Contains("LoseState")) && LevelStarts(f.World) >= 2 && Layout(f.World) != null,
            20 * Minute, "a loss followed by the retry");

        Assert.Equal(4, PassedLevels(f.World));
        Assert.Equal(layout, Layout(f.World));
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void A_relaunch_on_the_same_save_folder_continues_where_it_stopped()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 11);
        Play(f, player, () => PassedLevels(f.World) >= 1 && LevelStarts(f.World) >= 2, 20 * Minute, "a won level");
        int money = Money(f.World);
        string? layout = Layout(f.World);

        using var again = f.Relaunch();
        again.World.Scenes.LoadNow(0);
        var second = new AutoPlayer(again.World, seed: 11);
        Play(again, second, () => Layout(again.World) != null, Minute, "the level after the relaunch");
        Assert.Equal(1, PassedLevels(again.World));
        Assert.Equal(money, Money(again.World));
        Assert.Equal(layout, Layout(again.World));
        Assert.Equal("2", again.World.FindFirst<Kestrow.UI.LevelLabel>()?.GetText());
    }
}
