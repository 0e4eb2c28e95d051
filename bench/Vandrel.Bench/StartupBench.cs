/*
 * Starts the game as a child process several times and takes the median of the first-frame times
 * it writes to a report, once headless and, when DISPLAY is set, once with a window. The time
 * comes from the game's own report, not from a clock around the process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Vandrel.Bench;

/// <summary>Time from process start to the first drawn frame (under the display there is) and to the first headless frame.</summary>
internal static class StartupBench
{
    public static JsonObject Run()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Vandrel.dll");
        double headless = Median(() => Launch(exe, "--headless --frames 1"), 5);
        // Without a display the value is -1, which stays in the row as windowMs and brings in the
        // note below.
        double window = HasDisplay() ? Median(() => Launch(exe, "--frames 1"), 3) : -1;
        var row = new JsonObject { ["enemies"] = 0, ["windowMs"] = Math.Round(window, 1), ["headlessMs"] = Math.Round(headless, 1) };
        if (window < 0) row["note"] = "no display: run under xvfb-run -a for windowMs";
        return Program.Document("startup", new[] { row });
    }

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static double Median(Func<double> f, int n)
    {
        var v = Enumerable.Range(0, n).Select(_ => f()).OrderBy(x => x).ToList();
        // For five runs this is index 2, the third smallest, so one slow launch cannot shift the
        // result much.
        return v[v.Count / 2];
    }

    /// <summary>Starts the game and reads back the time it reports for its first frame.</summary>
    private static double Launch(string exe, string args)
    {
        // A new directory for each launch keeps saves and reports of one run out of the next.
        var dir = Path.Combine(Path.GetTempPath(), "vandrel-bench-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "r.json");
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" {args} --save-dir \"{dir}\" --report \"{report}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failed launch ends the bench, so no row is built from partial timings.
        if (p.ExitCode != 0 || !File.Exists(report)) throw new InvalidOperationException($"bench: the game exited {p.ExitCode} for '{args}'");
        var ms = JsonNode.Parse(File.ReadAllText(report))!["firstFrameMs"]!.GetValue<double>();
        Directory.Delete(dir, true);
        return ms;
    }
}
