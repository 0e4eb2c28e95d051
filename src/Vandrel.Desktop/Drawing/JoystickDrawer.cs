/*
 * Walks the joysticks registered for the context's world and paints each held one in screen space,
 * back to front.
 */
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>Draws the on-screen joystick's base and knob while it is held.</summary>
internal sealed class JoystickDrawer : IDrawer
{
    /// <summary>
    /// CreateAll sorts ascending, so this lands after MeshDrawer's 0.
    /// </summary>
    public int Order => 200;

    public void Draw2D(DrawContext ctx)
    {
        foreach (var j in OverlayRegistry.Of(ctx.World).Joysticks)
        {
            if (!j.IsHeld) continue;
            float r = j.ScreenRadius;
            Raylib.DrawCircleV(j.BasePosition, r, new Raylib_cs.Color(0, 0, 0, 70));
            Raylib.DrawCircleLinesV(j.BasePosition, r, new Raylib_cs.Color(255, 255, 255, 140));
            // Drawn last to stay on top; a 100-pixel base gets a 45-pixel knob.
            Raylib.DrawCircleV(j.KnobPosition, r * 0.45f, new Raylib_cs.Color(255, 255, 255, 200));
            // Matches the three circle calls above.
            ctx.DrawCalls += 3;
        }
    }
}
