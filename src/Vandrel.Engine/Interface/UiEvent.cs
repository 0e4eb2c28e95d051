namespace Vandrel.Engine;

/// <summary>
/// A list of actions raised together (a button's click, a slider's change). Persistent listeners
/// stand for what a scene authored and survive <see cref="RemoveAllListeners"/>; listeners added at
/// run time do not. Persistent ones run first, then the others, each in the order added. Adding or
/// removing during a raise takes effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private ListenerList<Action> _persistent;
    private ListenerList<Action> _runtime;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddListener(Action action) => _runtime.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action action) => _runtime.Remove(action);
    /// <summary>Removes every listener added at run time; persistent ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action action) => _persistent.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemovePersistentListener(Action action) => _persistent.Remove(action);

    public void Invoke()
    {
        var (p, pc) = _persistent.Snapshot();
        for (int i = 0; i < pc; i++) p[i]();
        var (r, rc) = _runtime.Snapshot();
        for (int i = 0; i < rc; i++) r[i]();
    }
}

/// <summary>A <see cref="UiEvent"/> with a value (a slider's new value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private ListenerList<Action<T>> _persistent;
    private ListenerList<Action<T>> _runtime;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddListener(Action<T> action) => _runtime.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action<T> action) => _runtime.Remove(action);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action<T> action) => _persistent.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemovePersistentListener(Action<T> action) => _persistent.Remove(action);

    public void Invoke(T value)
    {
        var (p, pc) = _persistent.Snapshot();
        for (int i = 0; i < pc; i++) p[i](value);
        var (r, rc) = _runtime.Snapshot();
        for (int i = 0; i < rc; i++) r[i](value);
    }
}

/// <summary>Array-plus-count listeners; a change copies the array, so a raise in progress keeps its own.</summary>
internal struct ListenerList<T> where T : Delegate
{
    private T[]? _items;
    private int _count;

    public readonly int Count => _count;

    public void Add(T item)
    {
        var next = new T[_count + 1];
        if (_items != null) Array.Copy(_items, next, _count);
        next[_count] = item;
        _items = next;
        _count++;
    }

    public void Remove(T item)
    {
        if (_items == null) return;
        // The last one added goes first, so add/remove pairs of the same action nest.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(item)) continue;
            var next = new T[_count - 1];
            Array.Copy(_items, next, i);
            Array.Copy(_items, i + 1, next, i, _count - i - 1);
            _items = next;
            _count--;
            return;
        }
    }

    public void Clear() { _items = null; _count = 0; }

    public readonly (T[] Items, int Count) Snapshot() => (_items ?? Array.Empty<T>(), _count);
}
