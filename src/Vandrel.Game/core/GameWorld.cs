using Kestrow.Platform;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>Creates a world ready for the game: statics cleared, content registered, launch hooks installed.</summary>
public static class GameWorld
{
    /// <summary>
    /// Clears the framework's statics, creates the world (which becomes <see cref="World.Current"/>),
    /// registers the authored content, answers the framework's interface raycast from the world's interface
    /// and installs the once-per-launch work that runs after the first scene load.
    /// </summary>
    public static World Create(WorldOptions? options = null)
    {
        GameStatics.ResetAll();
        var world = new World(options);
        DebugConsole.Of(world);
        ContentRegistry.Register(world);
        GamePlatform.InterfaceRaycaster = new UiInterfaceRaycaster(world);
        GameLaunch.Install(world);
        return world;
    }
}
