using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Uniform grid of agent centres on the ground plane, hashed into a power-of-two bucket table and
/// rebuilt from scratch every step. Cells of one row go to consecutive buckets, and entries are
/// sorted by bucket into one flat array that also carries each agent's position, velocity, radius
/// and weight, so a query reads one contiguous run per row. Buffers only grow: a steady crowd
/// allocates nothing.
/// </summary>
internal sealed class AgentHash
{
    /// <summary>What a neighbour query needs of one agent.</summary>
    public struct Entry
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Speed;
        public float Radius;
        public float Weight;
        public int Agent;
        public int CellZ;
    }

    private int[] _start = new int[65];
    private int[] _fill = new int[64];
    private int[] _bucket = new int[64];
    private int _mask = 63;
    private int _shift = 26;
    private float _inv = 1f;

    /// <summary>Entries sorted by bucket: index k is entry k, not agent k.</summary>
    public Entry[] Entries = new Entry[64];

    /// <summary>Entries of the last build: the agents that keep apart.</summary>
    public int Count { get; private set; }

    /// <summary>Indexes the first <paramref name="count"/> agents; those that keep no separation are left out.</summary>
    public void Build(int count, AgentState[] agents, float cellSize)
    {
        if (_bucket.Length < count)
        {
            int n = _bucket.Length;
            while (n < count) n *= 2;
            _bucket = new int[n];
            Entries = new Entry[n];
        }
        int buckets = 64;
        while (buckets < count * 2) buckets *= 2;
        if (_fill.Length < buckets)
        {
            _fill = new int[buckets];
            _start = new int[buckets + 1];
        }
        _mask = buckets - 1;
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)buckets);
        _inv = 1f / cellSize;
        Array.Clear(_start, 0, buckets + 1);

        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref agents[i];
            if (!a.Separation) { _bucket[i] = -1; continue; }
            int b = Bucket((int)MathF.Floor(a.Pos.X * _inv), (int)MathF.Floor(a.Pos.Y * _inv));
            _bucket[i] = b;
            _start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
            _fill[b] = _start[b];
        }
        Count = _start[buckets];
        var entries = Entries;
        for (int i = 0; i < count; i++)
        {
            int b = _bucket[i];
            if (b < 0) continue;
            int k = _fill[b]++;
            // From here on the agent's bucket is no longer needed: the slot keeps its entry.
            _bucket[i] = k;
            ref var e = ref entries[k];
            ref readonly var a = ref agents[i];
            var p = a.Pos;
            e.Position = p;
            e.Velocity = a.Vel;
            e.Speed = a.Vel.Length();
            e.Radius = a.Radius;
            e.Weight = a.Weight;
            e.Agent = i;
            e.CellZ = (int)MathF.Floor(p.Y * _inv);
        }
    }

    /// <summary>After a build, by agent: the index of its entry, or -1 for an agent left out.</summary>
    public int[] EntryOf => _bucket;

    public int CellCoord(float v) => (int)MathF.Floor(v * _inv);

    /// <summary>
    /// Entries that may lie in cells <paramref name="x0"/>..<paramref name="x1"/> of row
    /// <paramref name="z"/>: one run, or two when the row wraps round the table. Other rows can
    /// share the buckets, so check each entry's row.
    /// </summary>
    public void Row(int z, int x0, int x1, out int from1, out int to1, out int from2, out int to2)
    {
        int b0 = Bucket(x0, z), b1 = Bucket(x1, z);
        if (b0 <= b1)
        {
            from1 = _start[b0]; to1 = _start[b1 + 1];
            from2 = to2 = 0;
        }
        else
        {
            from1 = _start[b0]; to1 = _start[_mask + 1];
            from2 = _start[0]; to2 = _start[b1 + 1];
        }
    }

    /// <summary>Rows start at well-spread offsets (the high bits of a Fibonacci hash); cells of a row follow on.</summary>
    private int Bucket(int cx, int cz) => (int)((((uint)cz * 0x9E3779B1u) >> _shift) + (uint)cx) & _mask;
}
