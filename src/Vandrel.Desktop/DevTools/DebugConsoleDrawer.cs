using System.Numerics;
using Kestrow.Platform;
using Raylib_cs;
using Vandrel.Desktop.Drawing;
using Vandrel.Desktop.Host;
using Vandrel.Engine;

namespace Vandrel.Desktop.DevTools;

/// <summary>
/// The debug console overlay: while the world's <see cref="DebugConsole"/> is open, a panel over the top of
/// the window with the live watches and the most recent log lines (newest at the bottom); its close box
/// (or F1) closes it.
/// </summary>
internal sealed class DebugConsoleDrawer : IDrawer
{
    private const int Pad = 12;

    public int Order => 900;

    /// <summary>The panel covers this share of the window's height, from the top.</summary>
    private const float PanelShare = 0.6f;

    /// <summary>
    /// The window's input for the game, except that a pointer over the open panel reaches the panel only:
    /// the game sees it let go, so a click on the console steers nothing and presses no button under it.
    /// </summary>
    public static void ReadInput(World world, InputState input, bool pointer)
    {
        bool overPanel = pointer && DebugConsole.Of(world).IsOpen && Raylib.GetMousePosition().Y < Raylib.GetScreenHeight() * PanelShare;
        InputMapper.Read(input, pointer && !overPanel);
        if (overPanel) input.SetPointer(Raylib.GetMousePosition(), false);
    }

    public void Draw2D(DrawContext ctx)
    {
        var console = DebugConsole.Of(ctx.World);
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) console.Toggle();
        if (!console.IsOpen) return;

        int w = ctx.ScreenWidth, h = ctx.ScreenHeight;
        int panelH = (int)(h * PanelShare);
        float size = Math.Clamp(w / 30f, 13f, 22f);
        float line = size + 4f;
        Raylib.DrawRectangle(0, 0, w, panelH, new Raylib_cs.Color(8, 10, 16, 225));
        Raylib.DrawRectangle(0, panelH - 2, w, 2, new Raylib_cs.Color(120, 200, 255, 200));
        Text(ctx, "Debug console", new Vector2(Pad, Pad), size * 1.2f, new Raylib_cs.Color(120, 200, 255, 255));

        var close = new Rectangle(w - Pad - 40, Pad - 4, 40, 36);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
        Raylib.DrawRectangleRec(close, hover ? new Raylib_cs.Color(200, 70, 70, 255) : new Raylib_cs.Color(90, 40, 40, 255));
        Text(ctx, "x", new Vector2(close.X + 13, close.Y + 4), size * 1.2f, Raylib_cs.Color.White);
        if (hover && Raylib.IsMouseButtonPressed(MouseButton.Left)) console.Close();

        float y = Pad + line * 1.6f;
        foreach (var (label, value) in console.Watches)
        {
            Text(ctx, $"{label}: {value}", new Vector2(Pad, y), size, new Raylib_cs.Color(255, 230, 140, 255));
            y += line;
        }
        if (console.Watches.Count > 0) y += line * 0.4f;

        // As many of the newest lines as fit, oldest of them first.
        int fit = Math.Max(0, (int)((panelH - Pad - y) / line));
        int first = Math.Max(0, console.Count - fit);
        int maxChars = Math.Max(20, (int)((w - 2 * Pad) / (size * 0.55f)));
        for (int i = first; i < console.Count; i++)
        {
            var entry = console[i];
            var text = entry.Message.ReplaceLineEndings(" ");
            if (text.Length > maxChars) text = text[..(maxChars - 3)] + "...";
            Text(ctx, text, new Vector2(Pad, y), size, Colour(entry.Level));
            y += line;
        }
        ctx.DrawCalls += 3 + console.Count - first;
    }

    private static void Text(DrawContext ctx, string text, Vector2 at, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(ctx.Font, text, at, size, 1, color);

    private static Raylib_cs.Color Colour(LogLevel level) => level switch
    {
        LogLevel.Error => new Raylib_cs.Color(255, 110, 110, 255),
        LogLevel.Warning => new Raylib_cs.Color(255, 210, 90, 255),
        _ => new Raylib_cs.Color(220, 225, 235, 255),
    };
}
