using Kestrow.Core;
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
    private sealed class Launch
    {
        public World? World;
        public bool Installed;
        public bool Done;
        public Action<string, int>? Handler;

        public void OnSceneLoaded(string name, int index)
        {
            if (World == null) return;
            World.SceneLoaded -= Handler;
            if (Done) return;
            GameLaunch.Run();
        }
    }

    /// <summary>Whether the launch work has run for the current world.</summary>
    public static bool HasRun => WorldState.IfAny<Launch>()?.Done ?? false;

    /// <summary>Hooks the launch work to the world's first scene load (once per world).</summary>
    public static void Install(World world)
    {
        var launch = world.GetOrAddService(static _ => new Launch());
        if (launch.Installed) return;
        launch.Installed = true;
        launch.World = world;
        launch.Handler = launch.OnSceneLoaded;
        world.SceneLoaded += launch.Handler;
    }

    /// <summary>Runs the launch work now; for hosts that build their first scene without the scene list.</summary>
    public static void Run()
    {
        WorldState.Of<Launch>().Done = true;
        GameProgressionDatabase.ResetPerLaunchCounter();
        KMath.Init();
        Kestrow.Analytics.OnApplicationStart();
    }
}
