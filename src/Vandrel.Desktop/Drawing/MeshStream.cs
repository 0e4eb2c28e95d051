using System.Numerics;
using Raylib_cs;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The merged geometry of one pass: a list of dynamic meshes of at most <see cref="ChunkVertices"/>
/// vertices each, filled from the start every frame and drawn in order. A pass that draws as it
/// goes hands each chunk to the GL as soon as it holds its share of the pass (see
/// <see cref="Share"/>), so the driver processes its triangles while the next chunk is being placed;
/// the others fill their chunks and draw all of them at <see cref="Draw"/>.
/// </summary>
internal sealed class MeshStream : IDisposable
{
    /// <summary>
    /// Vertices per chunk at most (raylib indexes with 16 bits, so at most 65 536). A chunk's upload
    /// waits for the driver to finish the draws queued before it, so a pass drawn as it goes keeps its
    /// chunks small enough for the placing of one to cover the driver's work on the one before, and
    /// large enough to stay a few draw calls.
    /// </summary>
    public const int ChunkVertices = 32768;

    private readonly int _maxVertices, _maxIndices;
    private readonly IChunkBuffers _buffers;

    public MeshStream() : this(GlChunkBuffers.Instance, ChunkVertices) { }

    /// <param name="buffers">Where chunks are made and drawn.</param>
    /// <param name="chunkVertices">Vertices per chunk, at most 65 536.</param>
    internal MeshStream(IChunkBuffers buffers, int chunkVertices)
    {
        _buffers = buffers;
        _maxVertices = chunkVertices;
        _maxIndices = chunkVertices * 6;
    }

    // The chunks made so far; _chunkCount of them are there. With a placing thread (see Deferred) the
    // window's thread makes them and publishes the count, and the placing thread reads below it. The
    // objects of the first ChunksUpFront are made with the stream: a crowd that reaches more vertices
    // than it ever had, at any frame of play, makes only the next chunk's buffers (outside the
    // collector's heap), where it made a chunk object and, at every doubling, a larger array.
    private const int ChunksUpFront = 16;
    private Chunk[] _chunks = NewChunks(ChunksUpFront, 0);
    private int _chunkCount;

