using System.Collections;
using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.Core;

/// <summary>
/// Loads scenes for the level flow. Leaving a level scene pushes <see cref="SceneLoading"/> (after which
/// the state machine accepts nothing), waits <c>nextLevelLoadDelay</c> of game time, resets the tween
/// engine and then loads; a scene without a <see cref="Gameplay.Level"/> is left at once. One loader
/// starts at most one load: the next scene brings a fresh loader.
/// </summary>
public class SceneLoader : SmartScript
{
    public const string LevelTooLowMessage = "You tried to load level with number less than 1! I wll load level 1";
    public const string LevelTooHighMessage = "You tried to load level more than count of levels in game! I will load 1 level";

    private bool _isSceneLoading;
    private readonly WaitSeconds _delay = new(0f);

    /// <summary>Whether this loader has started a load.</summary>
    public bool IsSceneLoading => _isSceneLoading;

    /// <summary>The name of the active scene.</summary>
    public static string CurrentSceneName => World.Current.Scenes.ActiveName;

    /// <summary>The number of scenes in the scene list, less the launch scene.</summary>
    public static int CountOfLevelsInGame => World.Current.Scenes.Count - 1;

    /// <summary>Loads the active scene again: the next level after a win, the same one otherwise.</summary>
    public void ReloadCurrentScene() => LoadScene(CurrentSceneName);

    private void LoadScene(string sceneName) => StartRoutine(LoadSceneRoutine(sceneName));

    private IEnumerator LoadSceneRoutine(string sceneName)
    {
        if (_isSceneLoading) yield break;
        _isSceneLoading = true;
        var level = CommonGameplayFacade._level;
        if (level != null)
        {
            CommonGameplayFacade._stateMachine?.Push(new SceneLoading());
            float delay = CoreSettings.Active.nextLevelLoadDelay;
            if (delay > 0f)
            {
                _delay.Seconds = delay;
                yield return _delay;
            }
            if (CoreSettings.Active.clearTweensOnSceneExit)
            {
                World.Tweens.KillAll();
                World.Tweens.Clear();
            }
        }
        World.Scenes.Load(sceneName);
    }

    /// <summary>
    /// Checks a level number: numbers below 1 and above <see cref="CountOfLevelsInGame"/> are logged as
    /// errors and replaced by 1. Returns the number that would be used; nothing is loaded.
    /// </summary>
    public int LoadLevel(int levelNumber)
    {
        if (levelNumber <= 0)
        {
            World.Log.Error(LevelTooLowMessage);
            levelNumber = 1;
        }
        if (levelNumber > CountOfLevelsInGame)
        {
            World.Log.Error(LevelTooHighMessage);
            levelNumber = 1;
        }
        return levelNumber;
    }
}
