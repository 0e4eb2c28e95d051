namespace Vandrel.Engine;

/// <summary>
/// Handlers of one tween callback, called in the order they were added. Handlers removed while the list
/// is being called leave a hole that is closed afterwards, so removal inside a handler is safe; handlers
/// added inside a handler run from the next call on. The array is kept when the tween is recycled.
/// </summary>
internal struct TweenHandlers
{
    private Action?[]? _items;
    private int _count;
    private int _holes;
    private int _invoking;

    public readonly bool IsEmpty => _count - _holes == 0;

    /// <summary>Makes room for <paramref name="count"/> handlers before the first is added.</summary>
    public void Reserve(int count)
    {
        if (_items == null && count > 0) _items = new Action?[count];
    }

    public void Add(Action handler)
    {
        if (_items == null) _items = new Action?[2];
        else if (_count == _items.Length)
        {
            if (_holes > 0 && _invoking == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        }
        _items[_count++] = handler;
    }

    /// <summary>Removes the most recently added handler equal to <paramref name="handler"/>.</summary>
    public bool Remove(Action handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var h = _items![i];
            if (h == null || !h.Equals(handler)) continue;
            _items[i] = null;
            _holes++;
            if (_invoking == 0) Compact();
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (_items != null) Array.Clear(_items, 0, _count);
        if (_invoking > 0) { _holes = _count; return; }
        _count = 0;
        _holes = 0;
    }

    public void Invoke(TweenEngine engine, string what)
    {
        if (_count == 0) return;
        _invoking++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var h = _items![i];
                if (h != null) engine.Call(h, what);
            }
        }
        finally
        {
            _invoking--;
            if (_invoking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var h = _items![i];
            if (h != null) _items[w++] = h;
        }
        Array.Clear(_items!, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
