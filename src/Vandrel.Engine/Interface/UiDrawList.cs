using System.Numerics;

namespace Vandrel.Engine;

/// <summary>One corner of an interface triangle: screen pixels, texture coordinate (v down) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

public enum UiDrawKind
{
    /// <summary>Triangles <see cref="UiDrawCommand.FirstVertex"/>.. (three vertices each), textured by
    /// the sprite or render texture, or plain colour when both are null.</summary>
    Triangles,
    /// <summary>One run of text in one colour and size.</summary>
    Text,
}

/// <summary>One step of drawing the interface, in order (later steps on top).</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Sprite? Sprite;
    public RenderTexture? Texture;
    public int FirstVertex;
    public int VertexCount;
    /// <summary>Text of a text run.</summary>
    public string? Text;
    /// <summary>Screen position of the run's top-left corner.</summary>
    public Vector2 Position;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    /// <summary>Clockwise turn on the screen, in degrees, about <see cref="Position"/>.</summary>
    public float Rotation;
    public Color Color;
    public bool Bold;
}

/// <summary>
/// Everything the interface draws this frame, in screen pixels and in order: triangle batches
/// (images, fills, inline sprites) and text runs. Built by <see cref="UiSystem.BuildDrawList"/>;
/// its buffers are reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private UiDrawCommand[] _commands = new UiDrawCommand[128];

    public int VertexCount { get; private set; }
    public int CommandCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    public void Clear()
    {
        for (int i = 0; i < CommandCount; i++) _commands[i] = default;
        VertexCount = 0;
        CommandCount = 0;
    }

    /// <summary>Starts (or continues, when the texture is the same) a triangle batch.</summary>
    private void BeginTriangles(Sprite? sprite, RenderTexture? texture)
    {
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == UiDrawKind.Triangles && last.Sprite == sprite && last.Texture == texture) return;
        }
        ref var c = ref NewCommand();
        c.Kind = UiDrawKind.Triangles;
        c.Sprite = sprite;
        c.Texture = texture;
        c.FirstVertex = VertexCount;
    }

    /// <summary>Makes room for at least this many commands and vertices (by doubling, as a frame would).</summary>
    public void Reserve(int commands, int vertices)
    {
        if (_commands.Length < commands) Array.Resize(ref _commands, Math.Max(_commands.Length * 2, commands));
        if (_vertices.Length < vertices) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, vertices));
    }

    private ref UiDrawCommand NewCommand()
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[CommandCount++];
    }

    private void Push(in Matrix3x2 m, Vector2 local, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var v = ref _vertices[VertexCount++];
        v.Position = Vector2.Transform(local, m);
        v.Uv = uv;
        v.Color = color;
        _commands[CommandCount - 1].VertexCount++;
    }

    /// <summary>A triangle given in an element's local space.</summary>
    internal void AddTriangle(Sprite? sprite, RenderTexture? texture, in Matrix3x2 m,
        Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color color)
    {
        BeginTriangles(sprite, texture);
        Push(m, a, uvA, color);
        Push(m, b, uvB, color);
        Push(m, c, uvC, color);
    }

    /// <summary>A rectangle given in local space (y up): <paramref name="uvTopLeft"/> goes with
    /// its top-left corner (min x, max y), <paramref name="uvBottomRight"/> with the opposite one.</summary>
    internal void AddQuad(Sprite? sprite, RenderTexture? texture, in Matrix3x2 m, Vector2 min, Vector2 max,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var tl = new Vector2(min.X, max.Y);
        var br = new Vector2(max.X, min.Y);
        var uvTr = new Vector2(uvBottomRight.X, uvTopLeft.Y);
        var uvBl = new Vector2(uvTopLeft.X, uvBottomRight.Y);
        AddTriangle(sprite, texture, m, tl, uvTopLeft, max, uvTr, br, uvBottomRight, color);
        AddTriangle(sprite, texture, m, tl, uvTopLeft, br, uvBottomRight, min, uvBl, color);
    }

    internal void AddText(string text, Vector2 position, float fontSize, float rotation, Color color, bool bold)
    {
        ref var c = ref NewCommand();
        c.Kind = UiDrawKind.Text;
        c.Text = text;
        c.Position = position;
        c.FontSize = fontSize;
        c.Rotation = rotation;
        c.Color = color;
        c.Bold = bold;
        c.FirstVertex = VertexCount;
    }
}
