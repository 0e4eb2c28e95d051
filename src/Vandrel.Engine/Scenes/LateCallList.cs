using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>
/// The components that get the after-frame call, in creation order, where one with nothing to do can
/// sleep and come back in its place.
/// </summary>
/// <remarks>
/// Each entry keeps the component's sequence beside it, so finding a component's place is a binary
/// search over one array and never a trip to the component itself. Sleeping leaves a hole; a wake
/// that finds its hole still there fills it, and any other wake outside the after-frame pass waits
/// in a short list merged in before the next pass (during the pass it goes straight in, ahead of
/// the pass or behind it by its place, as it would have been visited had it never slept). Holes and
/// destroyed components go at the next tidy, in one walk over the array.
/// </remarks>
internal sealed class LateCallList
{
    private struct Entry
    {
        public long Sequence;
        public Component? Component;
    }

    private Entry[] _entries = new Entry[16];
    private int _count;
    // Room for every sleeper, so that waking any number of them in one frame never grows the list.
    private readonly List<Component> _woken = new();
    private int _asleep;
    private bool _holes;
    private int _cursor = -1;

    public int Count => _count;

    /// <summary>The component at <paramref name="index"/>, or null for a sleeping one's hole.</summary>
    public Component? this[int index] => _entries[index].Component;

    /// <summary>A newly registered component: its sequence is the largest so far.</summary>
    public void Add(Component c)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Sequence = c.Sequence, Component = c };
    }

    public void Sleep(Component c)
    {
        if (c.LateAsleep) return;
        c.LateAsleep = true;
        if (++_asleep > _woken.Capacity) _woken.Capacity = 2 * _asleep;
        int i = Find(c.Sequence);
        if (i >= 0)
        {
            _entries[i].Component = null;
            _holes = true;
        }
        else _woken.Remove(c);
    }

    public void Wake(Component c)
    {
        if (!c.LateAsleep) return;
        c.LateAsleep = false;
        _asleep--;
        if (c.IsDestroyed) return;
        int i = Find(c.Sequence);
        if (i >= 0)
        {
            _entries[i].Component = c;
            return;
        }
        if (_cursor < 0)
        {
            _woken.Add(c);
            return;
        }
        int at = ~i;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        Array.Copy(_entries, at, _entries, at + 1, _count - at);
        _entries[at] = new Entry { Sequence = c.Sequence, Component = c };
        _count++;
        if (at <= _cursor) _cursor++;
    }

    /// <summary>A sleeper was destroyed: it will never wake, so it needs no room among the woken.</summary>
    public void SleeperDestroyed(Component c)
    {
        if (!c.LateAsleep) return;
        c.LateAsleep = false;
        _asleep--;
    }

    /// <summary>Starts the pass: merges the woken ones in; <see cref="Next"/> then yields each entry once.</summary>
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

    /// <summary>Drops holes and, with <paramref name="destroyed"/>, destroyed components; merges the woken ones in.</summary>
    public void Tidy(bool destroyed)
    {
        if (!_holes && !destroyed && _woken.Count == 0) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Component == null || (destroyed && e.Component.IsDestroyed)) continue;
            _entries[n++] = e;
        }
        Array.Clear(_entries, n, _count - n);
        _count = n;
        _holes = false;
        if (_woken.Count == 0) return;

        var woken = CollectionsMarshal.AsSpan(_woken);
        woken.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        int total = _count + woken.Length;
        if (total > _entries.Length) Array.Resize(ref _entries, Math.Max(total, _entries.Length * 2));
        int src = _count - 1, w = woken.Length - 1;
        for (int dst = total - 1; w >= 0; dst--)
        {
            if (src >= 0 && _entries[src].Sequence > woken[w].Sequence) _entries[dst] = _entries[src--];
            else
            {
                var c = woken[w--];
                _entries[dst] = new Entry { Sequence = c.Sequence, Component = c.IsDestroyed ? null : c };
                _holes |= c.IsDestroyed;
            }
        }
        _count = total;
        _woken.Clear();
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
