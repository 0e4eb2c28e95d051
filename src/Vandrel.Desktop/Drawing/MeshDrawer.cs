using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Draws every enabled <see cref="MeshRenderer"/> from shared low-poly meshes merged into a few big
/// vertex buffers per frame: each shape's vertices are placed in world space with their colour, so
/// the whole crowd goes out in one draw call per 65 536 vertices (opaque first, then transparent),
/// whatever the shapes and colours. The software renderer on these machines charges for every
/// instance of an instanced draw on top of its triangles; merged buffers avoid that and let every
/// shape keep its exact colour. The geometry is what is left to pay, so shapes outside the view are
/// skipped, back faces are left out and small shapes on screen get coarser meshes. Allocates nothing
/// per frame once the buffers have grown to the crowd.
/// </summary>
internal sealed class MeshDrawer : IDrawer
{
    /// <summary>
    /// Projected radius in pixels from which a shape gets mesh level 0, 1 and 2; smaller ones get
    /// level 3. Chosen so a level's silhouette (12, 8, 6, 5 sides round) strays about a pixel from
    /// the true outline where it takes over: r (1 - cos(π / sides)) ≈ 1.
    /// </summary>
    public const float Level0Pixels = 13f, Level1Pixels = 7.5f, Level2Pixels = 5f;

    private static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;

    /// <summary>Radius of the sphere around each unit shape (box 1³, sphere Ø1, capsule Ø1×2, ...), by shape.</summary>
    private static readonly float[] UnitRadius = BuildUnitRadius();

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly Stream _opaque = new(), _transparent = new();

    public int Order => 0;

    public void Draw3D(DrawContext ctx)
    {
        var view = ViewOf(ctx);
        var eye = ctx.Camera?.Transform.Position ?? Vector3.Zero;
        _opaque.Begin(eye);
        _transparent.Begin(eye);
        var items = MeshRendererRegistry.Of(ctx.World).Items;
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            var c = r.Color;
            if (c.A <= 0.004f) continue;
            var m = WorldMatrix(r);
            var centre = new Vector3(m.M41, m.M42, m.M43);
            float acrossSq = MathF.Max(RowLengthSq(m.M11, m.M12, m.M13), RowLengthSq(m.M31, m.M32, m.M33));
            float scale = MathF.Sqrt(MathF.Max(acrossSq, RowLengthSq(m.M21, m.M22, m.M23)));
            if (!view.Sees(centre, UnitRadius[(int)r.Shape] * scale, out float depth)) continue;
            // The level follows the round part's radius: the whole shape for a sphere, the cross
            // section around local Y for capsules, cylinders and cones.
            float round = 0.5f * (r.Shape == PrimitiveShape.Sphere ? scale : MathF.Sqrt(acrossSq));
            var geometry = _meshes[r.Shape, view.Level(round, depth)];
            (c.A < 0.99f ? _transparent : _opaque).Add(geometry, m, c, r.Unlit);
        }

