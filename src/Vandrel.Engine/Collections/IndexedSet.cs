namespace Vandrel.Engine;

/// <summary>An item that knows its slot in an <see cref="IndexedSet{T}"/> (-1 when it is in none).</summary>
internal interface IIndexedItem
{
    int SetIndex { get; set; }
}

/// <summary>
/// An unordered set kept in an array: adding and removing are O(1) (a removal moves the last item
/// into the gap) and walking it allocates nothing. The registries of enabled components use it.
/// </summary>
internal sealed class IndexedSet<T> where T : class, IIndexedItem
{
    private T[] _items;
    private int _count;

    public IndexedSet(int capacity) { _items = new T[Math.Max(4, capacity)]; }

    public int Count => _count;
    /// <summary>The items there is room for before the array grows.</summary>
    public int Capacity => _items.Length;
    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.SetIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.SetIndex = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.SetIndex;
        if (i < 0) return;
        var last = _items[--_count];
        _items[i] = last;
        last.SetIndex = i;
        _items[_count] = null!;
        item.SetIndex = -1;
    }
}
