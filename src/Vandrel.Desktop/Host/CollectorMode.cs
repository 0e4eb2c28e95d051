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

    /// <summary>
    /// A full collection right after a scene load, where the load has already cost its frame: the
    /// garbage of the scene left behind and of building the new one goes now, so play starts with an
    /// empty young generation and meets no collection for a long time after.
    /// </summary>
    public static void AfterSceneLoad() => GC.Collect(2, GCCollectionMode.Forced, blocking: true);

    /// <summary>The mode in force, by its runtime name.</summary>
    public static string Current => GCSettings.LatencyMode.ToString();
}
