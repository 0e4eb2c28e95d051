namespace Vandrel.Engine;

/// <summary>What a run did, for the run report: named counters and peaks, and every scene loaded
/// with the game states pushed while it was the active scene.</summary>
public sealed class RunStats
{
    private readonly Dictionary<string, double> _counters = new(StringComparer.Ordinal);
    private readonly List<SceneRecord> _scenes = new();

    public sealed class SceneRecord
    {
        public required string Name { get; init; }
        public List<string> States { get; } = new();
    }

    public IReadOnlyDictionary<string, double> Counters => _counters;
    public IReadOnlyList<SceneRecord> Scenes => _scenes;

    public void Add(string counter, double amount = 1)
    {
        _counters.TryGetValue(counter, out var v);
        _counters[counter] = v + amount;
    }

    public void Set(string counter, double value) => _counters[counter] = value;

    /// <summary>Keeps the largest value seen.</summary>
    public void Peak(string counter, double value)
    {
        if (!_counters.TryGetValue(counter, out var v) || value > v) _counters[counter] = value;
    }

    public double Get(string counter) => _counters.TryGetValue(counter, out var v) ? v : 0;

    public void RecordScene(string name)
    {
        if (_scenes.Count >= 10_000) return;
        _scenes.Add(new SceneRecord { Name = name });
    }

    /// <summary>Notes a game state pushed in the current scene.</summary>
    public void RecordState(string state)
    {
        if (_scenes.Count == 0) RecordScene("");
        var list = _scenes[^1].States;
        if (list.Count < 10_000) list.Add(state);
    }
}
