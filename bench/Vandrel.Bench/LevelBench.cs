/*
 * Steps a scene frame by frame without a window and turns the timings into one result row per
 * enemy count. Run makes a short throwaway pass, then calls Measure for each count. Measure
 * creates its own host and save folder, fills the scene and plays the warm-up before it takes its
 * first counter readings.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Vandrel.Desktop.Host;
using Vandrel.Engine;

namespace Vandrel.Bench;

/// <summary>
/// A scene headless with N enemies: after a warm-up, the time of each frame's <c>World.Step</c>
/// (mean and 99th percentile), the bytes allocated per frame and the garbage collections during
/// the measured frames.
/// </summary>
internal static class LevelBench
{
    /// <summary>
    /// At the 1/60 s step this is 30 s of play; the 1200 measured frames are another 20 s.
    /// </summary>
    public const int WarmupFrames = 1800;
    public const int MeasuredFrames = 1200;
    private const float Delta = 1f / 60f;

    public static readonly int[] Counts = { 100, 500, 1000, 2000, 5000, 10000 };

    /// <param name="counts">The rows to run instead of <see cref="Counts"/>.</param>
    public static JsonObject Run(BenchScene scene, int[]? counts = null)
    {
        var rows = new List<JsonObject>();
        // This row is dropped, and it uses the field's first count, 100, even when the caller
        // passes other counts.
        Measure(scene, Counts[0], frames: 120); // the JIT settles before anything counts
        foreach (int n in counts ?? Counts) rows.Add(Measure(scene, n, MeasuredFrames));
        return Program.Document("level", rows, new JsonObject { ["scene"] = scene.Name, ["gcLatencyMode"] = CollectorMode.Current });
    }

    public static JsonObject Measure(BenchScene scene, int enemies, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vandrel-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new RunOptions { Headless = true, Scene = scene.Name, SaveDir = dir, Seed = 1 };
            var host = GameHost.Create(options, w => scene.Register(w, enemies));
            var world = host.World;
            scene.Populate?.Invoke(world, enemies);
            var loop = host.Loop;
            loop.Run(WarmupFrames, Delta);

            var times = new double[frames];
            // The first pass queues finalizable garbage from the warm-up, the wait runs its
            // finalizers and the second pass frees it, so the measured frames don't pay for it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gc0 = Collections();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.Frame(Delta);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            int gcs = Collections() - gc0;
            world.SendApplicationQuit();

            Array.Sort(times);
            // Nearest rank in the sorted times: 1200 frames give index 1187, with 12 entries above
            // it.
            double p99 = Math.Round(times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], 3);
            return new JsonObject
            {
                ["enemies"] = enemies,
                ["meanMs"] = Math.Round(times.Average(), 3),
                ["p99Ms"] = p99,
                ["frameMsP99"] = p99,
                ["bytesPerFrame"] = Math.Round((double)bytes / frames, 1),
                ["gcCount"] = gcs,
            };
        }
        finally
        {
            // A missing folder raises an IOException too; failing to delete must not cost the row.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
