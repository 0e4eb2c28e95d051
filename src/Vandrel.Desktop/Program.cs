/*
 * Runs the program from command line to exit code. Main parses the options, creates the host and
 * lets either the headless loop or the window drive it; both give the frame count that the report
 * needs. The code is 0 on success or help, 1 for a missing display or an unwritten report or
 * screenshot, and 2 for a usage error.
 */
using System.Diagnostics;
using Vandrel.Desktop.Host;

namespace Vandrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Started before parsing, so the report's wallSeconds covers setup as well as the run.
        var wall = Stopwatch.StartNew();
        RunOptions options;
        GameHost host;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (!options.Headless && !GameWindow.HasDisplay())
            {
                Console.Error.WriteLine("vandrel: no display found; run under 'xvfb-run -a' or use --headless");
                return 1;
            }
            host = GameHost.Create(options);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"vandrel: {ex.Message} (see --help)");
            return 2;
        }

        int frames;
        if (options.Headless)
        {
            frames = host.Loop.Run(options.Frames ?? int.MaxValue, GameHost.HeadlessDelta);
            host.World.SendApplicationQuit();
        }
        else
        {
            frames = GameWindow.Run(host);
        }

        if (options.Report != null)
        {
            try
            {
                GameRunStats.Fill(host.World);
                RunReport.Write(options.Report, RunReport.Build(host.World, frames, wall.Elapsed.TotalSeconds, host.Timer, host.Memory, host.FirstFrameMs));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vandrel: could not write the report to '{options.Report}': {ex.Message}");
                return 1;
            }
        }
        // Checked after the report, so a failed screenshot still leaves a report, while a failed
        // report returns before this message.
        if (host.ScreenshotFailed)
        {
            Console.Error.WriteLine($"vandrel: the screenshot '{options.Screenshot}' could not be written (see the log)");
            return 1;
        }
        return 0;
    }
}
