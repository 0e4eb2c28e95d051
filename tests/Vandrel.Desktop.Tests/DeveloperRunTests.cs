/*
 * Starts a headless Level1 host with and without --dev, and checks that the flag alone decides
 * whether the cheat console, the debug console opener and the gizmos are there.
 */
using Kestrow;
using Vandrel.Desktop.Host;

namespace Vandrel.Desktop.Tests;

/// <summary>How a developer turns the developer tools on from the command line.</summary>
public sealed class DeveloperRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each run gets a save directory of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vandrel-dev-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and a case may end before anything has
        // created the directory.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dev_gives_the_level_scene_its_cheats_and_the_window_its_gizmos(bool dev)
    {
        var args = new List<string> { "--headless", "--scene", "Level1", "--save-dir", _dir };
        if (dev) args.Add("--dev");
        var options = CommandLine.Parse(args);
        Assert.Equal(dev, options.Dev);
        var host = GameHost.Create(options);
        Assert.Equal(dev, host.World.FindFirst<CheatConsole>() != null);
        Assert.Equal(dev, host.World.FindFirst<ShowDebugConsoleOnClick>() != null);
        Assert.Equal(dev, GizmoList.Of(host.World).Enabled);
        host.World.SendApplicationQuit();
    }
}
