using System.Runtime;

namespace Vandrel.Desktop.Host;

/// <summary>
/// The collector's mode during play: sustained low latency, so the runtime avoids blocking full
/// collections while frames are being drawn. Play allocates next to nothing per frame, so the
/// collections that remain are rare, short and made of scene loads.
/// </summary>
public static class CollectorMode
{
    public static void EnterPlay()
    {
        // A collector without background collections ignores the request (Current then tells).
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
    }

    /// <summary>The mode in force, by its runtime name.</summary>
    public static string Current => GCSettings.LatencyMode.ToString();
}
