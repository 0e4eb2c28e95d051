using Kestrow.Platform;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>Creates a world ready for the game: content registered, launch hooks installed.</summary>
public static class GameWorld
{
    /// <summary>
    /// Creates the world (which becomes <see cref="World.Current"/> on this thread; the framework's static
    /// entry points keep their state in it, so it starts clean),
    /// registers the authored content, answers the framework's interface raycast from the world's interface
    /// and installs the once-per-launch work that runs after the first scene load.
    /// </summary>
    public static World Create(WorldOptions? options = null)
    {
        var world = new World(options);
        DebugConsole.Of(world);
        Kestrow.Databases.SavedKeys.Check(world);
        ContentRegistry.Register(world);
        GamePlatform.InterfaceRaycaster = new UiInterfaceRaycaster(world);
        GameLaunch.Install(world);
        return world;
    }
}
