using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>Turns the mouse button's state at the end of a frame, and the presses and releases seen during it, into the engine's pointer.</summary>
public static class PointerFrame
{
    /// <summary>
    /// A press and release that both fell within the frame is a tap (a click); a release and a new
    /// press within it end the old press first; otherwise the frame-end state is what counts.
    /// </summary>
    public static void Apply(InputState input, Vector2 at, bool down, int presses, int releases)
    {
        bool wasDown = input.PointerHeld;
        if (!down && !wasDown && presses > 0 && releases > 0) input.TapPointer(at);
        else if (down && wasDown && presses > 0 && releases > 0)
        {
            input.SetPointer(at, false);
            input.SetPointer(at, true);
        }
        else input.SetPointer(at, down);
    }
}
