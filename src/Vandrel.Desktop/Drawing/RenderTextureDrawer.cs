using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Draws every enabled camera that renders into a <see cref="RenderTexture"/> (the effect cameras) into a
/// GPU render texture of the same size, before the frame's screen pass, so the interface can show it
/// (the render texture's host handle is the GPU texture). Such a camera films the particle systems on the
/// layers it sees, through its own projection, over its background colour (transparent for effects).
/// </summary>
/// <remarks>
/// Particles are blended with "one, one minus source alpha" into the cleared texture: a lone particle
/// keeps its straight colour and alpha, so the interface's ordinary alpha blend shows it as it would look
/// in the world, and overlapping ones brighten like light. A camera with nothing to film and a texture
/// already clear is skipped, which is the common case for an effect camera between effects.
/// </remarks>
internal sealed class RenderTextureDrawer : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RenderTexture> _clear = new(ReferenceEqualityComparer.Instance);
    private readonly Texture2D _dot = ParticleQuads.MakeDot();

    /// <summary>Renders the off-screen cameras of <paramref name="world"/>; call before the frame's drawing starts.</summary>
    public void Draw(DrawContext ctx)
    {
        var cameras = CameraRegistry.Of(ctx.World).CamerasInDrawOrder;
        for (int i = 0; i < cameras.Length; i++)
        {
            var camera = cameras[i];
            var texture = camera.TargetTexture;
            if (texture == null) break; // off-screen cameras come first in the draw order
            DrawCamera(ctx, camera, texture);
        }
    }

    private void DrawCamera(DrawContext ctx, Engine.Camera camera, RenderTexture texture)
    {
        var registry = ParticleSystemRegistry.Of(ctx.World);
        bool anything = HasParticlesFor(camera, registry);
        var target = TargetOf(camera, texture);
        if (!anything && _clear.Contains(texture)) return;

        Raylib.BeginTextureMode(target);
        if (camera.ClearMode == CameraClear.Background)
        {
            var b = camera.Background;
            Raylib.ClearBackground(new Raylib_cs.Color(b.R8, b.G8, b.B8, b.A8));
        }
        if (anything)
        {
            var t = camera.Transform;
            var pos = t.Position;
            var view = new Camera3D(
                DrawContext.ToRaylib(pos),
                DrawContext.ToRaylib(pos + t.Forward),
                DrawContext.ToRaylib(t.Up),
                camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
                camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
            Raylib.BeginMode3D(view);
            // Engine space is left-handed: mirror Z, as the screen pass does.
            Rlgl.PushMatrix();
            Rlgl.Scalef(1, 1, -1);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            ctx.DrawCalls += ParticleQuads.Draw(camera, registry, _dot);
            Raylib.EndBlendMode();
            Rlgl.PopMatrix();
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
        if (anything) _clear.Remove(texture);
        else _clear.Add(texture);
    }

    private static bool HasParticlesFor(Engine.Camera camera, ParticleSystemRegistry registry)
    {
        var systems = registry.Items;
        for (int s = 0; s < systems.Length; s++)
            if (systems[s].ParticleCount > 0 && camera.Sees(systems[s].Entity.Layer)) return true;
        return false;
    }

    private RenderTexture2D TargetOf(Engine.Camera camera, RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        DropUnused(camera.World);
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[texture] = target;
        texture.HostHandle = target;
        return target;
    }

    /// <summary>A camera given a new texture (a window resized) leaves its old one: free the GPU copies no enabled camera draws into.</summary>
    private void DropUnused(World world)
    {
        var cameras = CameraRegistry.Of(world).CamerasInDrawOrder;
        List<RenderTexture>? unused = null;
        foreach (var texture in _targets.Keys)
        {
            bool used = false;
            for (int i = 0; i < cameras.Length && !used; i++) used = ReferenceEquals(cameras[i].TargetTexture, texture);
            if (!used) (unused ??= new List<RenderTexture>()).Add(texture);
        }
        if (unused == null) return;
        foreach (var texture in unused)
        {
            Raylib.UnloadRenderTexture(_targets[texture]);
            texture.HostHandle = null;
            _targets.Remove(texture);
            _clear.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var (texture, target) in _targets)
        {
            Raylib.UnloadRenderTexture(target);
            texture.HostHandle = null;
        }
        _targets.Clear();
        Raylib.UnloadTexture(_dot);
    }
}
