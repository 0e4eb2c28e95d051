using Kestrow.UI;
using Vandrel.Engine;

namespace Kestrow.Utilities;

public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<FlyingUISpawner> FlyingSpawnerSlot = new();

    /// <summary>The scene's spawner of flying reward icons (searched, cached).</summary>
    public static FlyingUISpawner? _flyingSpawner => FlyingSpawnerSlot.Get(static () => World.Current.FindFirst<FlyingUISpawner>());
}
