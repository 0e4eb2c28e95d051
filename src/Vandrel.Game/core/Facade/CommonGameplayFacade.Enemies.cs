using Vandrel.Engine;

namespace Kestrow.Utilities;

public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<EnemySpawn> EnemySpawnSlot = new();

    /// <summary>The level's enemy spawner; it registers itself on creation.</summary>
    public static EnemySpawn? _enemySpawn
    {
        get => EnemySpawnSlot.Get(static () => World.Current.FindFirst<EnemySpawn>());
        set => EnemySpawnSlot.Set(value);
    }
}
