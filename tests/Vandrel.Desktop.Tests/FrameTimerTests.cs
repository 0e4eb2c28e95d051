using Vandrel.Desktop.Host;
using Vandrel.Engine.Tests;

namespace Vandrel.Desktop.Tests;

public class FrameTimerTests
{
    private static FrameTimer Of(IEnumerable<double> times)
    {
        var timer = new FrameTimer();
        foreach (var t in times) timer.Add(t);
        return timer;
    }

    /// <summary>The exact percentile of the same times, as the report computed it when it kept them all.</summary>
    private static double Exact(double[] times, double p)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static TheoryData<string, double[]> Runs => new()
    {
        { "one frame", new[] { 1.2345 } },
        { "the same every frame", Enumerable.Repeat(0.8, 500).ToArray() },
        { "a ramp", Enumerable.Range(1, 1000).Select(i => i / 100.0).ToArray() },
        { "a steady run with hitches", Enumerable.Range(0, 10_000).Select(i => i % 97 == 0 ? 25.0 + i % 7 : 1.1 + (i % 13) * 0.01).ToArray() },
        { "tiny and huge", new[] { 0.00001, 0.0002, 3.0, 250_000.0, 4.0 } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_mean_is_exact_and_each_percentile_is_within_a_tenth_of_a_percent_of_the_frame_it_stands_for(string run, double[] times)
    {
        var timer = Of(times);
        Assert.Equal(times.Length, timer.Count);
        Assert.Equal(times.Average(), timer.Mean, 9);
        foreach (var p in new[] { 0.0, 1.0, 50.0, 90.0, 99.0, 99.9, 100.0 })
        {
            double exact = Exact(times, p), got = timer.Percentile(p);
            // Below the timer's floor (a tenth of a microsecond) every time counts as the floor.
            double allowed = Math.Max(exact * 1e-3, 1e-4);
            Assert.True(Math.Abs(got - exact) <= allowed, $"{run}: p{p} is {got}, the frame it stands for took {exact}");
        }
        Assert.Equal(times.Max(), timer.Percentile(100));
    }

    [Fact]
    public void No_frames_read_zero_and_a_time_that_is_not_a_number_is_left_out()
    {
        var timer = new FrameTimer();
        Assert.Equal(0, timer.Mean);
        Assert.Equal(0, timer.Percentile(99));
        timer.Add(double.NaN);
        timer.Add(2.0);
        timer.Add(-1.0); // a clock that went back counts as the shortest time, not as an error
        Assert.Equal(2, timer.Count);
        Assert.Equal(0.5, timer.Mean, 9);
        Assert.Equal(2.0, timer.Percentile(99));
    }

    [Fact]
    public void Recording_a_long_session_allocates_nothing()
    {
        var timer = new FrameTimer();
        // Past every size the old list doubled at (4096 frames, a minute at 60 fps, and on).
        long bytes = Allocation.Quietest(() =>
        {
            for (int i = 0; i < 100_000; i++) timer.Add(0.5 + (i % 1000) * 0.003);
        });
        Assert.Equal(0, bytes);
        Assert.True(timer.Count >= 100_000);
    }
}