        var light = Light(ctx.World);
        var dir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : new Vector3(0.85f);
        var amb = light != null ? new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) : new Vector3(0.35f);
        _shader.SetLight(dir, lc, amb);
        ctx.DrawCalls += _opaque.Draw(_shader.Material);
        ctx.DrawCalls += _transparent.Draw(_shader.Material);
    }

    /// <summary>
    /// The scene's sun. Finding it walks the hierarchy, so it is looked up again only when the one
    /// in use goes away, now and then (a new light may come), and on a new world.
    /// </summary>
    private DirectionalLight? Light(World world)
    {
        if (world != _lightWorld || --_lightRecheck <= 0 || (_light != null && !_light.IsActiveAndEnabled))
        {
            _lightWorld = world;
            _light = world.FindFirst<DirectionalLight>();
            _lightRecheck = 60;
        }
        return _light;
    }

    private DirectionalLight? _light;
    private World? _lightWorld;
    private int _lightRecheck;

    /// <summary>The renderer's unit shape to world: its size, then its offset, then the transform (row vectors).</summary>
    private static Matrix4x4 WorldMatrix(MeshRenderer r)
    {
        var w = r.Transform.LocalToWorldMatrix;
        var s = r.Size;
        var o = r.Offset;
        return new Matrix4x4(
            w.M11 * s.X, w.M12 * s.X, w.M13 * s.X, 0f,
            w.M21 * s.Y, w.M22 * s.Y, w.M23 * s.Y, 0f,
            w.M31 * s.Z, w.M32 * s.Z, w.M33 * s.Z, 0f,
            o.X * w.M11 + o.Y * w.M21 + o.Z * w.M31 + w.M41,
            o.X * w.M12 + o.Y * w.M22 + o.Z * w.M32 + w.M42,
            o.X * w.M13 + o.Y * w.M23 + o.Z * w.M33 + w.M43,
            1f);
    }

    private static float RowLengthSq(float x, float y, float z) => x * x + y * y + z * z;

    /// <summary>
    /// The merged geometry of one pass: a list of dynamic meshes of at most 65 536 vertices each
    /// (raylib indexes with 16 bits), filled from the start every frame and drawn in order.
    /// </summary>
    private sealed class Stream : IDisposable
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

    private static float[] BuildUnitRadius()
    {
        var r = new float[ShapeCount];
        r[(int)PrimitiveShape.Box] = MathF.Sqrt(3f) * 0.5f;
        r[(int)PrimitiveShape.Sphere] = 0.5f;
        r[(int)PrimitiveShape.Capsule] = 1f;
        r[(int)PrimitiveShape.Cylinder] = MathF.Sqrt(0.5f);
        r[(int)PrimitiveShape.Plane] = MathF.Sqrt(0.5f);
        r[(int)PrimitiveShape.Cone] = MathF.Sqrt(0.5f);
        return r;
    }

    private static View ViewOf(DrawContext ctx)
    {
        if (ctx.Camera == null || ctx.ScreenHeight <= 0 || ctx.ScreenWidth <= 0) return View.Everything;
        var t = ctx.Camera.Transform;
        float tanHalf = MathF.Tan(ctx.Camera.FieldOfView * MathF.PI / 360f);
        float aspect = (float)ctx.ScreenWidth / ctx.ScreenHeight;
        return new View(t.Position, t.Forward, t.Right, t.Up, tanHalf, tanHalf * aspect, ctx.ScreenHeight * 0.5f / tanHalf);
    }

    /// <summary>
    /// The camera's view as the window draws it (a perspective that reaches from just in front of the
    /// camera to far beyond any scene): which bounding spheres it sees, and how many pixels they span.
    /// </summary>
    private readonly struct View
    {
        private readonly Vector3 _eye, _forward;
        // Inward normals of the four side planes, through the eye.
        private readonly Vector3 _left, _right, _top, _bottom;
        private readonly float _focalPixels;
        private readonly bool _all;

        public static View Everything => new(all: true);

        private View(bool all) : this() => _all = all;

        public View(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalfV, float tanHalfH, float focalPixels)
        {
            _eye = eye;
            _forward = forward;
            _focalPixels = focalPixels;
            _all = false;
            _left = Vector3.Normalize(right + forward * tanHalfH);
            _right = Vector3.Normalize(-right + forward * tanHalfH);
            _bottom = Vector3.Normalize(up + forward * tanHalfV);
            _top = Vector3.Normalize(-up + forward * tanHalfV);
        }

        public bool Sees(Vector3 centre, float radius, out float depth)
        {
            var d = centre - _eye;
            depth = Vector3.Dot(d, _forward);
            if (_all) return true;
            return depth > -radius
                && Vector3.Dot(d, _left) > -radius && Vector3.Dot(d, _right) > -radius
                && Vector3.Dot(d, _top) > -radius && Vector3.Dot(d, _bottom) > -radius;
        }

        public int Level(float radius, float depth)
        {
            if (_all || depth <= radius) return 0;
            float pixels = radius * _focalPixels / depth;
            return pixels >= Level0Pixels ? 0 : pixels >= Level1Pixels ? 1 : pixels >= Level2Pixels ? 2 : 3;
        }
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _transparent.Dispose();
        _shader.Dispose();
    }
}
