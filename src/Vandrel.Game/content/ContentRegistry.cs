using Vandrel.Engine;

/// <summary>
/// Registers the game's authored content in a world: settings assets under their class names (where
/// <c>SingletonData&lt;T&gt;</c> finds them), and later the scenes and templates.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>Registers everything; each content file adds its part through a <c>Register...</c> call here.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterSettings(world);
        RegisterGameScenes(world);
        RegisterCombat(world);
        RegisterLevelFlow(world);
        RegisterMeta(world);
        RegisterInterface(world);
        RegisterKit(world);
        RegisterPublisher(world);
        RegisterGathering(world);
        PlayerSettings.Install(world);
    }
}
