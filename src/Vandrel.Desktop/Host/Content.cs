using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>
/// Registers the desktop's own sample scenes. The game's scenes, templates and settings register
/// themselves when the world is made (<c>GameWorld.Create</c>).
/// </summary>
internal static class Content
{
    public static void Register(World world)
    {
        Samples.SampleScene.Register(world);
        Interface.InterfaceSample.Register(world);
    }
}
