using System.Diagnostics;
using System.Text.Json.Nodes;
using Vandrel.Desktop.Host;

namespace Vandrel.Bench;

/// <summary>
/// The window (540×960, vsync off) drawing a scene with N enemies on screen: frames per second over
/// 600 frames after a warm-up of at least 120 frames and 5 s of play, draw calls per frame, the 99th percentile frame time, the engine
/// step's share of the frame and the bytes the whole frame allocates. Each count runs in a child
/// process of its own, since a process opens one window.
/// </summary>
internal static class RenderBench
{
    public const int Width = 540, Height = 960;
    /// <summary>
    /// The warm-up: at least this many frames and this many seconds of play, so that the measured frames
    /// are the fight going on rather than its opening (the first drop, number and effect of each kind,
    /// made and shown for the first time), whatever the frame rate.
    /// </summary>
    public const int WarmupFrames = 120;
    public const float WarmupSeconds = 5f;
    /// <summary>A warm-up ends here even when the play time has not come (a scene whose time stands still).</summary>
    public const int MaxWarmupFrames = 3000;
    public const int MeasuredFrames = 600;

    public static readonly int[] Counts = { 100, 500, 1000, 2000 };

    /// <param name="frameLog">A folder for render-N-frames.tsv: every frame's time, engine step, bytes and draw calls, warm-up included.</param>
    /// <param name="counts">The rows to run instead of <see cref="Counts"/>.</param>
    public static JsonObject Run(BenchScene scene, string? shots, string? frameLog = null, int[]? counts = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var note = new JsonObject { ["enemies"] = 0, ["note"] = "no display: run under xvfb-run -a" };
            return Program.Document("render", new[] { note }, new JsonObject { ["scene"] = scene.Name });
        }
        var rows = new List<JsonObject>();
        foreach (int n in counts ?? Counts)
        {
            string? shot = shots == null ? null : Path.GetFullPath(Path.Combine(shots, $"render-{n}.png"));
            string? log = frameLog == null ? null : Path.GetFullPath(Path.Combine(frameLog, $"render-{n}-frames.tsv"));
            rows.Add(RunChild(scene, n, shot, log));
        }
        return Program.Document("render", rows, new JsonObject { ["scene"] = scene.Name });
    }

    private static JsonObject RunChild(BenchScene scene, int enemies, string? shot, string? frameLog)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Vandrel.Bench.dll");
        var args = $"\"{exe}\" render-child {enemies} --scene {scene.Name}" + (shot != null ? $" --screenshot \"{shot}\"" : "")
            + (frameLog != null ? $" --frame-log \"{frameLog}\"" : "");
        var psi = new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var err = errTask.Result;
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("ROW ", StringComparison.Ordinal)) return JsonNode.Parse(line[4..])!.AsObject();
        throw new InvalidOperationException($"bench: the render child for {enemies} enemies exited {p.ExitCode} without a result:\n{output}\n{err}");
    }

    /// <summary>The child's side: open the window on the scene, draw, print one row.</summary>
    public static int Child(BenchScene scene, int enemies, string? shot, string? frameLog = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vandrel-bench-" + Guid.NewGuid().ToString("N"));
        var options = new RunOptions
        {
            Scene = scene.Name,
            SaveDir = dir,
            Seed = 1,
            WindowWidth = Width,
            WindowHeight = Height,
            Frames = MaxWarmupFrames + MeasuredFrames,
            Screenshot = shot,
        };
        var host = GameHost.Create(options, w => scene.Register(w, enemies));
        scene.Populate?.Invoke(host.World, enemies);
        var clock = host.World.Time;
        float playStart = clock.UnscaledTime;
        int warmup = 0; // the last frame of the warm-up, once it is over
        long start = 0;
        long drawCalls = 0;
        int minCalls = int.MaxValue, maxCalls = 0;
        var frameMs = new double[MeasuredFrames];
        long last = 0, bytesAtStart = 0, bytes = 0;
        int gcAtStart = 0, gcs = 0;
        // Every frame of the run, for --frame-log: written out after the run, so it costs the frames nothing.
        int logged = frameLog == null ? 0 : MaxWarmupFrames + MeasuredFrames;
        var logMs = new double[logged];
        // Each frame's engine step, by the frame it belongs to: the window runs a frame's step before
        // presenting the frame before it, so the step last run is not always the frame's just shown.
        var stepMs = new double[MaxWarmupFrames + MeasuredFrames];
        host.Loop.AfterFrame(loop =>
        {
            if (loop.Frames <= stepMs.Length) stepMs[loop.Frames - 1] = loop.LastStepMs;
        });
        var logBytes = new long[logged];
        var logCalls = new int[logged];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        GameWindow.Run(host, vsync: false, afterFrame: (frame, ctx) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame <= logged)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                logMs[frame - 1] = frame == 1 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                logBytes[frame - 1] = allocated - bytesBefore;
                logCalls[frame - 1] = ctx.DrawCalls;
                bytesBefore = allocated;
            }
            if (warmup == 0)
            {
                if (frame >= MaxWarmupFrames || frame >= WarmupFrames && clock.UnscaledTime - playStart >= WarmupSeconds)
                {
                    warmup = frame;
                    start = now;
                    bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                    gcAtStart = Collections();
                }
            }
            else if (frame - warmup <= MeasuredFrames) // the window may present one more after the quit
            {
                int measured = frame - warmup;
                frameMs[measured - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                drawCalls += ctx.DrawCalls;
                minCalls = Math.Min(minCalls, ctx.DrawCalls);
                maxCalls = Math.Max(maxCalls, ctx.DrawCalls);
                if (measured == MeasuredFrames)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
                    gcs = Collections() - gcAtStart;
                    host.World.Device.Quit();
                }
            }
            last = now;
        });
        if (frameLog != null) WriteFrameLog(frameLog, warmup, logMs, stepMs, logBytes, logCalls);
        double seconds = Stopwatch.GetElapsedTime(start, last).TotalSeconds;
        double measuredStepMs = 0;
        for (int i = warmup; i < warmup + MeasuredFrames; i++) measuredStepMs += stepMs[i];
        measuredStepMs /= MeasuredFrames;
        Array.Sort(frameMs);
        var row = new JsonObject
        {
            ["enemies"] = enemies,
            ["fps"] = Math.Round(MeasuredFrames / seconds, 1),
            ["drawCalls"] = Math.Round((double)drawCalls / MeasuredFrames, 1),
            ["drawCallsMax"] = maxCalls,
            ["frameMsP99"] = Math.Round(frameMs[(int)(MeasuredFrames * 0.99) - 1], 2),
            ["stepMs"] = Math.Round(measuredStepMs, 2),
            ["bytesPerFrame"] = Math.Round((double)bytes / MeasuredFrames, 1),
            ["gcCount"] = gcs,
            ["gcLatencyMode"] = CollectorMode.Current,
            ["warmupFrames"] = warmup,
        };
        Console.WriteLine("ROW " + row.ToJsonString());
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static void WriteFrameLog(string path, int warmup, double[] ms, double[] stepMs, long[] bytes, int[] calls)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new StreamWriter(path);
        w.WriteLine($"# frames 1..{warmup} warm up, {warmup + 1}.. measured; frameMs is the time since the frame before");
        w.WriteLine("frame\tframeMs\tstepMs\tbytes\tdrawCalls");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int frames = Math.Min(ms.Length, warmup + MeasuredFrames);
        for (int i = 0; i < frames; i++)
            w.WriteLine(string.Create(inv, $"{i + 1}\t{ms[i]:0.###}\t{stepMs[i]:0.###}\t{bytes[i]}\t{calls[i]}"));
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
