using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>Draws <see cref="ScreenText"/> lines over the 3D view.</summary>
internal sealed class ScreenTextDrawer : IDrawer
{
    private readonly List<ScreenText> _texts = new();

    public int Order => 100;

    public void Draw2D(DrawContext ctx)
    {
        _texts.Clear();
        ctx.World.FindAll(_texts);
        foreach (var t in _texts)
        {
            if (!t.Enabled || string.IsNullOrEmpty(t.Text)) continue;
            var c = t.Color;
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A8 / 2));
            Raylib.DrawTextEx(ctx.Font, t.Text, t.Position + new Vector2(2, 2), t.FontSize, 1, shadow);
            Raylib.DrawTextEx(ctx.Font, t.Text, t.Position, t.FontSize, 1, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
            ctx.DrawCalls++;
        }
    }
}
