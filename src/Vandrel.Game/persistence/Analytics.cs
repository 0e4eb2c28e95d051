using System.Globalization;
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Reports level starts and finishes to the analytics channel ("level_start" before the component's first
/// frame, "level_finish" on a win, a loss or quitting during a level) and starts the attribution SDK once
/// per launch. All times are the engine's game time in seconds.
/// </summary>
/// <remarks>
/// "level_finish" after a win reports the level number as the passed levels, so the progression database
/// must count the win first: the scene carries the database before this component.
/// </remarks>
public class Analytics : GameStateMachineUser
{
    public const string LevelStartEvent = "level_start";
    public const string LevelFinishEvent = "level_finish";
    public const string LaunchMessage = "Analytics initialized! This is a first app open.";

    /// <summary>Not read.</summary>
    public bool _logging;
    /// <summary>Not read.</summary>
    public const string LevelCountKey = "LevelCount";
    /// <summary>Levels finished (won or lost) since the application started.</summary>
    public DataContainer<int> CompletedLevelsCount = new("CompletedLevelsCount", 0);

    /// <summary>The launch's counters, kept in the world.</summary>
    private sealed class LaunchCounters
    {
        public float TimeSinceAppStart;
        public float TimeOfLevelStart;
        public int Knockouts;
        public int Wins;
    }

    private static LaunchCounters Counters => WorldState.Of<LaunchCounters>();

    public static float timeSinceAppStart { get => Counters.TimeSinceAppStart; set => Counters.TimeSinceAppStart = value; }
    public static float timeOfLevelStart { get => Counters.TimeOfLevelStart; set => Counters.TimeOfLevelStart = value; }
    /// <summary>Reported as "loses"; nothing increases it yet.</summary>
    public static int knockouts { get => Counters.Knockouts; set => Counters.Knockouts = value; }
    public int knockoutsOfPlayerFromStart;
    public int knockoutsOfEnemiesFromStart;
    /// <summary>Level finishes reported as won since the application started.</summary>
    public static int wins { get => Counters.Wins; set => Counters.Wins = value; }
    public string WinToKnockoutsName = "wins_too_knockouts";

    private Level? _level;

    public int LevelNumber => (CommonGameplayFacade._db?.PassedLevels.Value ?? 0) + 1;
    public bool IsLevelScene => _level.IsAlive();
    public bool IsBootScene => !IsLevelScene;
    public int SceneNumber => _level.IsAlive() ? _level!.SceneNumber : -1;
    public float TimeElapsedFromAppStart => World.Time.Time - timeSinceAppStart;
    public float LevelPlaytime => World.Time.Time - timeOfLevelStart;

    /// <summary>Wins over knockouts (two decimals) when both are counted; else the wins, else minus the knockouts.</summary>
    public string WinToKnockoutsPercentage
    {
        get
        {
            if (wins != 0 && knockouts != 0)
                return Math.Round((double)wins / knockouts, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            return (wins != 0 ? wins : -knockouts).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Once per launch, after the first scene has loaded: binds the scene's analytics to its level, marks the
    /// launch time, starts the attribution SDK and restarts the count of finished levels.
    /// </summary>
    public static void OnApplicationStart()
    {
        var world = World.Current;
        var analytics = world.FindFirst<Analytics>();
        if (analytics != null) analytics._level = world.FindFirst<Level>();
        // Each Analytics binds its own level before its first frame, so a first scene without one loses nothing.
        else world.Log.Info("Analytics: the first scene has no Analytics component; level events start with the first scene that has one.");
        timeSinceAppStart = world.Time.Time;
        AttributionSdk.Init(CoreSettings.Active.attributionDevKey, "");
        AttributionSdk.Start();
        (analytics?.CompletedLevelsCount ?? new DataContainer<int>("CompletedLevelsCount", 0)).Value = 0;
        world.Log.Info(LaunchMessage);
    }

    protected override void OnStart()
    {
        _level = World.FindFirst<Level>();
        knockoutsOfPlayerFromStart = 0;
        knockoutsOfEnemiesFromStart = 0;
        timeOfLevelStart = World.Time.Time;
        var data = DefaultData();
        data["time"] = Whole(TimeElapsedFromAppStart);
        data["loses"] = Text(knockouts);
        data[WinToKnockoutsName] = WinToKnockoutsPercentage;
        SendEvent(data, LevelStartEvent);
    }

    public override void OnGameFinish() => SendLevelFinish(isLeave: false);

    protected override void OnApplicationQuit()
    {
        if (IsLevelScene) SendLevelFinish(isLeave: true);
    }

    private void SendLevelFinish(bool isLeave)
    {
        bool won = CommonGameplayFacade._stateMachine?.WasWin ?? false;
        if (won) wins++;
        var data = DefaultData();
        if (won)
        {
            var justWon = Text(LevelNumber - 1);
            data["level_name"] = justWon;
            data["level_number"] = justWon;
            data["level_loop"] = justWon;
        }
        data["result"] = won ? "win" : "lose";
        data["time"] = Whole(TimeElapsedFromAppStart);
        data["level_playtime"] = Whole(LevelPlaytime);
        data["loses"] = Text(knockouts);
        data["progress"] = isLeave ? "leave" : won ? "100" : "0";
        CompletedLevelsCount.Value += 1;
        CompletedLevelsCount.Save();
        SendEvent(data, LevelFinishEvent);
    }

    /// <summary>The parameters every level event starts with, in their order.</summary>
    private Dictionary<string, string> DefaultData()
    {
        var level = Text(LevelNumber);
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["level_number"] = level,
            ["level_name"] = level,
            ["level_count"] = Text(CompletedLevelsCount.Value),
            ["level_diff"] = "normal",
            ["level_loop"] = level,
            ["level_random"] = "1",
            ["level_type"] = "normal",
            ["game_mode"] = "classic",
        };
    }

    /// <summary>Reports the event; the channel writes every event at once, so there is no buffer to flush.</summary>
    public void SendEvent(Dictionary<string, string> data, string eventName, bool useBuffer = true)
    {
        _ = useBuffer;
        World.Analytics.Send(eventName, data);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Whole(float seconds) => Text((int)MathF.Round(seconds, MidpointRounding.ToEven));
}
