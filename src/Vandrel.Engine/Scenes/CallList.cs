using System.Runtime.CompilerServices;

namespace Vandrel.Engine;

/// <summary>
/// The components that get one kind of frame call (the frame call or the after-frame call), in
/// creation order, where one that is switched off or has nothing to do can sleep and come back in
/// its place.
/// </summary>
/// <remarks>
/// Each entry keeps the component's sequence and whether it is out beside it, so finding a
/// component's place is a binary search over one array, and the pass steps over an entry that is out
/// without a trip to the component itself. A component that is out keeps its entry, so sleeping and
/// waking (a stocked enemy's next life, a health bar shown again) cost a search and a flag, never a
/// move of the array, and a wake during the pass is visited in it exactly when its place is still
/// ahead. Destroyed components go at the tidy after destructions. Nothing here allocates but the
/// array's growth as components are registered. Whether a component is out of this list is also its
/// bit of <see cref="Component.OffLists"/>, so that a repeated sleep or wake costs no search.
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
        public Component Component;
        public bool Out;
    }

    private const int FetchAhead = 6;
    private const int FetchLines = 4;
    private readonly byte _bit;
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int _cursor = -1;

    public CallList(byte bit) { _bit = bit; }

    public int Count => _count;

    /// <summary>The component at <paramref name="index"/>, or null for one that is out.</summary>
    public Component? this[int index] => _entries[index].Out ? null : _entries[index].Component;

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
        if (i >= 0) _entries[i].Out = true;
    }

    /// <summary>Puts <paramref name="c"/> back in its place; nothing when it is in already.</summary>
    public void Wake(Component c)
    {
        if ((c.OffLists & _bit) == 0) return;
        c.OffLists &= (byte)~_bit;
        int i = Find(c.Sequence);
        if (i >= 0) _entries[i].Out = false;
    }

    /// <summary>A sleeper was destroyed: it will never wake; its entry goes at the next tidy.</summary>
    public void SleeperDestroyed(Component c) => c.OffLists &= (byte)~_bit;

    /// <summary>Starts the pass; <see cref="Next"/> then yields each entry once.</summary>
    public void BeginPass() => _cursor = -1;

    /// <summary>Moves to the next entry; false at the end of the pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Next(out Component? c)
    {
        if (++_cursor < _count)
        {
            // The components lie all over the heap: start fetching one a few entries ahead. Four lines
            // from its start: a crowd's components keep their flags (an enemy's death mark, after
            // some twenty references and numbers) close to 200 bytes in, past the first two or three.
            int ahead = _cursor + FetchAhead;
            if (ahead < _count && !_entries[ahead].Out) CacheHint.Fetch(_entries[ahead].Component, FetchLines);
            ref var e = ref _entries[_cursor];
            c = e.Out ? null : e.Component;
            return true;
        }
        _cursor = -1;
        c = null;
        return false;
    }

    /// <summary>Drops the entries of destroyed components.</summary>
    public void Tidy()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Component.IsDestroyed) continue;
            _entries[n++] = e;
        }
        Array.Clear(_entries, n, _count - n);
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
