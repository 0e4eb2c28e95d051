using Vandrel.Desktop.Host;

namespace Vandrel.Desktop.Tests;

/// <summary>
/// The window's frame order: the next frame's step runs between a frame's drawing and its present, and
/// still every frame drawn has exactly one step, taken before it is drawn, at the first frame and at the
/// last, whichever way the run ends.
/// </summary>
public class FrameOrderTests
{
    [Theory]
    // frame limit (0: none), the step that asks to quit (0: none), the present whose events close the window (0: none)
    [InlineData(1, 0, 0, "S1 D1 P1")]
    [InlineData(3, 0, 0, "S1 D1 S2 P1 D2 S3 P2 D3 P3")]
    [InlineData(0, 1, 0, "S1 D1 P1")]                 // the first step asks to quit: its frame is still shown
    [InlineData(0, 2, 0, "S1 D1 S2 P1 D2 P2")]
    [InlineData(5, 3, 0, "S1 D1 S2 P1 D2 S3 P2 D3 P3")]
    [InlineData(0, 0, 1, "S1 D1 S2 P1 D2 P2")]        // closed while frame 2 was already stepped: it is drawn, not lost
    [InlineData(2, 0, 2, "S1 D1 S2 P1 D2 P2")]
    [InlineData(0, 0, -1, "")]                        // closed before the first frame
    public void Every_frame_drawn_has_one_step_of_its_own(int limit, int quitAtStep, int closeAtPresent, string expected)
    {
        var log = new List<string>();
        int steps = 0;
        bool quit = false, closed = closeAtPresent < 0;
        int frames = FrameOrder.Run(
            drawn => !(limit > 0 && drawn >= limit) && !closed && !quit,
            () =>
            {
                steps++;
                log.Add($"S{steps}");
                if (steps == quitAtStep) quit = true;
            },
            frame => log.Add($"D{frame}"),
            frame =>
            {
                log.Add($"P{frame}");
                if (frame == closeAtPresent) closed = true;
            });
        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(steps, frames);
    }
}
