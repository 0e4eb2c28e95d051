namespace Vandrel.Engine;

/// <summary>
/// The ordered list of named scene builders (index 0 is the launch scene). Loading is requested at
/// any time and happens at the very end of the frame: every entity not marked to survive is
/// destroyed, then the new scene is built in one batch.
/// </summary>
public sealed class SceneList
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private int _pending = -1;

    internal SceneList(World world) { _world = world; }

    public int Count => _scenes.Count;
    public string ActiveName { get; private set; } = "";
    /// <summary>Index of the loaded scene, -1 before any load.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public bool LoadPending => _pending >= 0;
    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    public void Add(string name, Action<World> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the scene list.", nameof(name));
        _scenes.Add((name, build));
    }

    public string NameAt(int index) => _scenes[index].Name;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    /// <summary>Requests a load of the named scene at the end of this frame.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the scene list ({string.Join(", ", Names)}).", nameof(name));
        _pending = i;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= _scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index must be 0..{_scenes.Count - 1}.");
        _pending = index;
    }

    /// <summary>Loads at once (outside a frame step, such as at start-up or in a test).</summary>
    public void LoadNow(string name) { Load(name); PerformPendingLoad(); }
    public void LoadNow(int index) { Load(index); PerformPendingLoad(); }

    internal void PerformPendingLoad()
    {
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        _world.DestroyForSceneLoad();
        var (name, build) = _scenes[index];
        ActiveName = name;
        ActiveIndex = index;
        _world.Stats.RecordScene(name);
        using (_world.Batch()) build(_world);
        LoadCount++;
        _world.Log.Info($"Scene '{name}' loaded (index {index}).");
        _world.RaiseSceneLoaded(name, index);
    }
}
