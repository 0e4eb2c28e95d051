using Vandrel.Engine;

/// <summary>The level-up offers and the finish-screen reward table.</summary>
public static partial class ContentRegistry
{
    private static void RegisterMeta(World world)
    {
        RegisterUpgrades(world);
    }
}