    private static Chunk[] NewChunks(int length, int from, Chunk[]? keep = null)
    {
        var chunks = new Chunk[length];
        if (keep != null) Array.Copy(keep, chunks, from);
        for (int i = from; i < length; i++) chunks[i] = new Chunk();
        return chunks;
    }
    private int _current;
    // A chunk of a pass drawn as it goes, but for the last of its planned pieces, is sent once it holds
    // this many vertices; the others, and the last piece, only once they have no room left.
    private int _share, _pieces;
    // Chunks before this one have been drawn this frame.
    private int _drawn;
    private int _calls;
    private bool _drawAsFull;
    private Material _material;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices, Indices;
    }

    // Deferred: Add runs on a placing thread, which leaves the GL to the window's thread: chunks done
    // are counted in _ready for DrawReady, and a chunk that is not made yet is asked for (_wanted) and
    // waited for until MakeWanted makes it.
    private int _ready;
    private int _wanted;

    /// <summary>
    /// Whether <see cref="Add"/> runs on another thread than the GL's (set before <see cref="Begin"/>):
    /// it then draws nothing and makes no chunk itself; the GL thread calls <see cref="DrawReady"/> and
    /// <see cref="MakeWanted"/> while it runs, and <see cref="Draw"/> once it is done.
    /// </summary>
    public bool Deferred { get; set; }

    /// <summary>
    /// Makes as many chunks as the frame before used (at <see cref="Begin"/> of a deferred pass), so a placing
    /// thread seldom has to wait for one.
    /// </summary>
    private void MakeChunks(int count)
    {
        while (_chunkCount < count) MakeChunk();
    }

    private void MakeChunk()
    {
        // Past the chunks made up front: a larger array, its new places filled before it is published.
        if (_chunkCount == _chunks.Length) _chunks = NewChunks(_chunks.Length * 2, _chunkCount, _chunks);
        var chunk = _chunks[_chunkCount];
        chunk.Mesh = _buffers.Create(_maxVertices, _maxIndices);
        chunk.Vertices = 0;
        chunk.Indices = 0;
        Volatile.Write(ref _chunkCount, _chunkCount + 1);
    }

    /// <summary>On the GL's thread: makes the chunk a deferred <see cref="Add"/> waits for, if it waits for one.</summary>
    public void MakeWanted()
    {
        if (Volatile.Read(ref _wanted) > _chunkCount) MakeChunk();
    }

    /// <summary>On the GL's thread: draws the chunks a deferred pass drawn as it goes has done so far.</summary>
    public void DrawReady()
    {
        int ready = Volatile.Read(ref _ready);
        while (_drawn < ready) DrawChunk(_chunks[_drawn], flush: true);
    }

    private Vector3 _eye;
    private MeshLight _light;

    /// <summary>
    /// Starts the frame's pass. With <paramref name="drawAsFull"/> each chunk is drawn with
    /// <paramref name="material"/> the moment it is done (its share of the pass, or full; call <see cref="Add"/> only where drawing is allowed).
    /// </summary>
    public void Begin(Vector3 eye, MeshLight light, Material material, bool drawAsFull)
    {
        _eye = eye;
        _light = light;
        _material = material;
        _drawAsFull = drawAsFull;
        _current = 0;
        _drawn = 0;
        _ready = 0;
        _wanted = 0;
        _calls = 0;
        int last = 0, used = 0;
        for (int i = 0; i < _chunkCount; i++)
        {
            if (_chunks[i].Vertices > 0) used = i + 1;
            last += _chunks[i].Vertices;
            _chunks[i].Vertices = 0;
            _chunks[i].Indices = 0;
        }
        (_share, _pieces) = drawAsFull ? Split(last, _maxVertices) : (_maxVertices, 1);
        if (Deferred) MakeChunks(Math.Max(used, 1));
    }

    /// <summary>
    /// How a pass drawn as it goes is cut, from its vertices of the frame before (the crowd changes
    /// little from one frame to the next): into as few equal pieces as fit the chunks with a sixteenth
    /// to spare, each chunk but the last piece's sent once it holds its share, the last piece's filled
    /// as far as it has room. Filled to the brim instead, a pass a little over a whole number of
    /// chunks ended on a small chunk whose upload waited for the driver to process the whole full
    /// chunk just sent, with nothing left to place meanwhile: at
    /// 1000 enemies (about 67 000 vertices: two full chunks and 1 300 vertices) that wait was 3 to
    /// 4.5 ms of a 10 ms frame, and the longer waits came in runs of frames. With equal pieces each
    /// upload waits for a smaller chunk, the driver starts sooner, and a frame that grew fills its
    /// last chunk further rather than adding one. The first frame, with nothing to go by, fills them.
    /// </summary>
    internal static (int Share, int Pieces) Split(int lastVertices, int chunkVertices)
    {
        if (lastVertices <= 0) return (chunkVertices, 1);
        long spare = lastVertices + lastVertices / 16L;
        int pieces = (int)((spare + chunkVertices - 1) / chunkVertices);
        return ((int)Math.Min(chunkVertices, (lastVertices + pieces - 1L) / pieces), pieces);
    }

    // Per shape being added: where each of its vertices went in the buffer (-1: not yet).
    private int[] _slot = new int[256];

    /// <summary>
    /// Places one shape: of its triangles only those that face the eye, with only the vertices they
    /// use, placed in world space and lit. The GPU would cull the others anyway; leaving them out
    /// here spares the software renderer half the triangles and a good part of the vertices
    /// (measured 5 to 10 % faster frames with the bench crowd). The test is the GPU's own, the
    /// winding seen from the eye, made in the unit shape's space: there each triangle's plane is
    /// known in advance, and only the vertices kept are carried to world space.
    /// </summary>
    public unsafe void Add(Geometry g, in Matrix4x4 m, Engine.Color color, bool unlit)
    {
        int count = g.VertexCount;
        var chunk = Room(count, g.Indices.Length);
        int first = chunk.Vertices;
        var mesh = chunk.Mesh;
        var positions = (Vector3*)mesh.Vertices + first;
        var colors = (uint*)mesh.Colors + first;
        var indices = mesh.Indices + chunk.Indices;
        var row0 = new Vector3(m.M11, m.M12, m.M13);
        var row1 = new Vector3(m.M21, m.M22, m.M23);
        var row2 = new Vector3(m.M31, m.M32, m.M33);
        var row3 = new Vector3(m.M41, m.M42, m.M43);
        // The colour as the bytes of a vertex hold it; the light scales that.
        uint packed = color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)color.A8 << 24;
        var albedo = new Vector3(color.R8, color.G8, color.B8) * (1f / 255f);
        float alpha = color.A8 * (1f / 255f);
        if (_slot.Length < count) _slot = new int[count];

        // The matrix carries a unit-shape point p to p.X row0 + p.Y row1 + p.Z row2 + row3, and a
        // triangle's winding normal to det times its inverse transpose: seen from the eye, a world
        // triangle faces it when det (n . e - n . a) >= 0 in unit-shape terms, with e the eye brought
        // back to the unit shape. Scaled by det, e needs no division: det e = (d . c0, d . c1, d . c2).
        var c0 = Vector3.Cross(row1, row2);
        var c1 = Vector3.Cross(row2, row0);
        var c2 = Vector3.Cross(row0, row1);
        float det = Vector3.Dot(row0, c0);
        var d = _eye - row3;
        var eyeScaled = new Vector4(Vector3.Dot(d, c0), Vector3.Dot(d, c1), Vector3.Dot(d, c2), -det);

        int used = 0, kept = 0;
        fixed (Vector3* srcP = g.Positions, srcN = g.Normals)
        fixed (Vector4* planes = g.Planes)
        fixed (int* slot = _slot)
        fixed (ushort* srcI = g.Indices)
        {
            new Span<int>(slot, count).Fill(-1);
            int triangles = g.Indices.Length / 3;
            for (int t = 0; t < triangles; t++)
            {
                // The plane holds (n, n . a): n . (det e) - det (n . a).
                if (Vector4.Dot(planes[t], eyeScaled) < 0f) continue;
                var at = indices + 3 * kept++;
                for (int k = 0; k < 3; k++)
                {
                    int i = srcI[3 * t + k];
                    int o = slot[i];
                    if (o < 0)
                    {
                        o = slot[i] = used++;
                        var p = srcP[i];
                        positions[o] = row0 * p.X + row1 * p.Y + row2 * p.Z + row3;
                        if (unlit) colors[o] = packed;
                        else
                        {
                            // The normal in world space, then its light.
                            var w = WorldNormal(srcN[i], c0, c1, c2, det);
                            float l2 = w.LengthSquared();
                            colors[o] = l2 > 1e-20f ? _light.Shade(albedo, alpha, w * (1f / MathF.Sqrt(l2))) : packed;
                        }
                    }
                    at[k] = (ushort)(first + o);
                }
            }
        }
        chunk.Vertices += used;
        chunk.Indices += 3 * kept;
    }

    /// <summary>
    /// A unit-shape normal carried to world space, not yet of unit length: by the inverse transpose of
    /// the matrix, which <paramref name="c0"/>, <paramref name="c1"/>, <paramref name="c2"/> (the
    /// crosses of its rows 1×2, 2×0, 0×1) are det times. Unlike the matrix itself, it keeps normals
    /// square to the surface of an unevenly scaled shape: a sphere squashed to half its height has its
    /// sides face more upwards, not less. The sign of det keeps a mirrored shape's normals outwards.
    /// </summary>
    public static Vector3 WorldNormal(Vector3 n, Vector3 c0, Vector3 c1, Vector3 c2, float det)
    {
        var w = c0 * n.X + c1 * n.Y + c2 * n.Z;
        return det < 0f ? -w : w;
    }

    private Chunk Room(int vertices, int indices)
    {
        if (vertices > _maxVertices || indices > _maxIndices)
            throw new InvalidOperationException($"A primitive mesh of {vertices} vertices does not fit a {_maxVertices}-vertex buffer.");
        while (true)
        {
            // Read with acquire: a chunk counted is in the array read after the count (see MakeChunk).
            if (_current >= Volatile.Read(ref _chunkCount)) WantChunk();
            var chunk = _chunks[_current];
            bool open = _current >= _pieces - 1 || chunk.Vertices < _share;
            if (open && chunk.Vertices + vertices <= _maxVertices && chunk.Indices + indices <= _maxIndices) return chunk;
            if (_drawAsFull)
            {
                if (Deferred) Volatile.Write(ref _ready, _current + 1);
                else DrawChunk(chunk, flush: true);
            }
            _current++;
        }
    }

    private void WantChunk()
    {
        if (!Deferred)
        {
            MakeChunk();
            return;
        }
        Volatile.Write(ref _wanted, _current + 1);
        var spin = new SpinWait();
        while (Volatile.Read(ref _chunkCount) <= _current) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>Uploads and draws what was filled and not drawn yet; returns the draw calls of the whole pass.</summary>
    public int Draw()
    {
        DrawReady();
        for (int i = _drawn; i <= _current && i < _chunkCount; i++) DrawChunk(_chunks[i], flush: false);
        return _calls;
    }

    private void DrawChunk(Chunk chunk, bool flush)
    {
        _drawn++;
        if (chunk.Indices == 0) return;
        _buffers.Draw(chunk.Mesh, chunk.Vertices, chunk.Indices, _material, flush);
        _calls++;
    }

    public void Dispose()
    {
        for (int i = 0; i < _chunkCount; i++)
        {
            _buffers.Destroy(_chunks[i].Mesh);
            _chunks[i].Mesh = default;
        }
        _chunkCount = 0;
    }
}

