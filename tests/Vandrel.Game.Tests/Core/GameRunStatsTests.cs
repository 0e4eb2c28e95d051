namespace Vandrel.Game.Tests.Core;

/// <summary>The tries per level that the run report shows, counted from the scenes and states of the run.</summary>
public class GameRunStatsTests
{
    private static void Scene(World w, string name, params string[] states)
    {
        w.Stats.RecordScene(name);
        foreach (var s in states) w.Stats.RecordState(s);
    }

    [Fact]
    public void Losses_restarts_and_the_win_all_count_as_tries_of_the_level_they_were_played_on()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        int before = GameRunStats.TriesPerLevel(w).Length;
        const string level = ContentRegistry.LevelSceneName;
        Scene(w, ContentRegistry.LaunchSceneName);
        Scene(w, level, "PauseState", "RunningState", "LoseState", "SceneLoading");
        Scene(w, level, "RunningState", "WinState", "SceneLoading");
        Scene(w, level, "RunningState", "SceneLoading"); // restarted from the pause window
        Scene(w, level, "RunningState", "LoseState", "SceneLoading");
        Scene(w, level, "RunningState", "WinState", "SceneLoading");
        Scene(w, level, "PauseState"); // never started: waiting on its menu
        Scene(w, level, "RunningState", "LoseState");

        Assert.Equal(new[] { 2, 3 }, GameRunStats.TriesPerLevel(w).Skip(before));
        GameRunStats.Fill(w);
        Assert.Equal(1, w.Stats.Get("triesUnfinished"));
    }
}
