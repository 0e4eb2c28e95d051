using System.Numerics;
using Raylib_cs;
using Vandrel.Desktop.Drawing;
using Vandrel.Engine;
using EngineColor = Vandrel.Engine.Color;

namespace Vandrel.Desktop.Interface;

/// <summary>
/// Draws the interface's draw list over the 3D view: triangle batches through rlgl (sprites are
/// uploaded once as textures; render textures drawn by their host texture) and text runs with the
/// interface font, which it also hands to the layout as the real text measurer.
/// </summary>
internal sealed class InterfaceDrawer : IDrawer
{
    /// <summary>Vertices per rlgl batch, well inside raylib's default buffer.</summary>
    private const int ChunkVertices = 3 * 1000;

    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private InterfaceFont? _font;

    public int Order => 150;

    private InterfaceFont EnsureFont(DrawContext ctx)
    {
        _font ??= new InterfaceFont(ctx.World.Log);
        _font.ReloadIfNeeded();
        ctx.Font = _font.Font;
        return _font;
    }

    public void Draw3D(DrawContext ctx) => EnsureFont(ctx);

    public void Draw2D(DrawContext ctx)
    {
        var font = EnsureFont(ctx);
        var ui = ctx.World.GetSystem<UiSystem>();
        if (ui == null) return;
        if (!ReferenceEquals(ui.TextMeasurer, font.Measurer)) ui.TextMeasurer = font.Measurer;
        var list = ui.BuildDrawList();
        if (list.CommandCount == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var vertices = list.Vertices;
        _open = false;
        bool textRun = false;
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Kind == UiDrawKind.Text)
            {
                CloseBatch();
                // Texts in a row share the font's texture, so rlgl sends them as one batch: a screen
                // full of damage numbers is one draw call.
                if (!textRun) ctx.DrawCalls++;
                textRun = true;
                DrawText(font, cmd);
            }
            else
            {
                textRun = false;
                DrawTriangles(ctx, cmd, vertices.Slice(cmd.FirstVertex, cmd.VertexCount));
            }
        }
        CloseBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The batch being filled: triangle commands in a row that share a texture go out together, so a
    // crowd's health bars cost a few draw calls instead of one or two each.
    private bool _open;
    private uint _openTexture;
    private bool _openFlip;
    private int _openVertices;

    private void CloseBatch()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    private void DrawTriangles(DrawContext ctx, in UiDrawCommand cmd, ReadOnlySpan<UiVertex> vertices)
    {
        uint texture;
        bool flipV = false;
        if (cmd.Sprite != null) texture = TextureOf(cmd.Sprite).Id;
        else if (cmd.Texture != null)
        {
            // A camera's render texture is upside down in GL terms.
            if (cmd.Texture.HostHandle is not RenderTexture2D rt) return;
            texture = rt.Texture.Id;
            flipV = true;
        }
        else texture = Rlgl.GetTextureIdDefault();

        // rlgl keeps a texture only for quad batches (switching to triangles resets it to the
        // default), so each triangle goes out as a quad whose last corner repeats.
        for (int start = 0; start < vertices.Length; start += ChunkVertices)
        {
            var chunk = vertices.Slice(start, Math.Min(ChunkVertices, vertices.Length - start));
            if (!_open || _openTexture != texture || _openFlip != flipV || _openVertices + chunk.Length > ChunkVertices)
            {
                CloseBatch();
                Rlgl.CheckRenderBatchLimit(ChunkVertices / 3 * 4);
                Rlgl.SetTexture(texture);
                Rlgl.Begin((int)DrawMode.Quads);
                _open = true;
                _openTexture = texture;
                _openFlip = flipV;
                _openVertices = 0;
                ctx.DrawCalls++;
            }
            for (int i = 0; i + 2 < chunk.Length; i += 3)
            {
                Vertex(chunk[i], flipV);
                Vertex(chunk[i + 1], flipV);
                Vertex(chunk[i + 2], flipV);
                Vertex(chunk[i + 2], flipV);
            }
            _openVertices += chunk.Length;
        }
    }

    private static void Vertex(in UiVertex v, bool flipV)
    {
        Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static void DrawText(InterfaceFont font, in UiDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize < 0.5f) return;
        font.Check(cmd.Text);
        var color = ToRaylib(cmd.Color);
        float spacing = cmd.FontSize * font.Measurer.SpacingEm;
        Raylib.DrawTextPro(font.Font, cmd.Text, cmd.Position, Vector2.Zero, cmd.Rotation, cmd.FontSize, spacing, color);
        if (cmd.Bold)
        {
            // A second pass a little to the right thickens the strokes.
            float a = cmd.Rotation * MathF.PI / 180f;
            var nudge = new Vector2(MathF.Cos(a), MathF.Sin(a)) * MathF.Max(1f, cmd.FontSize / 24f);
            Raylib.DrawTextPro(font.Font, cmd.Text, cmd.Position + nudge, Vector2.Zero, cmd.Rotation, cmd.FontSize, spacing, color);
        }
    }

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[sprite] = texture;
        return texture;
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _font?.Dispose();
        _font = null;
    }
}
