using System.Numerics;
using Raylib_cs;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The merged geometry of one pass: a list of dynamic meshes of at most 65 536 vertices each
/// (raylib indexes with 16 bits), filled from the start every frame and drawn in order.
/// </summary>
internal sealed class MeshStream : IDisposable
{
    private const int MaxVertices = 65536;
    private const int MaxIndices = MaxVertices * 6;

    private readonly List<Chunk> _chunks = new();
    private int _current;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices, Indices;
    }

    private Vector3 _eye;

    public void Begin(Vector3 eye)
    {
        _eye = eye;
        _current = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            _chunks[i].Vertices = 0;
            _chunks[i].Indices = 0;
        }
    }

    // Per shape being added: its vertices in world space, and where each went in the buffer (-1: not yet).
    private Vector3[] _world = new Vector3[256];
    private int[] _slot = new int[256];

    /// <summary>
    /// Places one shape: its vertices in world space with the shape's colour, and of its triangles
    /// only those that face the eye, with only the vertices they use. The GPU would cull the others
    /// anyway; leaving them out here spares the software renderer half the triangles and a good
    /// part of the vertices (measured 5 to 10 % faster frames with the bench crowd). The test is the
    /// GPU's own, the winding seen from the eye, so nothing it would draw is left out.
    /// </summary>
    public unsafe void Add(Geometry g, in Matrix4x4 m, Engine.Color color, bool unlit)
    {
        int count = g.VertexCount;
        var chunk = Room(count, g.Indices.Length);
        int first = chunk.Vertices;
        var mesh = chunk.Mesh;
        var positions = (Vector3*)mesh.Vertices + first;
        var normals = (Vector3*)mesh.Normals + first;
        var colors = (uint*)mesh.Colors + first;
        var indices = mesh.Indices + chunk.Indices;
        var row0 = new Vector3(m.M11, m.M12, m.M13);
        var row1 = new Vector3(m.M21, m.M22, m.M23);
        var row2 = new Vector3(m.M31, m.M32, m.M33);
        var row3 = new Vector3(m.M41, m.M42, m.M43);
        uint packed = Pack(color);
        if (_world.Length < count)
        {
            _world = new Vector3[count];
            _slot = new int[count];
        }
        int used = 0, kept = 0;
        float ex = _eye.X, ey = _eye.Y, ez = _eye.Z;
        fixed (Vector3* srcP = g.Positions, srcN = g.Normals, world = _world)
        fixed (int* slot = _slot)
        fixed (ushort* srcI = g.Indices)
        {
            for (int i = 0; i < count; i++)
            {
                var p = srcP[i];
                world[i] = row0 * p.X + row1 * p.Y + row2 * p.Z + row3;
                slot[i] = -1;
            }
            int triangles = g.Indices.Length / 3;
            for (int t = 0; t < triangles; t++)
            {
                int i0 = srcI[3 * t], i1 = srcI[3 * t + 1], i2 = srcI[3 * t + 2];
                var a = world[i0];
                var b = world[i1];
                var c = world[i2];
                float ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
                float vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
                float nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
                if (nx * (ex - a.X) + ny * (ey - a.Y) + nz * (ez - a.Z) < 0f) continue;
                var at = indices + 3 * kept++;
                for (int k = 0; k < 3; k++)
                {
                    int i = srcI[3 * t + k];
                    int o = slot[i];
                    if (o < 0)
                    {
                        o = slot[i] = used++;
                        positions[o] = world[i];
                        colors[o] = packed;
                        if (unlit) normals[o] = default;
                        else
                        {
                            var n = srcN[i];
                            var w = row0 * n.X + row1 * n.Y + row2 * n.Z;
                            float l2 = w.LengthSquared();
                            normals[o] = l2 > 1e-20f ? w * (1f / MathF.Sqrt(l2)) : w;
                        }
                    }
                    at[k] = (ushort)(first + o);
                }
            }
        }
        chunk.Vertices += used;
        chunk.Indices += 3 * kept;
    }

    /// <summary>RGBA bytes in memory order, as raylib's colour attribute reads them.</summary>
    private static uint Pack(Engine.Color c) =>
        c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    private Chunk Room(int vertices, int indices)
    {
        if (vertices > MaxVertices || indices > MaxIndices)
            throw new InvalidOperationException($"A primitive mesh of {vertices} vertices does not fit a {MaxVertices}-vertex buffer.");
        while (true)
        {
            if (_current == _chunks.Count) _chunks.Add(NewChunk());
            var chunk = _chunks[_current];
            if (chunk.Vertices + vertices <= MaxVertices && chunk.Indices + indices <= MaxIndices) return chunk;
            _current++;
        }
    }

    private static Chunk NewChunk()
    {
        var mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    /// <summary>Uploads what was filled and draws it; returns the draw calls made.</summary>
    public unsafe int Draw(Material material)
    {
        int calls = 0;
        for (int i = 0; i <= _current && i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            if (chunk.Indices == 0) continue;
            var mesh = chunk.Mesh;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, chunk.Vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, chunk.Vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, chunk.Vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, chunk.Indices * sizeof(ushort), 0);
            mesh.TriangleCount = chunk.Indices / 3; // the copy drawn covers only what was filled
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }
}
