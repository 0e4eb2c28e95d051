namespace Vandrel.Engine;

/// <summary>
/// Coarse occupancy grid over the walkable areas, used only when a straight line is blocked.
/// A cell is open when its centre lies on a walkable area and its whole square stays clear of every
/// carving obstacle grown by the clearance, so a chain of open cells (without corner cutting) is a
/// clear route. A* with a node budget searches it; when the goal cannot be reached the route ends at
/// the reached cell nearest the goal.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cap on the cell count; a larger surface gets coarser cells instead.</summary>
    public const int MaxCells = 1 << 20;

    private const float Sqrt2 = 1.41421356f;

    private byte[] _open = Array.Empty<byte>();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _search;
    private int[] _heapCell = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;

    public float MinX, MinZ, Cell;
    public int Width, Height;

    public int CellCount => Width * Height;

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
            _g = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _search = 0;
        }

        for (int z = 0; z < Height; z++)
        {
            float cz = MinZ + (z + 0.5f) * cell;
            int row = z * Width;
            for (int x = 0; x < Width; x++)
            {
                float cx = MinX + (x + 0.5f) * cell;
                byte open = 0;
                for (int a = 0; a < areaCount; a++)
                    if (areas[a].Contains(cx, cz)) { open = 1; break; }
                _open[row + x] = open;
            }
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
    }

    public bool IsOpen(int cell) => _open[cell] != 0;

    public int CellAt(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - MinX) / Cell), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - MinZ) / Cell), 0, Height - 1);
        return cz * Width + cx;
    }

    public float CenterX(int cell) => MinX + (cell % Width + 0.5f) * Cell;
    public float CenterZ(int cell) => MinZ + (cell / Width + 0.5f) * Cell;

    /// <summary>The open cell nearest to (x, z) within <paramref name="maxRings"/> rings around its cell, or -1.</summary>
    public int NearestOpen(float x, float z, int maxRings)
    {
        if (Width == 0) return -1;
        int c = CellAt(x, z);
        if (_open[c] != 0) return c;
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
                    if (_open[k] == 0) continue;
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
    /// <paramref name="maxNodes"/> cells. Writes the route from start to its end into
    /// <paramref name="route"/> (grown when short) and returns its length; <paramref name="reached"/>
    /// tells whether it ends at the goal.
    /// </summary>
    public int FindPath(int start, int goal, int maxNodes, ref int[] route, out bool reached)
    {
        reached = false;
        if (++_search == int.MaxValue / 2)
        {
            Array.Clear(_stamp);
            _search = 1;
        }
        int open = _search * 2, closed = _search * 2 + 1;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _stamp[start] = open;
        Push(start, Heuristic(start, gx, gz));
        int best = start;
        float bestH = Heuristic(start, gx, gz);
        int expanded = 0;
        int end = -1;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_stamp[c] == closed) continue;
            _stamp[c] = closed;
            if (c == goal) { end = goal; reached = true; break; }
            float h = Heuristic(c, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded >= maxNodes) break;
            int x = c % Width, z = c / Width;
            float g = _g[c];
            bool w = x > 0 && _open[c - 1] != 0;
            bool e = x < Width - 1 && _open[c + 1] != 0;
            bool s = z > 0 && _open[c - Width] != 0;
            bool n = z < Height - 1 && _open[c + Width] != 0;
            if (w) Relax(c - 1, c, g + 1f, gx, gz, open, closed);
            if (e) Relax(c + 1, c, g + 1f, gx, gz, open, closed);
            if (s) Relax(c - Width, c, g + 1f, gx, gz, open, closed);
            if (n) Relax(c + Width, c, g + 1f, gx, gz, open, closed);
            // Diagonals only past two open sides: the route never cuts a blocked corner.
            if (w && s && _open[c - Width - 1] != 0) Relax(c - Width - 1, c, g + Sqrt2, gx, gz, open, closed);
            if (e && s && _open[c - Width + 1] != 0) Relax(c - Width + 1, c, g + Sqrt2, gx, gz, open, closed);
            if (w && n && _open[c + Width - 1] != 0) Relax(c + Width - 1, c, g + Sqrt2, gx, gz, open, closed);
            if (e && n && _open[c + Width + 1] != 0) Relax(c + Width + 1, c, g + Sqrt2, gx, gz, open, closed);
        }
        if (end < 0) end = best;

        int count = 0;
        for (int c = end; c >= 0; c = _parent[c]) count++;
        if (route.Length < count) route = new int[Math.Max(count, route.Length * 2)];
        int k = count;
        for (int c = end; c >= 0; c = _parent[c]) route[--k] = c;
        return count;
    }

    private void Relax(int next, int from, float g, int gx, int gz, int open, int closed)
    {
        int st = _stamp[next];
        if (st == closed) return;
        if (st == open && _g[next] <= g) return;
        _stamp[next] = open;
        _g[next] = g;
        _parent[next] = from;
        Push(next, g + Heuristic(next, gx, gz));
    }

    /// <summary>Octile distance in cells, nudged up a little so ties favour cells nearer the goal.</summary>
    private float Heuristic(int c, int gx, int gz)
    {
        int dx = Math.Abs(c % Width - gx), dz = Math.Abs(c / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * 1.001f;
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapCell[i] = _heapCell[p];
            _heapF[i] = _heapF[p];
            i = p;
        }
        _heapCell[i] = cell;
        _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heapCell[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heapCell[last];
            float f = _heapF[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && _heapF[r] < _heapF[l] ? r : l;
                if (_heapF[m] >= f) break;
                _heapCell[i] = _heapCell[m];
                _heapF[i] = _heapF[m];
                i = m;
            }
            _heapCell[i] = cell;
            _heapF[i] = f;
        }
        return top;
    }
}
