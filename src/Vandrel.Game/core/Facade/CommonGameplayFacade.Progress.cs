using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>The level progress services: the progress tracker and the current level's data.</summary>
public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<GameProgress> GameProgressSlot = new();
    private static readonly ServiceSlot<LevelSO> LevelSOSlot = new();

    /// <summary>The scene's <see cref="GameProgress"/>; it registers itself on creation.</summary>
    public static GameProgress? _gameProgress
    {
        get => GameProgressSlot.Get(static () => World.Current.FindFirst<GameProgress>());
        set => GameProgressSlot.Set(value);
    }

    /// <summary>The current level's data; null until a <see cref="GameProgress"/> has been created.</summary>
    public static LevelSO? _levelSO
    {
        get => LevelSOSlot.Peek;
        set => LevelSOSlot.Set(value);
    }
}
