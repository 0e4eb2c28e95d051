using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>Rectangle of grid cells on the ground plane, inclusive.</summary>
internal struct CellRange
{
    public int X0, Z0, X1, Z1;

    public readonly int CellCount => (X1 - X0 + 1) * (Z1 - Z0 + 1);

    public readonly bool SameAs(in CellRange o) => X0 == o.X0 && Z0 == o.Z0 && X1 == o.X1 && Z1 == o.Z1;
}

/// <summary>The first few collider ids of a grid cell, kept in the cell's slot itself.</summary>
[InlineArray(GridCell.InlineIds)]
internal struct CellIds
{
    private int _first;
}

/// <summary>
/// One slot of the grid table: the cell it holds, and its collider ids, the first few inline (a
/// crowded cell usually holds one to three) and the rest in an array.
/// </summary>
internal struct GridCell
{
    public const int InlineIds = 3;

    /// <summary>The cell's coordinates packed (<see cref="SpatialHash.NoCell"/> when the slot is free).</summary>
    public long Key;
    public int Count;
    /// <summary>The layer bits of the members added since the cell was last empty (it may keep a bit of
    /// one that left): a query whose mask meets none of them skips the cell.</summary>
    public int Layers;
    public CellIds Ids;
    public int[]? More;

    /// <summary>The ids kept inline.</summary>
    [UnscopedRef]
    public ReadOnlySpan<int> Head => MemoryMarshal.CreateReadOnlySpan(ref Ids[0], Math.Min(Count, InlineIds));

    /// <summary>The ids past the inline ones.</summary>
    public readonly ReadOnlySpan<int> Tail => Count > InlineIds ? new ReadOnlySpan<int>(More, 0, Count - InlineIds) : default;

    /// <summary>Whether one more id needs a (larger) overflow array first.</summary>
    public readonly bool NeedsRoom => Count >= InlineIds && (More == null || Count - InlineIds == More.Length);

    /// <summary>Adds an id; past the inline places the overflow array must have room (see <see cref="NeedsRoom"/>).</summary>
    public void Add(int id)
    {
        if (Count < InlineIds) Ids[Count] = id;
        else More![Count - InlineIds] = id;
        Count++;
    }

    /// <summary>Takes the id out, moving the last id into its place.</summary>
    public void Remove(int id)
    {
        int last = Count - 1;
        for (int i = 0; i < Count; i++)
        {
            ref int at = ref i < InlineIds ? ref Ids[i] : ref More![i - InlineIds];
            if (at != id) continue;
            at = last < InlineIds ? Ids[last] : More![last - InlineIds];
            Count = last;
            if (last == 0) Layers = 0;
            return;
        }
    }
}

/// <summary>
/// Uniform grid on the XZ plane, stored as an open-addressed table of cells keyed by their
/// coordinates: a query visits exactly the ids of the cells it covers, mostly from the table slot
/// itself. A collider sits in every cell its bounds cover; one that would cover too many cells (the
/// ground) goes to an oversized list that every query checks instead. A cell that empties keeps its
/// slot, so things moving back and forth allocate nothing; slots of empty cells are dropped when the
/// table fills up. Overflow arrays go back to a pool when their cell thins out again, so the arrays
/// in use follow the cells that are crowded now, not every cell that ever was.
/// </summary>
internal sealed class SpatialHash
{
    private const int CoordLimit = 1 << 20;
    public const long NoCell = long.MinValue;

    public float CellSize { get; private set; }
    public float InvCellSize { get; private set; }
    public int OversizedCellLimit;

    /// <summary>The table; a power of two long, at most half used.</summary>
    public GridCell[] Cells = Array.Empty<GridCell>();
    private GridCell[]? _spare; // the other table of an in-place rebuild, kept for the next one
    private int _shift;
    private int _slotsUsed;
    // Overflow arrays no cell uses, by size (4, 8, 16, ... ids), handed to the next crowded cell.
    private const int SizeClasses = 24;
    private readonly int[][][] _freeMore = new int[SizeClasses][][];
    private readonly int[] _freeMoreCount = new int[SizeClasses];
    // The stock of overflow arrays is sized from a bound, not grown at each new high of crowded cells:
    // a cell holding an array of 4 × 2^k ids (k ≥ 1) holds more than a quarter of that many in it (it
    // moves to a smaller array below), so at most Entries / MinCount(k) cells hold one of that size.
    // Each size in use, and the next one up, is stocked for that many cells of twice the entries there
    // are (or two entries per collider id there is room for) when the entries outgrow what the stock was
    // made for; between those moments crowds shift and pack without making arrays.
    private readonly int[] _madeMore = new int[SizeClasses];
    private int _entries;      // the ids all cells hold together (a member counts once for every cell it is in)
    private int _stockedFor;   // the entries the stock was last sized for
    private int _topClass = -1; // the largest size stocked so far

