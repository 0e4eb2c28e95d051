using Kestrow.Core;
using Kestrow.Gameplay;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>The level flow's services: the scene's level marker and the scene loader.</summary>
public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<Level> LevelSlot = new();
    private static readonly ServiceSlot<SceneLoader> SceneLoaderSlot = new();

    /// <summary>The scene's <see cref="Level"/>; null in scenes that are not levels (menus, boot).</summary>
    public static Level? _level => LevelSlot.Get(static () => World.Current.FindFirst<Level>());

    /// <summary>The scene's <see cref="SceneLoader"/>, created at run time when the scene has none.</summary>
    public static SceneLoader? _sceneLoader => SceneLoaderSlot.Get(static () => LazySugar.FindLazy<SceneLoader>());
}
