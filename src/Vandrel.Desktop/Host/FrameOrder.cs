namespace Vandrel.Desktop.Host;

/// <summary>
/// The order of the window's frames. A frame is drawn from what the last step left and its commands are
/// flushed to the GL; the next frame's step runs while the software renderer rasterises them on its own
/// threads; then the frame is presented (the swap waits for the rasterisation and reads the window's
/// events). So the picture shown is always the whole of one frame, every frame drawn had exactly one
/// step of its own, and the last frame is not followed by a step nobody sees. The step reads the events
/// of the present before last, one frame older than a step-draw-present loop would.
/// </summary>
internal static class FrameOrder
{
    /// <param name="more">Whether another frame follows the frames drawn so far (its argument): asked before each step.</param>
    /// <param name="step">The next frame's step.</param>
    /// <param name="draw">Issues and flushes the frame numbered by its argument (from 1); nothing after it may read the world for this frame.</param>
    /// <param name="present">Shows the frame numbered by its argument.</param>
    /// <returns>The frames drawn, which is the steps run.</returns>
    public static int Run(Func<int, bool> more, Action step, Action<int> draw, Action<int> present)
    {
        int frames = 0;
        bool next = more(0);
        if (next) step();
        while (next)
        {
            draw(++frames);
            next = more(frames);
            if (next) step();
            present(frames);
        }
        return frames;
    }
}