    public int[] Oversized = new int[8];
    public int OversizedCount;

    // Per collider id.
    private CellRange[] _ranges = new CellRange[64];
    private byte[] _state = new byte[64]; // 0 absent, 1 in cells, 2 oversized
    private int[] _oversizedSlot = new int[64];
    private int[] _layerBit = new int[64];

    public int Members { get; private set; }

    /// <summary>Cells that may hold members (grown on insert, tightened by <see cref="RecomputeOccupied"/>).</summary>
    public CellRange Occupied;
    public bool HasOccupied;
    // The same per layer (grown with the members of that layer, tightened with Occupied).
    private readonly CellRange[] _layerOccupied = new CellRange[32];
    private uint _layersOccupied;

    public SpatialHash(float cellSize, int oversizedCellLimit)
    {
        OversizedCellLimit = oversizedCellLimit;
        SetCellSize(cellSize);
        Allocate(1024);
    }

    private void SetCellSize(float cellSize)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
    }

    private void Allocate(int slots)
    {
        Cells = new GridCell[slots];
        Clear(Cells);
        _spare = null;
        _shift = 64 - BitOperations.Log2((uint)slots);
        _slotsUsed = 0;
    }

    private static void Clear(GridCell[] cells)
    {
        Array.Clear(cells);
        for (int i = 0; i < cells.Length; i++) cells[i].Key = NoCell;
    }

    private static long KeyOf(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Fibonacci hashing: the top bits of the key times the golden ratio spread neighbouring cells over the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Home(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> _shift);

    /// <summary>The slot of cell (x, z), or -1 when no collider was in it since the table was last built.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SlotOf(int x, int z)
    {
        long key = KeyOf(x, z);
        var cells = Cells;
        int mask = cells.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            long k = cells[s].Key;
            if (k == key) return s;
            if (k == NoCell) return -1;
        }
    }

    private int SlotForInsert(int x, int z)
    {
        long key = KeyOf(x, z);
        int mask = Cells.Length - 1;
        int s = Home(key);
        for (; ; s = (s + 1) & mask)
        {
            long k = Cells[s].Key;
            if (k == key) return s;
            if (k == NoCell) break;
        }
        if ((_slotsUsed + 1) * 2 > Cells.Length)
        {
            Rehash();
            return SlotForInsert(x, z);
        }
        Cells[s].Key = key;
        _slotsUsed++;
        return s;
    }

    /// <summary>
    /// Rebuilds the table without the slots of empty cells: in place (through a spare table kept for
    /// the next time) when that leaves it at most a quarter full, else at twice the size. So a crowd
    /// that keeps walking over new ground of a bounded field settles to a table that allocates nothing.
    /// </summary>
    private void Rehash()
    {
        var old = Cells;
        int live = 0;
        for (int s = 0; s < old.Length; s++)
            if (old[s].Key != NoCell && old[s].Count > 0) live++;
        int slots = old.Length;
        while ((live + 1) * 4 > slots) slots *= 2;
        GridCell[] next;
        if (slots == old.Length)
        {
            next = _spare ?? new GridCell[slots];
            Clear(next);
            _spare = old;
        }
        else
        {
            next = new GridCell[slots];
            Clear(next);
            _spare = null;
            _shift = 64 - BitOperations.Log2((uint)slots);
        }
        int mask = slots - 1;
        _slotsUsed = 0;
        for (int s = 0; s < old.Length; s++)
        {
            ref var cell = ref old[s];
            if (cell.Key == NoCell) continue;
            if (cell.Count == 0)
            {
                if (cell.More != null) FreeMore(cell.More);
                continue;
            }
            int t = Home(cell.Key);
            while (next[t].Key != NoCell) t = (t + 1) & mask;
            next[t] = cell;
            _slotsUsed++;
        }
        Cells = next;
        if (_spare != null) Array.Clear(_spare); // drop its references to overflow arrays now owned elsewhere
    }

    /// <summary>Size class of an overflow array: they are 4 × 2^k long.</summary>
    private static int ClassOf(int length) => BitOperations.Log2((uint)length) - 2;

    private void FreeMore(int[] more)
    {
        int k = ClassOf(more.Length);
        ref var list = ref _freeMore[k];
        list ??= new int[8][];
        if (_freeMoreCount[k] == list.Length) Array.Resize(ref list, list.Length * 2);
        list[_freeMoreCount[k]++] = more;
    }

    /// <summary>The fewest ids a cell holding an overflow array of size class <paramref name="k"/> can have.</summary>
    private static int MinCount(int k) => k == 0 ? GridCell.InlineIds + 1 : GridCell.InlineIds + (1 << k) + 1; // past a quarter of 4 × 2^k

    /// <summary>The smallest size class that holds <paramref name="tail"/> ids past the inline ones.</summary>
    private static int ClassFor(int tail) => tail <= 4 ? 0 : BitOperations.Log2((uint)(tail - 1)) - 1;

    private int[]? TakeFree(int k)
    {
        if (_freeMoreCount[k] == 0) return null;
        var found = _freeMore[k][--_freeMoreCount[k]];
        _freeMore[k][_freeMoreCount[k]] = null!;
        return found;
    }

    /// <summary>
    /// Sizes the stock for twice the entries there are now, or for two entries per id there is room
    /// for if that is more: every size up to one past <paramref name="k"/> and the largest stocked so
    /// far gets arrays for as many cells as could hold one of that size (never fewer than it has).
    /// </summary>
    private void StockUp(int k)
    {
        // At least two entries for every collider id there is room for: a level that reserved room for
        // its pools (the XP points lying on the field) is stocked for them before they come out.
        int entries = Math.Max(_stockedFor, 2 * Math.Max(_entries, _ranges.Length) + 16);
        int top = Math.Min(SizeClasses - 1, Math.Max(_topClass, k + 1));
        for (int c = 0; c <= top; c++)
        {
            int want = entries / MinCount(c);
            int missing = want - _madeMore[c];
            if (missing <= 0) continue;
            // Room in the free list for every array of the size: all of them may come back at once.
            ref var list = ref _freeMore[c];
            if ((list?.Length ?? 0) < want) Array.Resize(ref list, Math.Max(8, want));
            int length = 4 << c;
            for (int i = 0; i < missing; i++) list![_freeMoreCount[c]++] = new int[length];
            _madeMore[c] = want;
        }
        _stockedFor = entries;
        _topClass = top;
    }

    /// <summary>Gives a crowded cell room for one more id: a free overflow array of the next size up, from the stock.</summary>
    private void MakeRoom(ref GridCell cell)
    {
        int length = cell.More == null ? 4 : cell.More.Length * 2;
        int k = ClassOf(length);
        // The largest size stocked is taken for the first time: the next one up is stocked now, so a
        // denser cell later finds its size ready.
        if (k >= _topClass) StockUp(k);
        var found = TakeFree(k);
        if (found == null)
        {
            StockUp(k);
            found = TakeFree(k);
            if (found == null)
            {
                // Only when the bound is outrun between two sizings of the stock.
                found = new int[length];
                _madeMore[k]++;
            }
        }
        if (cell.More != null)
        {
            Array.Copy(cell.More, found, cell.Count - GridCell.InlineIds);
            FreeMore(cell.More);
        }
        cell.More = found;
    }

    /// <summary>
    /// A cell that thinned to a quarter of its overflow array or less moves to the smallest size that
    /// holds it, when one is free, so no cell keeps more room than its crowd needs for long.
    /// </summary>
    private void Thin(ref GridCell cell)
    {
        int tail = cell.Count - GridCell.InlineIds;
        var more = cell.More!;
        if (more.Length < 8 || tail * 4 > more.Length) return;
        var smaller = TakeFree(ClassFor(tail));
        if (smaller == null) return;
        Array.Copy(more, smaller, tail);
        FreeMore(more);
        cell.More = smaller;
    }

    public CellRange RangeOf(in Bounds b)
    {
        return new CellRange
        {
            X0 = Cell(b.Min.X),
            Z0 = Cell(b.Min.Z),
            X1 = Cell(b.Max.X),
            Z1 = Cell(b.Max.Z),
        };
    }

    public int Cell(float v)
    {
        float c = MathF.Floor(v * InvCellSize);
        if (!(c > -CoordLimit)) return -CoordLimit; // also catches NaN
        if (c > CoordLimit) return CoordLimit;
        return (int)c;
    }

    /// <summary>Room for ids up to <paramref name="id"/>.</summary>
    public void EnsureIdCapacity(int id)
    {
        if (id < _ranges.Length) return;
        int n = Math.Max(id + 1, _ranges.Length * 2);
        Array.Resize(ref _ranges, n);
        Array.Resize(ref _state, n);
        Array.Resize(ref _oversizedSlot, n);
        Array.Resize(ref _layerBit, n);
        if (_topClass >= 0) StockUp(_topClass - 1);
    }

    public bool Contains(int id) => id < _state.Length && _state[id] != 0;

    public bool InCells(int id) => id < _state.Length && _state[id] == 1;

    public void Insert(int id, in Bounds bounds, int layerBit = -1)
    {
        EnsureIdCapacity(id);
        _layerBit[id] = layerBit;
        var range = RangeOf(bounds);
        bool finite = IsFinite(bounds);
        Members++;
        if (!finite || range.CellCount > OversizedCellLimit || range.CellCount <= 0)
        {
            _state[id] = 2;
            if (OversizedCount == Oversized.Length) Array.Resize(ref Oversized, Oversized.Length * 2);
            _oversizedSlot[id] = OversizedCount;
            Oversized[OversizedCount++] = id;
            return;
        }
        _state[id] = 1;
        _ranges[id] = range;
        AddToCells(id, range);
    }

    /// <summary>
    /// Whether <see cref="Update"/> with these bounds would leave the member where it is. Reads and
    /// writes nothing else, so ranges of a pass may ask it at the same time while nobody changes the grid.
    /// </summary>
    public bool Keeps(int id, in Bounds bounds)
    {
        var range = RangeOf(bounds);
        byte state = _state[id];
        bool wantOversized = !IsFinite(bounds) || range.CellCount > OversizedCellLimit || range.CellCount <= 0;
        if (state == 1 && !wantOversized) return _ranges[id].SameAs(range);
        return state == 2 && wantOversized;
    }

    /// <summary>Moves a member to the cells of its new bounds; true when its cells changed.</summary>
    public bool Update(int id, in Bounds bounds)
    {
        var range = RangeOf(bounds);
        byte state = _state[id];
        bool wantOversized = !IsFinite(bounds) || range.CellCount > OversizedCellLimit || range.CellCount <= 0;
        if (state == 1 && !wantOversized)
        {
            if (_ranges[id].SameAs(range)) return false;
            RemoveFromCells(id, _ranges[id]);
            _ranges[id] = range;
            AddToCells(id, range);
            return true;
        }
        if (state == 2 && wantOversized) return false;
        int layerBit = _layerBit[id];
        Remove(id);
        Insert(id, bounds, layerBit);
        return true;
    }

    public void Remove(int id)
    {
        byte state = _state[id];
        if (state == 0) return;
        Members--;
        if (state == 1) RemoveFromCells(id, _ranges[id]);
        else
        {
            int slot = _oversizedSlot[id];
            int last = Oversized[--OversizedCount];
            Oversized[slot] = last;
            _oversizedSlot[last] = slot;
        }
        _state[id] = 0;
    }

    private static bool IsFinite(in Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z) &&
        float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.Y);

    private void AddToCells(int id, in CellRange r)
    {
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int slot = SlotForInsert(x, z); // may rebuild the table, so look it up after
                ref var cell = ref Cells[slot];
                if (cell.NeedsRoom) MakeRoom(ref cell);
                cell.Add(id);
                cell.Layers |= _layerBit[id];
            }
        }
        _entries += r.CellCount;
        // More entries than the stock was made for: size it again now, while members are being added,
        // rather than at the next new high of crowded cells.
        if (_entries > _stockedFor && _topClass >= 0) StockUp(_topClass - 1);
        if (!HasOccupied) { Occupied = r; HasOccupied = true; }
        else Grow(ref Occupied, r);
        GrowLayers(_layerBit[id], r);
    }

    private static void Grow(ref CellRange o, in CellRange r)
    {
        if (r.X0 < o.X0) o.X0 = r.X0;
        if (r.Z0 < o.Z0) o.Z0 = r.Z0;
        if (r.X1 > o.X1) o.X1 = r.X1;
        if (r.Z1 > o.Z1) o.Z1 = r.Z1;
    }

    private void GrowLayers(int layerBits, in CellRange r)
    {
        uint bits = (uint)layerBits;
        while (bits != 0)
        {
            int layer = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            if ((_layersOccupied & (1u << layer)) == 0)
            {
                _layerOccupied[layer] = r;
                _layersOccupied |= 1u << layer;
            }
            else Grow(ref _layerOccupied[layer], r);
        }
    }

    /// <summary>
    /// The cells that may hold members of the layers in <paramref name="mask"/>; false when none can. A crowd's
    /// sensors ask for the squad's layer, whose few members stand in a corner of the crowd's cells.
    /// </summary>
    public bool OccupiedFor(int mask, out CellRange range)
    {
        range = default;
        if (!HasOccupied) return false;
        uint bits = (uint)mask & _layersOccupied;
        if (bits == 0) return false;
        if (bits == _layersOccupied)
        {
            range = Occupied;
            return true;
        }
        bool any = false;
        while (bits != 0)
        {
            int layer = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            if (!any) { range = _layerOccupied[layer]; any = true; }
            else Grow(ref range, _layerOccupied[layer]);
        }
        return true;
    }

    private void RemoveFromCells(int id, in CellRange r)
    {
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int b = SlotOf(x, z);
                if (b < 0) continue;
                ref var cell = ref Cells[b];
                cell.Remove(id);
                // Back to its inline places: the overflow array goes to the next crowded cell.
                if (cell.More == null) continue;
                if (cell.Count == GridCell.InlineIds)
                {
                    FreeMore(cell.More);
                    cell.More = null;
                }
                else Thin(ref cell);
            }
        }
        _entries -= r.CellCount;
    }

    /// <summary>Starts over with a new cell size; <paramref name="boundsOf"/> gives each member's current bounds.</summary>
    public void Rebuild(float cellSize, Func<int, Bounds> boundsOf)
    {
        SetCellSize(cellSize);
        var ids = new List<int>();
        for (int id = 0; id < _state.Length; id++)
            if (_state[id] != 0) ids.Add(id);
        for (int i = 0; i < ids.Count; i++) Remove(ids[i]);
        Allocate(Cells.Length);
        HasOccupied = false;
        _layersOccupied = 0;
        for (int i = 0; i < ids.Count; i++) Insert(ids[i], boundsOf(ids[i]), _layerBit[ids[i]]);
    }

    /// <summary>A member's layer changed: its cells learn the new bit (the old one may linger until they empty).</summary>
    public void SetLayer(int id, int layerBit)
    {
        if (id >= _state.Length || _state[id] == 0) return;
        _layerBit[id] = layerBit;
        if (_state[id] != 1) return;
        var r = _ranges[id];
        GrowLayers(layerBit, r);
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                int b = SlotOf(x, z);
                if (b >= 0) Cells[b].Layers |= layerBit;
            }
    }

    /// <summary>Shrinks <see cref="Occupied"/> back to the cells members cover now.</summary>
    public void RecomputeOccupied()
    {
        HasOccupied = false;
        _layersOccupied = 0;
        for (int id = 0; id < _state.Length; id++)
        {
            if (_state[id] != 1) continue;
            var r = _ranges[id];
            GrowLayers(_layerBit[id], r);
            if (!HasOccupied) { Occupied = r; HasOccupied = true; continue; }
            Grow(ref Occupied, r);
        }
    }

    public int CellMembers => Members - OversizedCount;
}
