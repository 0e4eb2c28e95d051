namespace Vandrel.Engine;

/// <summary>
/// Named assets that content registers at start-up and code loads by name and type
/// (the settings assets are registered under their class name).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, List<Entry>> _byName = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required Type Type;
        public object? Value;
        public Func<object>? Factory;
    }

    /// <summary>Registers an asset under <paramref name="name"/>; several assets of different types may share a name.</summary>
    public void Add<T>(string name, T asset) where T : class
    {
        var list = ListFor(name);
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add(new Entry { Type = typeof(T), Value = asset });
    }

    /// <summary>Registers an asset made on first load.</summary>
    public void AddLazy<T>(string name, Func<T> factory) where T : class
    {
        var list = ListFor(name);
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add(new Entry { Type = typeof(T), Factory = factory });
    }

    private List<Entry> ListFor(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A resource needs a name.", nameof(name));
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Entry>(1);
        return list;
    }

    /// <summary>The asset of type <typeparamref name="T"/> (or derived) under this name; null when there is none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var e in list)
        {
            if (!typeof(T).IsAssignableFrom(e.Type)) continue;
            if (e.Value == null && e.Factory != null) { e.Value = e.Factory(); e.Factory = null; }
            return e.Value as T;
        }
        return null;
    }

    public object? Load(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var e in list)
        {
            if (!type.IsAssignableFrom(e.Type)) continue;
            if (e.Value == null && e.Factory != null) { e.Value = e.Factory(); e.Factory = null; }
            return e.Value;
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/>, in name order.</summary>
    public List<T> LoadAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var name in _byName.Keys.OrderBy(n => n, StringComparer.Ordinal))
        {
            var v = Load<T>(name);
            if (v != null) result.Add(v);
        }
        return result;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);
    public void Clear() => _byName.Clear();
}
