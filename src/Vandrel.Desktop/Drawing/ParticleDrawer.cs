using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Draws the particles of every enabled <see cref="ParticleSystem"/> as camera-facing soft dots:
/// one textured quad per particle, all fed into raylib's vertex batch (a few draw calls for
/// thousands of particles), blended over the opaque scene without writing depth.
/// </summary>
internal sealed class ParticleDrawer : IDrawer
{
    /// <summary>Quads per batch check: well inside raylib's default batch of 8192 quads.</summary>
    private const int Chunk = 1024;

    private readonly Texture2D _dot;

    public ParticleDrawer()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>After the opaque and transparent meshes.</summary>
    public int Order => 10;

    public void Draw3D(DrawContext ctx)
    {
        var registry = ParticleSystemRegistry.Of(ctx.World);
        if (registry.Count == 0 || ctx.Camera == null || registry.TotalParticles == 0) return;

        // Corners are made in engine space; the window's mirror matrix turns them into raylib's.
        var camera = ctx.Camera.Transform;
        var right = camera.Right * 0.5f;
        var up = camera.Up * 0.5f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);

        int inChunk = Chunk;
        bool open = false;
        var systems = registry.Items;
        for (int s = 0; s < systems.Length; s++)
        {
            if (!ctx.Camera.Sees(systems[s].Entity.Layer)) continue; // effects filmed by an off-screen camera
            var particles = systems[s].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.004f) continue;
                if (inChunk == Chunk)
                {
                    if (open) Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(Chunk * 4);
                    Rlgl.SetTexture(_dot.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    open = true;
                    inChunk = 0;
                }
                Quad(p.Position, right * p.Size, up * p.Size, p.Color);
                inChunk++;
            }
        }
        if (open)
        {
            Rlgl.End();
            ctx.DrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, Engine.Color color)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Corner(centre - right + up, 0f, 0f);
        Corner(centre - right - up, 0f, 1f);
        Corner(centre + right - up, 1f, 1f);
        Corner(centre + right + up, 1f, 0f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
