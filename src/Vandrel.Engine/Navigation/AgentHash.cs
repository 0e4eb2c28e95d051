using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Uniform grid of agent centres on the ground plane, hashed into a power-of-two bucket table and
/// rebuilt from scratch every frame. Buffers only grow, so a steady crowd allocates nothing.
/// </summary>
internal sealed class AgentHash
{
    private int[] _heads = new int[64];
    private int[] _next = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int _mask = 63;
    private float _inv = 1f;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Indexes the first <paramref name="count"/> positions; entries whose radius is negative are left out.</summary>
    public void Build(Vector2[] positions, float[] radii, int count, float cellSize)
    {
        if (_next.Length < count)
        {
            int n = _next.Length;
            while (n < count) n *= 2;
            _next = new int[n];
            _cellX = new int[n];
            _cellZ = new int[n];
        }
        int buckets = 64;
        while (buckets < count * 2) buckets *= 2;
        if (_heads.Length < buckets) _heads = new int[buckets];
        _mask = buckets - 1;
        Array.Fill(_heads, -1, 0, buckets);
        CellSize = cellSize;
        _inv = 1f / cellSize;
        for (int i = 0; i < count; i++)
        {
            if (radii[i] < 0) { _next[i] = -1; continue; }
            int cx = (int)MathF.Floor(positions[i].X * _inv);
            int cz = (int)MathF.Floor(positions[i].Y * _inv);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int b = Bucket(cx, cz);
            _next[i] = _heads[b];
            _heads[b] = i;
        }
    }

    public void CellOf(Vector2 p, out int cx, out int cz)
    {
        cx = (int)MathF.Floor(p.X * _inv);
        cz = (int)MathF.Floor(p.Y * _inv);
    }

    /// <summary>First entry of the cell's chain (or -1); walk on with <see cref="Next"/>, skipping entries of other cells via <see cref="InCell"/>.</summary>
    public int First(int cx, int cz) => _heads[Bucket(cx, cz)];

    public int Next(int i) => _next[i];

    /// <summary>Whether entry <paramref name="i"/> really sits in the cell (buckets are shared by distant cells).</summary>
    public bool InCell(int i, int cx, int cz) => _cellX[i] == cx && _cellZ[i] == cz;

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _mask;
}
