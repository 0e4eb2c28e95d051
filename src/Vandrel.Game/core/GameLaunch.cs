using Kestrow.Databases;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Work done once per application launch, right after the first scene has been built (after the
/// scene's creation calls, before its first frame): the per-launch win counter is reset, the
/// random generator is seeded and the analytics launch step runs.
/// </summary>
public static class GameLaunch
{
    private static World? _installedOn;
    private static bool _done;

    /// <summary>Whether the launch work has run for the current world.</summary>
    public static bool HasRun => _done;

    /// <summary>Hooks the launch work to the world's first scene load (once per world).</summary>
    public static void Install(World world)
    {
        if (_installedOn == world) return;
        _installedOn = world;
        _done = false;
        world.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(string name, int index)
    {
        var world = _installedOn;
        if (world == null) return;
        world.SceneLoaded -= OnSceneLoaded;
        if (_done) return;
        Run();
    }

    /// <summary>Runs the launch work now; for hosts that build their first scene without the scene list.</summary>
    public static void Run()
    {
        _done = true;
        GameProgressionDatabase.ResetPerLaunchCounter();
        KMath.Init();
        Kestrow.Analytics.OnApplicationStart();
    }

    internal static void ResetStatics()
    {
        if (_installedOn != null) _installedOn.SceneLoaded -= OnSceneLoaded;
        _installedOn = null;
        _done = false;
    }
}
