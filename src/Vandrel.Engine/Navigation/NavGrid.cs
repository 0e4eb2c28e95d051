using System.Runtime.CompilerServices;

namespace Vandrel.Engine;

/// <summary>
/// Coarse occupancy grid over the walkable areas, used only when a straight line is blocked.
/// A cell is open when its centre lies on a walkable area and its whole square stays clear of every
/// carving obstacle grown by the clearance, so a chain of open cells (without corner cutting) is a
/// clear route. Open cells are labelled by connected region, so a goal that cannot be reached is
/// swapped for the nearest reachable cell before any search. A* with a weighted heuristic
/// and a node budget searches it; a search that runs out ends at the cell it got nearest the goal.
/// Searches come rarely and in bursts, so their code is compiled fully optimised from the start.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cap on the cell count; a larger surface gets coarser cells instead.</summary>
    public const int MaxCells = 1 << 20;

    private const float Sqrt2 = 1.41421356f;
    /// <summary>
    /// Weight on the heuristic: a raw route may come out up to this much longer than the shortest
    /// (smoothing takes most of that back), in exchange for a far smaller search front before long
    /// walls; around a 20-unit wall it expands about a quarter of the cells plain A* does.
    /// </summary>
    private const float HeuristicWeight = 2f;

    /// <summary>Search state of one cell, kept together so a step touches one cache line per neighbour.</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        /// <summary>2 × search number while open, + 1 once closed; older values mean untouched.</summary>
        public int Stamp;
    }

    private struct HeapItem
    {
        public float F;
        public int Cell;
    }

    private byte[] _open = Array.Empty<byte>();
    private int[] _region = Array.Empty<int>();
    private int[] _runStart = new int[1024], _runEnd = new int[1024], _runRoot = new int[1024], _runRow = new int[1024];
    private Node[] _nodes = Array.Empty<Node>();
    private int _search;
    private HeapItem[] _heap = new HeapItem[256];
    private int _heapCount;

    public float MinX, MinZ, Cell;
    public int Width, Height;

    public int CellCount => Width * Height;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(NavArea[] areas, int areaCount, ObstacleBox[] boxes, int boxCount, float clearance, float cellSize)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < areaCount; i++)
        {
            minX = MathF.Min(minX, areas[i].MinX); minZ = MathF.Min(minZ, areas[i].MinZ);
            maxX = MathF.Max(maxX, areas[i].MaxX); maxZ = MathF.Max(maxZ, areas[i].MaxZ);
        }
        if (areaCount == 0) { Width = Height = 0; return; }
        float cell = cellSize;
        double cells = Math.Ceiling((maxX - minX) / cell) * Math.Ceiling((maxZ - minZ) / cell);
        if (cells > MaxCells) cell = MathF.Sqrt((maxX - minX) * (maxZ - minZ) / MaxCells) * 1.01f;
        Cell = cell;
        MinX = minX; MinZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        Height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int n = Width * Height;
        if (_open.Length < n)
        {
            _open = new byte[n];
            _region = new int[n];
            _nodes = new Node[n];
            _search = 0;
        }

        Array.Clear(_open, 0, n);
        for (int a = 0; a < areaCount; a++)
        {
            // Cells whose centre lies on the area (edges included), a run per row.
            ref readonly var r = ref areas[a];
            int x0 = Math.Max(0, (int)MathF.Ceiling((r.MinX - MinX) / cell - 0.5f));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((r.MaxX - MinX) / cell - 0.5f));
            int z0 = Math.Max(0, (int)MathF.Ceiling((r.MinZ - MinZ) / cell - 0.5f));
            int z1 = Math.Min(Height - 1, (int)MathF.Floor((r.MaxZ - MinZ) / cell - 0.5f));
            if (x1 < x0) continue;
            for (int z = z0; z <= z1; z++) _open.AsSpan(z * Width + x0, x1 - x0 + 1).Fill(1);
        }

        // Growing the box by the half diagonal as well blocks every cell whose square touches it.
        float grow = clearance + cell * 0.7072f;
        for (int b = 0; b < boxCount; b++)
        {
            ref readonly var box = ref boxes[b];
            if (!box.Carve) continue;
            box.Bounds(grow, out float bx0, out float bz0, out float bx1, out float bz1);
            int x0 = Math.Max(0, (int)MathF.Floor((bx0 - MinX) / cell));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((bx1 - MinX) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((bz0 - MinZ) / cell));
            int z1 = Math.Min(Height - 1, (int)MathF.Floor((bz1 - MinZ) / cell));
            for (int z = z0; z <= z1; z++)
            {
                float cz = MinZ + (z + 0.5f) * cell;
                for (int x = x0; x <= x1; x++)
                {
                    float cx = MinX + (x + 0.5f) * cell;
                    if (box.Contains(cx, cz, grow)) _open[z * Width + x] = 0;
                }
            }
        }
        LabelRegions();
    }

    public bool IsOpen(int cell) => _open[cell] != 0;

    /// <summary>Connected region of an open cell (cells joined by open sides), 0 for a closed one.</summary>
    public int RegionOf(int cell) => _region[cell];

    /// <summary>
    /// Labels the open cells by connected region: side neighbours are enough, because a diagonal
    /// step needs both sides open. Works on runs of open cells per row, joined by union–find with
    /// the overlapping runs of the row below, so its cost is mostly a scan of the cell bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LabelRegions()
    {
        int runs = 0;
        int previousFirst = 0, previousEnd = 0;
        for (int z = 0; z < Height; z++)
        {
            var row = _open.AsSpan(z * Width, Width);
            int rowFirst = runs;
            int p = previousFirst;
            int x = 0;
            while (x < Width)
            {
                int start = row.Slice(x).IndexOf((byte)1);
                if (start < 0) break;
                start += x;
                int length = row.Slice(start).IndexOf((byte)0);
                int end = length < 0 ? Width : start + length;
                if (runs == _runStart.Length)
                {
                    Array.Resize(ref _runStart, runs * 2);
                    Array.Resize(ref _runEnd, runs * 2);
                    Array.Resize(ref _runRoot, runs * 2);
                    Array.Resize(ref _runRow, runs * 2);
                }
                _runStart[runs] = start;
                _runEnd[runs] = end;
                _runRoot[runs] = runs;
                _runRow[runs] = z;
                // Runs of the row below that share a side with this one join its region.
                while (p < previousEnd && _runEnd[p] <= start) p++;
                for (int q = p; q < previousEnd && _runStart[q] < end; q++)
                {
                    int a = Find(_runRoot, q), b = Find(_runRoot, runs);
                    if (a != b) _runRoot[Math.Max(a, b)] = Math.Min(a, b);
                }
                runs++;
                x = end;
            }
            previousFirst = rowFirst;
            previousEnd = runs;
        }

        Array.Clear(_region, 0, Width * Height);
        for (int r = 0; r < runs; r++)
        {
            int label = Find(_runRoot, r) + 1;
            _region.AsSpan(_runRow[r] * Width + _runStart[r], _runEnd[r] - _runStart[r]).Fill(label);
        }
    }

    private static int Find(int[] root, int c)
    {
        while (root[c] != c)
        {
            root[c] = root[root[c]];
            c = root[c];
        }
        return c;
    }

    public int CellAt(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - MinX) / Cell), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - MinZ) / Cell), 0, Height - 1);
        return cz * Width + cx;
    }

    public float CenterX(int cell) => MinX + (cell % Width + 0.5f) * Cell;
    public float CenterZ(int cell) => MinZ + (cell / Width + 0.5f) * Cell;

    /// <summary>
    /// The open cell nearest to (x, z) within <paramref name="maxRings"/> rings around its cell, or
    /// -1; only cells of <paramref name="region"/> count when it is above 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int NearestOpen(float x, float z, int maxRings, int region = 0)
    {
        if (Width == 0) return -1;
        int c = CellAt(x, z);
        if (_open[c] != 0 && (region == 0 || _region[c] == region)) return c;
        int ox = c % Width, oz = c / Width;
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 1; ring <= maxRings; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                int zz = oz + dz;
                if ((uint)zz >= (uint)Height) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int xx = ox + dx;
                    if ((uint)xx >= (uint)Width) continue;
                    int k = zz * Width + xx;
                    if (_open[k] == 0 || (region != 0 && _region[k] != region)) continue;
                    float ex = CenterX(k) - x, ez = CenterZ(k) - z;
                    float d = ex * ex + ez * ez;
                    if (d < bestD) { bestD = d; best = k; }
                }
            }
            // Cells of the next ring lie at least (ring + 0.5) cells from any point of the start cell.
            if (best >= 0 && MathF.Sqrt(bestD) <= (ring + 0.5f) * Cell) break;
        }
        return best;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> (open cells) expanding at most
    /// <paramref name="maxNodes"/> cells (<paramref name="expanded"/> tells how many it did). Writes
    /// the route from start to its end into <paramref name="route"/> (grown when short) and returns
    /// its length; <paramref name="reached"/> tells whether it ends at the goal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindPath(int start, int goal, int maxNodes, ref int[] route, out bool reached, out int expanded)
    {
        reached = false;
        if (++_search == int.MaxValue / 2)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Stamp = 0;
            _search = 1;
        }
        int open = _search * 2, closed = _search * 2 + 1;
        var nodes = _nodes;
        var cells = _open;
        int width = Width;
        int gx = goal % width, gz = goal / width;
        int sx = start % width, sz = start / width;
        _heapCount = 0;
        nodes[start] = new Node { G = 0, Parent = -1, Stamp = open };
        float startH = Heuristic(sx, sz, gx, gz);
        Push(start, startH * HeuristicWeight);
        int best = start;
        float bestH = startH;
        expanded = 0;
        int end = -1;
        while (_heapCount > 0)
        {
            int c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp == closed) continue;
            node.Stamp = closed;
            if (c == goal) { end = goal; reached = true; break; }
            int z = c / width, x = c - z * width;
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded >= maxNodes) break;
            float g = node.G;
            bool w = x > 0 && cells[c - 1] != 0;
            bool e = x < width - 1 && cells[c + 1] != 0;
            bool s = z > 0 && cells[c - width] != 0;
            bool n = z < Height - 1 && cells[c + width] != 0;
            if (w) Relax(c - 1, x - 1, z, c, g + 1f, gx, gz, open, closed);
            if (e) Relax(c + 1, x + 1, z, c, g + 1f, gx, gz, open, closed);
            if (s) Relax(c - width, x, z - 1, c, g + 1f, gx, gz, open, closed);
            if (n) Relax(c + width, x, z + 1, c, g + 1f, gx, gz, open, closed);
            // Diagonals only past two open sides: the route never cuts a blocked corner.
            if (w && s && cells[c - width - 1] != 0) Relax(c - width - 1, x - 1, z - 1, c, g + Sqrt2, gx, gz, open, closed);
            if (e && s && cells[c - width + 1] != 0) Relax(c - width + 1, x + 1, z - 1, c, g + Sqrt2, gx, gz, open, closed);
            if (w && n && cells[c + width - 1] != 0) Relax(c + width - 1, x - 1, z + 1, c, g + Sqrt2, gx, gz, open, closed);
            if (e && n && cells[c + width + 1] != 0) Relax(c + width + 1, x + 1, z + 1, c, g + Sqrt2, gx, gz, open, closed);
        }
        if (end < 0) end = best;

        int count = 0;
        for (int c = end; c >= 0; c = nodes[c].Parent) count++;
        if (route.Length < count) route = new int[Math.Max(count, route.Length * 2)];
        int k = count;
        for (int c = end; c >= 0; c = nodes[c].Parent) route[--k] = c;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int next, int nx, int nz, int from, float g, int gx, int gz, int open, int closed)
    {
        ref var node = ref _nodes[next];
        int st = node.Stamp;
        if (st == closed) return;
        if (st == open && node.G <= g) return;
        node.Stamp = open;
        node.G = g;
        node.Parent = from;
        Push(next, g + Heuristic(nx, nz, gx, gz) * HeuristicWeight);
    }

    /// <summary>Octile distance in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + (Sqrt2 - 1f) * lo;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapItem { F = f, Cell = cell };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Pop()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        int last = --_heapCount;
        if (last > 0)
        {
            var item = heap[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && heap[r].F < heap[l].F ? r : l;
                if (heap[m].F >= item.F) break;
                heap[i] = heap[m];
                i = m;
            }
            heap[i] = item;
        }
        return top;
    }
}
