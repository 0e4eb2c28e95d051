using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Draws every enabled <see cref="MeshRenderer"/> from shared low-poly meshes merged into a few big
/// vertex buffers per frame: each shape's vertices are placed in world space with their colour, lit
/// by the scene's sun on the CPU (see <see cref="MeshLight"/>), so the whole crowd goes out in one
/// draw call per chunk of vertices (opaque first, then transparent), whatever the shapes and colours. The software renderer on these machines charges for every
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

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly MeshStream _opaque = new(), _transparent = new();
    // Places the shapes on a thread of its own while this one walks the renderers (null on one core).
    private readonly MeshPlacer? _placer;

    public MeshDrawer()
    {
        if (MeshPlacer.Worthwhile) _placer = new MeshPlacer(_opaque, _transparent);
    }

    public int Order => 0;

    public void Draw3D(DrawContext ctx)
    {
        var view = DrawView.Of(ctx);
        var eye = ctx.Camera?.Transform.Position ?? Vector3.Zero;
        var light = Light(ctx.World);
        var dir = light?.Direction ?? new Vector3(-0.4f, -1f, 0.5f);
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : new Vector3(0.85f);
        var amb = light != null ? new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) : new Vector3(0.35f);
        var shading = new MeshLight(dir, lc, amb);
        // The opaque pass goes to the GL chunk by chunk as it fills; the transparent one follows it whole.
        _opaque.Begin(eye, shading, _shader.Material, drawAsFull: true);
        _transparent.Begin(eye, shading, _shader.Material, drawAsFull: false);
        var registry = MeshRendererRegistry.Of(ctx.World);
        var items = registry.Items;
        // Room for as many shapes as the registry has room for renderers: sized to the count alone, the list
        // grew (by 2 MB at 2000 enemies) at whatever frame first drew a renderer more than the first frame did.
        _placer?.Start(registry.Capacity);
        try
        {
            Walk(items, view);
        }
        finally
        {
            _placer?.Finish();
        }

        ctx.DrawCalls += _opaque.Draw();
        ctx.DrawCalls += _transparent.Draw();
        // The last of the crowd goes to the driver now, not at the next upload, which waits for it.
        GlFlush.Run();
    }

    /// <summary>Finds the renderers in view and gives each shape to its pass, or to the placing thread.</summary>
    private void Walk(ReadOnlySpan<MeshRenderer> items, in DrawView view)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            var c = r.Color;
            if (c.A <= 0.004f) continue;
            var m = WorldMatrix(r);
            var centre = new Vector3(m.M41, m.M42, m.M43);
            float acrossSq = MathF.Max(RowLengthSq(m.M11, m.M12, m.M13), RowLengthSq(m.M31, m.M32, m.M33));
            float scale = MathF.Sqrt(MathF.Max(acrossSq, RowLengthSq(m.M21, m.M22, m.M23)));
            if (!view.Sees(centre, DrawView.UnitRadius[(int)r.Shape] * scale, out float depth)) continue;
            // The level follows the round part's radius: the whole shape for a sphere, the cross
            // section around local Y for capsules, cylinders and cones.
            float round = 0.5f * (r.Shape == PrimitiveShape.Sphere ? scale : MathF.Sqrt(acrossSq));
            var geometry = _meshes[r.Shape, view.Level(round, depth)];
            bool transparent = c.A < 0.99f;
            if (_placer != null) _placer.Give(geometry, m, c, r.Unlit, transparent);
            else (transparent ? _transparent : _opaque).Add(geometry, m, c, r.Unlit);
        }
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



    public void Dispose()
    {
        _placer?.Dispose();
        _opaque.Dispose();
        _transparent.Dispose();
        _shader.Dispose();
    }
}
