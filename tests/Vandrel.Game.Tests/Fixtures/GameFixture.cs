using Kestrow.Utils;

namespace Vandrel.Game.Tests;

/// <summary>A fresh game world with its log kept in memory and, when asked, stores in a folder of its own.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool _ownsDirectory;

    public World World { get; }
    public MemoryLogSink Logs { get; } = new();
    public string? DataDirectory { get; }

    private GameFixture(string? dataDirectory, bool ownsDirectory, bool rethrow, int? seed = null)
    {
        DataDirectory = dataDirectory;
        _ownsDirectory = ownsDirectory;
        World = GameWorld.Create(new WorldOptions
        {
            DataDirectory = dataDirectory,
            Log = new Log().AddSink(Logs),
            RethrowExceptions = rethrow,
            Seed = seed,
        });
    }

    /// <summary>A world with in-memory stores.</summary>
    public static GameFixture Create(bool optimized = false, bool rethrow = false, int? seed = null)
    {
        var f = new GameFixture(null, false, rethrow, seed);
        f.Core.stateMachineOptimizedMode = optimized;
        return f;
    }

    /// <summary>A world whose stores live in a new temporary folder (deleted on dispose).</summary>
    public static GameFixture WithSaveFolder() =>
        new(Path.Combine(Path.GetTempPath(), "vandrel-game-tests-" + Guid.NewGuid().ToString("N")), true, false);

    /// <summary>The next launch on the same save folder: the old world quits (writing its stores) and a new one starts.</summary>
    public GameFixture Relaunch()
    {
        World.SendApplicationQuit();
        return new GameFixture(DataDirectory, false, false);
    }

    public CoreSettings Core => CoreSettings.Instance!;

    public Entity Entity(string name, Entity? parent = null) => World.CreateEntity(name, parent?.Transform);

    public T Add<T>(string name) where T : Component, new() => Entity(name).AddComponent<T>();

    public IEnumerable<string> Errors => Logs.Lines(LogLevel.Error);
    public IEnumerable<string> Infos => Logs.Lines(LogLevel.Info);

    public void Dispose()
    {
        if (_ownsDirectory && DataDirectory != null && Directory.Exists(DataDirectory))
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
        }
    }
}
