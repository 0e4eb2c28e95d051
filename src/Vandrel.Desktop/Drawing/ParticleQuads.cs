using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Particles as camera-facing soft dots: one textured quad per live particle, fed into raylib's vertex
/// batch in chunks, blended without writing depth. Shared by the screen pass and the effect cameras'
/// render textures, which differ only in where they draw and how they blend.
/// </summary>
internal static class ParticleQuads
{
    /// <summary>Quads per batch check: well inside raylib's default batch of 8192 quads.</summary>
    private const int Chunk = 1024;

    /// <summary>The soft dot every particle is drawn with (unload it with <see cref="Raylib.UnloadTexture"/>).</summary>
    public static Texture2D MakeDot()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        var dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        return dot;
    }

    /// <summary>
    /// Draws the particles of the systems on the layers <paramref name="camera"/> sees, facing it;
    /// returns the chunks sent. Corners are made in engine space: the caller's matrix turns them into raylib's.
    /// </summary>
    public static int Draw(Engine.Camera camera, ParticleSystemRegistry registry, Texture2D dot)
    {
        var right = camera.Transform.Right * 0.5f;
        var up = camera.Transform.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int inChunk = Chunk, chunks = 0;
        bool open = false;
        var systems = registry.Items;
        for (int s = 0; s < systems.Length; s++)
        {
            // Effects filmed by an off-screen camera stay out of the other cameras' pictures.
            if (!camera.Sees(systems[s].Entity.Layer)) continue;
            var particles = systems[s].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.004f) continue;
                if (inChunk == Chunk)
                {
                    if (open) Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(Chunk * 4);
                    Rlgl.SetTexture(dot.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    open = true;
                    inChunk = 0;
                    chunks++;
                }
                Quad(p.Position, right * p.Size, up * p.Size, p.Color);
                inChunk++;
            }
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return chunks;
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
}
