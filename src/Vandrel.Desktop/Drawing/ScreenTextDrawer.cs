/*
 * Draws each non-empty overlay text twice, first a black copy shifted by 2 on both axes and then
 * the coloured one, which must come second to lie on top.
 */
using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>Draws <see cref="ScreenText"/> lines over the 3D view.</summary>
internal sealed class ScreenTextDrawer : IDrawer
{
    public int Order => 100;

    public void Draw2D(DrawContext ctx)
    {
        foreach (var t in OverlayRegistry.Of(ctx.World).Texts)
        {
            if (string.IsNullOrEmpty(t.Text)) continue;
            var c = t.Color;
            // Half the text's own alpha, so the shadow fades with it: 255 gives 127.
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A8 / 2));
            Raylib.DrawTextEx(ctx.Font, t.Text, t.Position + new Vector2(2, 2), t.FontSize, 1, shadow);
            Raylib.DrawTextEx(ctx.Font, t.Text, t.Position, t.FontSize, 1, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
            ctx.DrawCalls++;
        }
    }
}
