/*
 * Checks the level events that the Analytics component reports, the counters behind them and the
 * start of the attribution SDK. Level prepares a flow fixture whose level scene contains the
 * component; LoadLevel enters the level, and a win, a loss or an application quit produces the
 * finish event. Tests read the recorded events from the world and compare their parameters as
 * text. The saved level count and the static win and knockout counters carry over between levels,
 * so the order of loads, steps and results matters.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Persistence;

public class AnalyticsTests
{
    /// <summary>
    /// The parameters common to start and finish events, in the order they are sent. Tests append
    /// the extra keys and compare whole sequences, so a changed order fails as well as a missing
    /// key.
    /// </summary>
    private static readonly string[] DefaultKeys =
        { "level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type", "game_mode" };

    /// <summary>
    /// Extra has to be set before LoadLevel, which builds the scene from it. A test passes its own
    /// game when the save store or folder must be prepared first.
    /// </summary>
    private static LevelFlowFixture Level(GameFixture? game = null)
    {
        var f = new LevelFlowFixture(3, game);
        f.Extra = w => w.CreateEntity("Analytics").AddComponent<Analytics>();
        return f;
    }

    /// <summary>
    /// Takes the newest event of that name, as earlier levels leave theirs in the list; throws if
    /// there is none.
    /// </summary>
    private static AnalyticsEvent Last(World world, string name) => world.Analytics.Events.Last(e => e.Name == name);

    [Fact]
    public void The_first_level_of_a_first_launch_starts_at_level_1_with_nothing_counted()
    {
        using var f = Level();
        f.LoadLevel();
        f.World.Step(1);
        var start = Assert.Single(f.World.Analytics.Events);
        Assert.Equal(Analytics.LevelStartEvent, start.Name);
        Assert.Equal(DefaultKeys.Concat(new[] { "time", "loses", "wins_too_knockouts" }), start.Parameters.Keys);
        Assert.Equal("1", start.Parameters["level_number"]);
        Assert.Equal("1", start.Parameters["level_name"]);
        Assert.Equal("1", start.Parameters["level_loop"]);
        Assert.Equal("0", start.Parameters["level_count"]);
        Assert.Equal("normal", start.Parameters["level_diff"]);
        Assert.Equal("1", start.Parameters["level_random"]);
        Assert.Equal("normal", start.Parameters["level_type"]);
        Assert.Equal("classic", start.Parameters["game_mode"]);
        Assert.Equal("0", start.Parameters["time"]);
        Assert.Equal("0", start.Parameters["loses"]);
        Assert.Equal("0", start.Parameters["wins_too_knockouts"]);
        Assert.Contains(Analytics.LaunchMessage, f.Game.Infos);
    }

    [Fact]
    public void A_win_reports_the_level_just_won_and_the_next_start_counts_it()
    {
        using var f = Level();
        f.LoadLevel();
        // 180 steps of 1/60 s make the 3 seconds expected in both time parameters.
        f.World.Step(180, 1f / 60f);
        f.FinishAndReload(win: true);
        var finish = Last(f.World, Analytics.LevelFinishEvent);
        Assert.Equal(DefaultKeys.Concat(new[] { "result", "time", "level_playtime", "loses", "progress" }), finish.Parameters.Keys);
        // The finish event must describe the level just played, so it is built from the values
        // before the win moves them on: level 1 and count 0 here, then 2 and 1 in the next start.
        Assert.Equal("1", finish.Parameters["level_number"]);
        Assert.Equal("1", finish.Parameters["level_name"]);
        Assert.Equal("1", finish.Parameters["level_loop"]);
        Assert.Equal("0", finish.Parameters["level_count"]);
        Assert.Equal("win", finish.Parameters["result"]);
        Assert.Equal("100", finish.Parameters["progress"]);
        Assert.Equal("3", finish.Parameters["time"]);
        Assert.Equal("3", finish.Parameters["level_playtime"]);

        f.World.Step(1);
        var next = Last(f.World, Analytics.LevelStartEvent);
        Assert.Equal("2", next.Parameters["level_number"]);
        Assert.Equal("1", next.Parameters["level_count"]);
        // One win and no knockouts: without knockouts the ratio is simply the number of wins.
        Assert.Equal("1", next.Parameters["wins_too_knockouts"]);
    }

    [Fact]
    public void A_loss_keeps_the_level_number_and_reports_no_progress()
    {
        using var f = Level();
        f.LoadLevel();
        f.World.Step(1);
        f.Machine.Push(new LoseState());
        var finish = Last(f.World, Analytics.LevelFinishEvent);
        Assert.Equal("1", finish.Parameters["level_number"]);
        Assert.Equal("lose", finish.Parameters["result"]);
        Assert.Equal("0", finish.Parameters["progress"]);
        // The count grows on a loss too, as it counts finished levels and not wins; only the level
        // number stays.
        Assert.Equal(1, f.World.SaveStore.GetInt("CompletedLevelsCount"));
    }

    [Theory]
    [InlineData(false, "lose")]
    [InlineData(true, "win")]
    public void Quitting_during_a_level_reports_a_leave_finish_also_after_the_result(bool wonFirst, string result)
    {
        using var f = Level();
        f.LoadLevel();
        f.World.Step(1);
        if (wonFirst) f.Machine.Push(new WinState());
        // A quit adds its own finish event, marked by "leave" in progress. Its result is "lose"
        // while the level is undecided but stays "win" after a win, which makes two finish events
        // in that case.
        f.World.SendApplicationQuit();
        var finishes = f.World.Analytics.Events.Where(e => e.Name == Analytics.LevelFinishEvent).ToList();
        Assert.Equal(wonFirst ? 2 : 1, finishes.Count);
        Assert.Equal("leave", finishes[^1].Parameters["progress"]);
        Assert.Equal(result, finishes[^1].Parameters["result"]);
    }

    [Fact]
    public void Two_wins_in_a_run_make_the_ratio_2()
    {
        using var f = Level();
        f.LoadLevel();
        f.World.Step(1);
        f.FinishAndReload(win: true);
        f.World.Step(1);
        f.FinishAndReload(win: true);
        f.World.Step(1);
        var start = Last(f.World, Analytics.LevelStartEvent);
        Assert.Equal("3", start.Parameters["level_number"]);
        // Two wins over zero knockouts give 2, and the level number has moved from 1 to 3.
        Assert.Equal("2", start.Parameters["wins_too_knockouts"]);
        Assert.Equal("2", start.Parameters["level_count"]);
    }

    /// <summary>
    /// With both counts above zero the text is wins divided by knockouts, to at most two decimals:
    /// 2 / 3 gives 0.67. No knockouts gives the wins alone, and no wins gives the knockouts as a
    /// negative number, so 0 and 4 become -4 and nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "1.5")]
    [InlineData(2, 3, "0.67")]
    [InlineData(1, 8, "0.12")] // 0.125, halves to even
    [InlineData(0, 4, "-4")]
    [InlineData(5, 0, "5")]
    [InlineData(0, 0, "0")]
    public void The_wins_to_knockouts_text(int wins, int knockouts, string text)
    {
        using var f = GameFixture.Create();
        var analytics = f.Add<Analytics>("Analytics");
        // The counters are static and so outlive a single component; they are set through the
        // type, while the text is read from the instance.
        Analytics.wins = wins;
        Analytics.knockouts = knockouts;
        Assert.Equal(text, analytics.WinToKnockoutsPercentage);
    }

    [Fact]
    public void The_launch_restarts_the_finished_count_and_starts_attribution_with_the_setting()
    {
        using var game = GameFixture.Create();
        // Stored before the level loads, to stand for an earlier run. The first start event must
        // report 0 and not 5.
        game.World.SaveStore.SetInt("CompletedLevelsCount", 5);
        using var f = Level(game);
        f.LoadLevel();
        f.World.Step(1);
        Assert.Equal("0", Last(f.World, Analytics.LevelStartEvent).Parameters["level_count"]);
        Assert.True(AttributionSdk.IsStarted);
        Assert.Equal(ContentRegistry.AttributionDevKey, AttributionSdk.DevKey);
        Assert.Equal("", AttributionSdk.AppId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("Vdl4Attr9Key2Qx7Mn3Zp-")]
    public void A_developer_key_that_is_not_22_letters_and_digits_is_refused(string key)
    {
        using var f = Level();
        // The key must be replaced before LoadLevel, because attribution starts during that load.
        // The last row has the right length but ends in a hyphen, so a length check alone would
        // let it pass.
        f.Game.Core.attributionDevKey = key;
        f.LoadLevel();
        Assert.False(AttributionSdk.IsStarted);
        Assert.Contains(f.Game.Errors, e => e.Contains("must be 22 letters and digits", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_scene_without_analytics_still_starts_attribution_and_a_later_level_reports()
    {
        using var f = Level();
        // This scene has no Analytics component, so attribution must not depend on one being
        // present.
        f.World.Scenes.LoadNow("Boot");
        Assert.Contains(f.Game.Infos, l => l.Contains("no Analytics component", StringComparison.Ordinal));
        Assert.True(AttributionSdk.IsStarted);
        f.World.Step(1);
        f.LoadLevel();
        f.World.Step(1);
        f.Machine.Push(new LoseState());
        // Comparing the full list shows that the first scene reported nothing and that the later
        // level reported one start and one finish.
        Assert.Equal(new[] { Analytics.LevelStartEvent, Analytics.LevelFinishEvent }, f.World.Analytics.Events.Select(e => e.Name));
        Assert.Empty(f.Game.Errors);
        Assert.Empty(f.Game.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Events_reach_the_analytics_file_in_the_data_folder()
    {
        // A save folder gives the world a real file path for its analytics; the folder's fixture
        // is disposed after the level's, since using declarations end in reverse order.
        using var game = GameFixture.WithSaveFolder();
        using var f = Level(game);
        f.LoadLevel();
        f.World.Step(1);
        // Each event is one line, already written while the world is still open, so it does not
        // wait for shutdown.
        var line = Assert.Single(File.ReadAllLines(f.World.Analytics.FilePath!));
        Assert.Contains("\"event\":\"level_start\"", line, StringComparison.Ordinal);
        Assert.Contains("\"level_number\":\"1\"", line, StringComparison.Ordinal);
    }
}
