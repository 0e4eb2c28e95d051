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
    private readonly Texture2D _dot = ParticleQuads.MakeDot();

    /// <summary>After the opaque and transparent meshes.</summary>
    public int Order => 10;

    public void Draw3D(DrawContext ctx)
    {
        var registry = ParticleSystemRegistry.Of(ctx.World);
        if (registry.Count == 0 || ctx.Camera == null || registry.TotalParticles == 0) return;
        // The whole pass counts as one draw call, however many chunks it sent.
        if (ParticleQuads.Draw(ctx.Camera, registry, _dot) > 0) ctx.DrawCalls++;
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
