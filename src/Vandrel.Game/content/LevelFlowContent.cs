using Kestrow.Gameplay;
using Kestrow.Utils;
using Vandrel.Engine;

/// <summary>The level flow's authored content: the analytics settings, the level layouts and the XP point.</summary>
public static partial class ContentRegistry
{
    /// <summary>The developer key of the attribution SDK.</summary>
    public const string AttributionDevKey = "Vdl4Attr9Key2Qx7Mn3Zp5";

    private static void RegisterLevelFlow(World world)
    {
        var core = world.Resources.Load<CoreSettings>(nameof(CoreSettings));
        if (core != null && string.IsNullOrEmpty(core.attributionDevKey)) core.attributionDevKey = AttributionDevKey;
    }
}
