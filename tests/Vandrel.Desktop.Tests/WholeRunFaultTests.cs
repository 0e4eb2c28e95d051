/*
 * Starts the built application as a separate process under conditions that make its log or
 * screenshot fail, then checks the exit code, standard error and the JSON report. Run is the
 * shared way in: it starts a program, waits for it with a time limit and returns its code with its
 * error text. The log tests set a trap at the path of vandrel.log inside the save folder before
 * the run starts. A failing log must leave the run at exit 0 with a single reported error, while a
 * failing screenshot must give exit 1.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;

namespace Vandrel.Desktop.Tests;

/// <summary>Whole runs of the executable on a machine that misbehaves: a full disk, a failing screenshot.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class WholeRunFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vandrel-run-faults-" + Guid.NewGuid().ToString("N"));

    public WholeRunFaultTests() { Directory.CreateDirectory(_dir); }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Arguments go through ArgumentList, so paths and the shell script below need no quoting of
    /// their own.
    /// </summary>
    private static (int Code, string Err) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the child runs; a full pipe would block the child and turn
        // the wait into a timeout.
        p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        // After two minutes the whole process tree is killed, so that children started by dotnet
        // or xvfb-run do not outlive the test.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"{file} {string.Join(' ', args)} did not end"); }
        return (p.ExitCode, err.Result);
    }

    private static string App => Path.Combine(AppContext.BaseDirectory, "Vandrel.dll");

    [Fact]
    public void A_log_file_on_a_full_disk_does_not_end_the_run_and_the_report_says_so_once()
    {
        var save = Path.Combine(_dir, "save");
        Directory.CreateDirectory(save);
        // /dev/full can be opened, but writes to it fail with "No space left on device". The log
        // therefore opens normally and breaks only once it is written to.
        File.CreateSymbolicLink(Path.Combine(save, "vandrel.log"), "/dev/full");
        var report = Path.Combine(_dir, "r.json");
        var (code, err) = Run("dotnet", App, "--headless", "--autoplay", "--frames", "1200", "--seed", "3", "--save-dir", save, "--report", report);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var errors = doc.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToArray();
        // The run lasts 1200 frames, yet the failure may be listed only once and, as checked
        // below, with a count of 1.
        var line = Assert.Single(errors);
        Assert.StartsWith($"Log output to {Path.Combine(save, "vandrel.log")} failed (", line);
        Assert.Contains("No space left on device", line);
        Assert.Equal(1, doc.RootElement.GetProperty("errorCounts")[0].GetInt32());
        Assert.Equal(1200, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_run_going_with_one_error()
    {
        var save = Path.Combine(_dir, "save");
        // A folder sits where the log file belongs, so here it is the opening that fails, not a
        // later write.
        Directory.CreateDirectory(Path.Combine(save, "vandrel.log"));
        var report = Path.Combine(_dir, "r.json");
        var (code, err) = Run("dotnet", App, "--headless", "--frames", "60", "--save-dir", save, "--report", report);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var line = Assert.Single(doc.RootElement.GetProperty("errors").EnumerateArray()).GetString()!;
        Assert.StartsWith($"Could not open the log file {Path.Combine(save, "vandrel.log")}", line);
    }

    [Fact]
    public void A_screenshot_that_fails_at_the_end_exits_1()
    {
        // Returning early makes the test count as passed on machines without xvfb-run.
        if (!File.Exists("/usr/bin/xvfb-run")) return; // needs a display server to open the window at all
        var save = Path.Combine(_dir, "save");
        // A place that passes the checks but that the picture writer cannot encode.
        var shot = Path.Combine(_dir, "shot.unknown-format");
        // The game's own exit code, said by the shell inside the display server: xvfb-run's code also
        // reports trouble of its own (cleaning up its temporary folder when other runs share /tmp).
        var (_, err) = Run("xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "dotnet \"$@\"; echo \"game-exit=$?\" >&2", "sh",
            App, "--frames", "5", "--save-dir", save, "--screenshot", shot);
        var said = err.Split('\n').LastOrDefault(l => l.StartsWith("game-exit="));
        // ALSA lines are left out of the failure message only; the check itself looks at the
        // game-exit line, or at null if there is none.
        Assert.True(said == "game-exit=1", $"{said ?? "no exit code"}: {string.Join("\n", err.Split('\n').Where(l => !l.StartsWith("ALSA")))}");
        Assert.Contains("could not be written", err);
    }
}
