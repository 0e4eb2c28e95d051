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

    /// <summary>Gives a crowded cell room for one more id: a free overflow array of the next size up, or a new one.</summary>
    private void MakeRoom(ref GridCell cell)
    {
        int length = cell.More == null ? 4 : cell.More.Length * 2;
        int[]? found = null;
        for (int k = ClassOf(length); k < SizeClasses && found == null; k++)
        {
            if (_freeMoreCount[k] == 0) continue;
            found = _freeMore[k][--_freeMoreCount[k]];
            _freeMore[k][_freeMoreCount[k]] = null!;
        }
        found ??= new int[length];
        if (cell.More != null)
        {
            Array.Copy(cell.More, found, cell.Count - GridCell.InlineIds);
            FreeMore(cell.More);
        }
        cell.More = found;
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
                if (cell.Count == GridCell.InlineIds && cell.More != null)
                {
                    FreeMore(cell.More);
                    cell.More = null;
                }
            }
        }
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
