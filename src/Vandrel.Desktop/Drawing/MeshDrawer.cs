using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Draws every enabled <see cref="MeshRenderer"/> with shared low-poly meshes, batched by shape,
/// colour (quantised so fades still batch) and lighting: one instanced draw call per batch.
/// Opaque batches first, transparent ones after.
/// </summary>
internal sealed class MeshDrawer : IDrawer
{
    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly Dictionary<long, Batch> _batches = new();
    private readonly List<Batch> _order = new();

    private sealed class Batch
    {
        public PrimitiveShape Shape;
        public Engine.Color Color;
        public bool Unlit;
        public bool Transparent;
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;
    }

    public int Order => 0;

    public void Draw3D(DrawContext ctx)
    {
        foreach (var b in _order) b.Count = 0;
        var items = MeshRendererRegistry.Of(ctx.World).Items;
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            var c = r.Color;
            if (c.A <= 0.004f) continue;
            long key = Key(r.Shape, c, r.Unlit);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Shape = r.Shape, Color = Quantise(c), Unlit = r.Unlit, Transparent = c.A < 0.99f };
                _batches[key] = batch;
                _order.Add(batch);
            }
            if (batch.Count == batch.Matrices.Length) Array.Resize(ref batch.Matrices, batch.Count * 2);
            batch.Matrices[batch.Count++] = Matrix4x4.Transpose(r.ShapeMatrix);
        }

        var light = ctx.World.FindFirst<DirectionalLight>();
        var dir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : new Vector3(0.85f);
        var amb = light != null ? new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) : new Vector3(0.35f);
        _shader.SetLight(dir, lc, amb);

        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var b in _order)
            {
                if (b.Count == 0 || b.Transparent != (pass == 1)) continue;
                _shader.SetUnlit(b.Unlit);
                _shader.SetColor(b.Color);
                Raylib.DrawMeshInstanced(_meshes[b.Shape], _shader.Material, b.Matrices, b.Count);
                ctx.DrawCalls++;
            }
        }
        // Batches unused for a while are dropped so a long fade does not grow the table forever.
        if (_batches.Count > 512)
        {
            _order.RemoveAll(b => b.Count == 0);
            _batches.Clear();
            foreach (var b in _order) _batches[Key(b.Shape, b.Color, b.Unlit)] = b;
        }
    }

    private static Engine.Color Quantise(Engine.Color c) =>
        new(Q(c.R), Q(c.G), Q(c.B), Q(c.A));

    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 63f) / 63f;

    private static long Key(PrimitiveShape shape, Engine.Color c, bool unlit)
    {
        static long B(float v) => (long)MathF.Round(Math.Clamp(v, 0f, 1f) * 63f);
        return (long)shape | (B(c.R) << 4) | (B(c.G) << 10) | (B(c.B) << 16) | (B(c.A) << 22) | ((unlit ? 1L : 0L) << 28);
    }

    public void Dispose()
    {
        _shader.Dispose();
        _meshes.Dispose();
    }
}
