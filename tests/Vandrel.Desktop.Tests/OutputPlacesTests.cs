/*
 * Calls Program.Main inside the test process with output arguments and judges the run by its exit
 * code and by what it wrote to standard error. Each test works in its own temporary folder, made
 * in the constructor and deleted in Dispose, which first runs the undo actions that Unwritable has
 * queued. RunMain swaps the console writers, and the theory also changes DISPLAY; both belong to
 * the whole process, so they are put back after the call. One test feeds in bad places and expects
 * a refusal, the other gives a good place and reads the report back.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Vandrel.Desktop.Host;

namespace Vandrel.Desktop.Tests;

/// <summary>Runs of the executable whose output places are bad: they must end before the run, with exit 2 and one line.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class OutputPlacesTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the fresh GUID keeps the cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vandrel-places-" + Guid.NewGuid().ToString("N"));
    private readonly List<Action> _undo = new();

    public OutputPlacesTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        // Permissions must come back before the delete, because a folder that refuses changes also
        // refuses the removal of what is in it or of itself.
        foreach (var u in _undo) u();
        Directory.Delete(_dir, true);
    }

    private string P(string name) => Path.Combine(_dir, name);

    /// <summary>Refuses new files in <paramref name="dir"/>: immutable for root, read-only for others.</summary>
    private void Unwritable(string dir)
    {
        Directory.CreateDirectory(dir);
        // Root is not held back by permission bits, so for root only the immutable flag makes a
        // write fail.
        if (Environment.UserName == "root")
        {
            Run("chattr", "+i", dir);
            // Queued only after chattr has succeeded, since Run throws otherwise, so Dispose never
            // tries to clear a flag that was not set.
            _undo.Add(() => Run("chattr", "-i", dir));
        }
        else
        {
            // Read and execute stay, so the folder can still be listed and entered; only making
            // new entries in it fails.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _undo.Add(() => File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Captures standard error and discards standard output while Main runs; the finally block
    /// restores both writers even when Main throws.
    /// </summary>
    private static (int Code, string Err) RunMain(params string[] args)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        // Tuple parts are evaluated left to right, so Main has finished before the captured text
        // is read.
        try { return (Program.Main(args), err.ToString()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    public static IEnumerable<object[]> BadPlaces() => new[]
    {
        new object[] { "an existing save folder that cannot be written", "save", "cannot be written" },
        new object[] { "a save folder that is a file", "save-file", "cannot use save folder" },
        new object[] { "a report onto a device", "report-device", "not a regular file" },
        new object[] { "a report into a folder that cannot be written", "report-unwritable", "cannot be written" },
        new object[] { "a report under an existing file", "report-under-file", "is a file, not a folder" },
        new object[] { "a report that is a folder", "report-folder", "is a folder, not a file" },
        new object[] { "a screenshot under an existing file", "shot-under-file", "is a file, not a folder" },
        new object[] { "a screenshot onto a device", "shot-device", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadPlaces))]
    public void A_bad_output_place_exits_2_with_one_line_before_the_run(string what, string kind, string message)
    {
        _ = what;
        string save = P("save");
        // The frame count is so large that a run which got past the checks would show up in the
        // time limit below. The save folder stays last, because the "save-file" case replaces it
        // through args[^1].
        var args = new List<string> { "--frames", "100000000", "--save-dir", save };
        bool window = kind.StartsWith("shot");
        // Screenshot cases run without --headless. Inserting at the front leaves the save folder
        // as the last argument.
        if (!window) args.Insert(0, "--headless");
        // Serves as the file that stands in the way in several cases, and its content proves at
        // the end that no run overwrote it.
        File.WriteAllText(P("file"), "keep");
        switch (kind)
        {
            // Unwritable creates the folder itself, so this is a save folder that exists but takes
            // no files.
            case "save": Unwritable(save); break;
            case "save-file": args[^1] = P("file"); break;
            case "report-device": args.AddRange(new[] { "--report", "/dev/null" }); break;
            case "report-unwritable": Unwritable(P("out")); args.AddRange(new[] { "--report", P("out/r.json") }); break;
            case "report-under-file": args.AddRange(new[] { "--report", P("file/r.json") }); break;
            case "report-folder": Directory.CreateDirectory(P("r.json")); args.AddRange(new[] { "--report", P("r.json") }); break;
            case "shot-under-file": args.AddRange(new[] { "--screenshot", P("file/x.png") }); break;
            case "shot-device": args.AddRange(new[] { "--screenshot", "/dev/null" }); break;
        }

        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        // The places are checked before any window opens, so a display name is enough here.
        if (window) Environment.SetEnvironmentVariable("DISPLAY", oldDisplay ?? ":999");
        var clock = Stopwatch.StartNew();
        var (code, err) = RunMain(args.ToArray());
        // A null old value removes the variable again, so a machine without a display is left as
        // it was.
        Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);

        Assert.Equal(2, code);
        // Single fails on no line as well as on two; dropping empty entries removes the piece
        // after the final line break.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.StartsWith("vandrel: ", line);
        Assert.Equal("keep", File.ReadAllText(P("file")));
        Assert.False(OutputPlaces.IsRegularOrAbsent("/dev/null")); // never replaced by a regular file
        Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the hundred million frames never ran");
    }

    [Fact]
    public void A_good_report_place_is_created_and_carries_the_errors_with_their_counts()
    {
        // Neither "deep" nor "deep/er" exists yet, so the run has to create both levels.
        var report = P("deep/er/report.json");
        var (code, err) = RunMain("--headless", "--frames", "30", "--save-dir", P("save"), "--report", report);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Array, root.GetProperty("errors").ValueKind);
        // The two arrays are read side by side, one count for each listed error, so their lengths
        // must agree.
        Assert.Equal(root.GetProperty("errors").GetArrayLength(), root.GetProperty("errorCounts").GetArrayLength());
        Assert.Equal(0, root.GetProperty("errorsUnlisted").GetInt64());
        // Neither a temporary report file nor a probe file from the write check may stay behind
        // after a good run.
        Assert.Empty(Directory.GetFiles(P("deep/er"), "*.tmp"));
        Assert.Empty(Directory.GetFiles(P("save"), ".vandrel-write-check-*"));
    }
}
