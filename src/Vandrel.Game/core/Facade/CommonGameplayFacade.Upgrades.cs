using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>The level-up offers service.</summary>
public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<UpgradesHandle> UpgradesHandleSlot = new();

    /// <summary>The scene's <see cref="UpgradesHandle"/>; it registers itself on creation.</summary>
    public static UpgradesHandle? _upgradesHandle
    {
        get => UpgradesHandleSlot.Get(static () => World.Current.FindFirst<UpgradesHandle>());
        set => UpgradesHandleSlot.Set(value);
    }
}
