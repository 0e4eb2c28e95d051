namespace Vandrel.Engine;

/// <summary>Rectangle of grid cells on the ground plane, inclusive.</summary>
internal struct CellRange
{
    public int X0, Z0, X1, Z1;

    public readonly int CellCount => (X1 - X0 + 1) * (Z1 - Z0 + 1);

    public readonly bool SameAs(in CellRange o) => X0 == o.X0 && Z0 == o.Z0 && X1 == o.X1 && Z1 == o.Z1;
}

/// <summary>
/// Uniform grid on the XZ plane, stored as a hash of cell coordinates to buckets of collider ids.
/// A collider sits in every cell its bounds cover; one that would cover too many cells (the ground)
/// goes to an oversized list that every query checks instead. Buckets may mix cells that share a
/// hash; queries sort that out with their exact tests.
/// </summary>
internal sealed class SpatialHash
{
    private const int CoordLimit = 1 << 20;

    public float CellSize { get; private set; }
    public float InvCellSize { get; private set; }
    public int OversizedCellLimit;

    public int[][] Buckets = Array.Empty<int[]>();
    public int[] Counts = Array.Empty<int>();
    public int Mask;

    public int[] Oversized = new int[8];
    public int OversizedCount;

    // Per collider id.
    private CellRange[] _ranges = new CellRange[64];
    private byte[] _state = new byte[64]; // 0 absent, 1 in cells, 2 oversized
    private int[] _oversizedSlot = new int[64];

    private int _entries;
    public int Members { get; private set; }

    /// <summary>Cells that may hold members (grown on insert, tightened by <see cref="RecomputeOccupied"/>).</summary>
    public CellRange Occupied;
    public bool HasOccupied;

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

    private void Allocate(int bucketCount)
    {
        Buckets = new int[bucketCount][];
        Counts = new int[bucketCount];
        Mask = bucketCount - 1;
    }

    public int BucketOf(int x, int z)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u;
        return (int)((h ^ (h >> 15)) & (uint)Mask);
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

    private void EnsureIdCapacity(int id)
    {
        if (id < _ranges.Length) return;
        int n = Math.Max(id + 1, _ranges.Length * 2);
        Array.Resize(ref _ranges, n);
        Array.Resize(ref _state, n);
        Array.Resize(ref _oversizedSlot, n);
    }

    public bool Contains(int id) => id < _state.Length && _state[id] != 0;

    public bool InCells(int id) => id < _state.Length && _state[id] == 1;

    public void Insert(int id, in Bounds bounds)
    {
        EnsureIdCapacity(id);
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
        if (_entries > Counts.Length) Grow();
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
            if (_entries > Counts.Length) Grow();
            return true;
        }
        if (state == 2 && wantOversized) return false;
        Remove(id);
        Insert(id, bounds);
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
                int b = BucketOf(x, z);
                var items = Buckets[b];
                int n = Counts[b];
                if (items == null) Buckets[b] = items = new int[4];
                else if (n == items.Length) { Array.Resize(ref items, n * 2); Buckets[b] = items; }
                items[n] = id;
                Counts[b] = n + 1;
                _entries++;
            }
        }
        if (!HasOccupied) { Occupied = r; HasOccupied = true; }
        else
        {
            if (r.X0 < Occupied.X0) Occupied.X0 = r.X0;
            if (r.Z0 < Occupied.Z0) Occupied.Z0 = r.Z0;
            if (r.X1 > Occupied.X1) Occupied.X1 = r.X1;
            if (r.Z1 > Occupied.Z1) Occupied.Z1 = r.Z1;
        }
    }

    private void RemoveFromCells(int id, in CellRange r)
    {
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int b = BucketOf(x, z);
                var items = Buckets[b];
                int n = Counts[b];
                for (int i = 0; i < n; i++)
                {
                    if (items[i] != id) continue;
                    items[i] = items[n - 1];
                    Counts[b] = n - 1;
                    _entries--;
                    break;
                }
            }
        }
    }

    private void Grow()
    {
        int n = Counts.Length * 2;
        Allocate(n);
        _entries = 0;
        for (int id = 0; id < _state.Length; id++)
            if (_state[id] == 1) AddToCells(id, _ranges[id]);
    }

    /// <summary>Starts over with a new cell size; <paramref name="boundsOf"/> gives each member's current bounds.</summary>
    public void Rebuild(float cellSize, Func<int, Bounds> boundsOf)
    {
        SetCellSize(cellSize);
        var ids = new List<int>();
        for (int id = 0; id < _state.Length; id++)
            if (_state[id] != 0) ids.Add(id);
        for (int i = 0; i < ids.Count; i++) Remove(ids[i]);
        Allocate(Counts.Length);
        _entries = 0;
        HasOccupied = false;
        for (int i = 0; i < ids.Count; i++) Insert(ids[i], boundsOf(ids[i]));
    }

    /// <summary>Shrinks <see cref="Occupied"/> back to the cells members cover now.</summary>
    public void RecomputeOccupied()
    {
        HasOccupied = false;
        for (int id = 0; id < _state.Length; id++)
        {
            if (_state[id] != 1) continue;
            var r = _ranges[id];
            if (!HasOccupied) { Occupied = r; HasOccupied = true; continue; }
            if (r.X0 < Occupied.X0) Occupied.X0 = r.X0;
            if (r.Z0 < Occupied.Z0) Occupied.Z0 = r.Z0;
            if (r.X1 > Occupied.X1) Occupied.X1 = r.X1;
            if (r.Z1 > Occupied.Z1) Occupied.Z1 = r.Z1;
        }
    }

    public int CellMembers => Members - OversizedCount;
}
