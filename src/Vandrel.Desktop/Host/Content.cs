using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>Registers what the game brings: scenes, templates, settings.</summary>
internal static class Content
{
    public static void Register(World world)
    {
        Samples.SampleScene.Register(world);
        Interface.InterfaceSample.Register(world);
    }
}
