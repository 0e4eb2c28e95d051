using System.Diagnostics;

namespace Vandrel.Desktop.Host;

/// <summary>Time since the operating system started this process.</summary>
public static class StartupClock
{
    public static double MillisecondsSinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