/// <summary>Where a <see cref="MeshStream"/> keeps its chunks: their vertex arrays and the buffers they are drawn from.</summary>
internal interface IChunkBuffers
{
    /// <summary>A mesh with room for the given vertices (positions and colours) and indices, on the CPU and to draw from.</summary>
    Mesh Create(int vertices, int indices);

    /// <summary>
    /// Uploads the first <paramref name="vertices"/> and <paramref name="indices"/> of the mesh and
    /// draws them; with <paramref name="flush"/> the commands go to the driver at once.
    /// </summary>
    void Draw(Mesh mesh, int vertices, int indices, Material material, bool flush);

    void Destroy(Mesh mesh);
}

/// <summary>Chunks as raylib dynamic meshes on the window's GL context.</summary>
internal sealed class GlChunkBuffers : IChunkBuffers
{
    public static readonly GlChunkBuffers Instance = new();

    public Mesh Create(int vertices, int indices)
    {
        var mesh = new Mesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <remarks>
    /// The flush matters with a threaded driver, which would otherwise hold the draw until the next
    /// upload, and that upload waits for it.
    /// </remarks>
    public unsafe void Draw(Mesh mesh, int vertices, int indices, Material material, bool flush)
    {
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, indices * sizeof(ushort), 0);
        mesh.TriangleCount = indices / 3; // the copy drawn covers only what was filled
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        if (flush) GlFlush.Run();
    }

    public void Destroy(Mesh mesh) => Raylib.UnloadMesh(mesh);
}
