namespace Vandrel.Engine;

/// <summary>
/// The components that get one kind of frame call (the frame call or the after-frame call), in
/// creation order, where one that is switched off or has nothing to do can sleep and come back in
/// its place.
/// </summary>
/// <remarks>
/// Each entry keeps the component's sequence beside it, so finding a component's place is a binary
/// search over one array and never a trip to the component itself. Sleeping leaves a hole, and a
/// wake that finds its hole fills it: a component switched off and on again (a stocked enemy's
/// next life) costs two searches and no move of the array, and a hole costs the pass a step over
/// one array entry instead of a visit of a cold component. Holes are dropped, in one walk over the
/// array, once they are more than half of it; a wake whose hole is gone goes straight in by its
/// place (during the pass ahead of it or behind it, as it would have been visited had it never
/// slept). Destroyed components go at the tidy after destructions. Nothing here allocates but
/// the array's growth, which the components registered bound. Whether a component is out of this
/// list is its bit of <see cref="Component.OffLists"/>.
/// </remarks>
internal sealed class CallList
{
    /// <summary>The bit of <see cref="Component.OffLists"/> of the frame list.</summary>
    public const byte FrameBit = 1;
    /// <summary>The bit of <see cref="Component.OffLists"/> of the after-frame list.</summary>
    public const byte LateBit = 2;

    private struct Entry
    {
        public long Sequence;
        public Component? Component;
    }

    private readonly byte _bit;
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int _holeCount;
    private int _cursor = -1;

    public CallList(byte bit) { _bit = bit; }

    public int Count => _count;

    /// <summary>The component at <paramref name="index"/>, or null for a sleeping one's hole.</summary>
    public Component? this[int index] => _entries[index].Component;

    /// <summary>A newly registered component: its sequence is the largest so far.</summary>
    public void Add(Component c)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Sequence = c.Sequence, Component = c };
    }

    /// <summary>Takes <paramref name="c"/> out of the pass until <see cref="Wake"/>; nothing when it is out already.</summary>
    public void Sleep(Component c)
    {
        if ((c.OffLists & _bit) != 0) return;
        c.OffLists |= _bit;
        int i = Find(c.Sequence);
        if (i < 0 || _entries[i].Component == null) return;
        _entries[i].Component = null;
        _holeCount++;
    }

    /// <summary>Puts <paramref name="c"/> back in its place; nothing when it is in already.</summary>
    public void Wake(Component c)
    {
        if ((c.OffLists & _bit) == 0) return;
        c.OffLists &= (byte)~_bit;
        if (c.IsDestroyed) return;
        int i = Find(c.Sequence);
        if (i >= 0)
        {
            if (_entries[i].Component == null) _holeCount--;
            _entries[i].Component = c;
            return;
        }
        int at = ~i;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        Array.Copy(_entries, at, _entries, at + 1, _count - at);
        _entries[at] = new Entry { Sequence = c.Sequence, Component = c };
        _count++;
        if (_cursor >= 0 && at <= _cursor) _cursor++;
    }

    /// <summary>A sleeper was destroyed: it will never wake; its hole goes with the others.</summary>
    public void SleeperDestroyed(Component c) => c.OffLists &= (byte)~_bit;

    /// <summary>Starts the pass; <see cref="Next"/> then yields each entry once.</summary>
    public void BeginPass()
    {
        Tidy(false);
        _cursor = -1;
    }

    /// <summary>Moves to the next entry; false at the end of the pass.</summary>
    public bool Next(out Component? c)
    {
        if (++_cursor < _count)
        {
            c = _entries[_cursor].Component;
            return true;
        }
        _cursor = -1;
        c = null;
        return false;
    }

    /// <summary>Drops destroyed components with <paramref name="destroyed"/>, and the holes once they are more than half of the list.</summary>
    public void Tidy(bool destroyed)
    {
        bool holes = _holeCount * 2 > _count;
        if (!destroyed && !holes) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Component == null ? holes : destroyed && e.Component.IsDestroyed) continue;
            _entries[n++] = e;
        }
        Array.Clear(_entries, n, _count - n);
        if (holes) _holeCount = 0;
        _count = n;
    }

    private int Find(long sequence)
    {
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _entries[mid].Sequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
