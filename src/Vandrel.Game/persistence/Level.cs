using System.Globalization;
using Kestrow.Common;
using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utils;

namespace Kestrow.Gameplay;

/// <summary>
/// The marker of a level scene: its authored scene number and the level reward with its multiplier.
/// A scene carrying one is a level scene (scene loads from it push <see cref="SceneLoading"/> and wait).
/// </summary>
public class Level : GameStateMachineUser, ILevelMarker
{
    /// <summary>The number of this level scene, authored per scene.</summary>
    public int _sceneNumber = -1;

    /// <summary>Multiplier of the level reward, shown by the multiplier label.</summary>
    public TrackableValue<float> RewardMultiplier = new(1f);

    public int SceneNumber => _sceneNumber;

    /// <summary>This scene's number is the last level number of the scene list.</summary>
    private bool IsLast => _sceneNumber == SceneLoader.CountOfLevelsInGame;

    public int GetNextSceneNumber() => _sceneNumber + 1;

    /// <summary>The active scene's name ends in "_" and a number.</summary>
    public bool IsValid => ActiveSceneNumber != -1;

    /// <summary>The number after the last "_" of the active scene's name; −1 when there is none.</summary>
    private static int ActiveSceneNumber
    {
        get
        {
            var name = ActiveScenePath;
            int cut = name.LastIndexOf('_');
            var tail = cut >= 0 ? name.AsSpan(cut + 1) : name.AsSpan();
            return int.TryParse(tail, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
        }
    }

    /// <summary>The active scene's name (scenes are builders here, so the name is their path).</summary>
    private static string ActiveScenePath => SceneLoader.CurrentSceneName;

    /// <summary>The win reward for the current passed levels from the core settings' table, times <see cref="RewardMultiplier"/>.</summary>
    public float Reward => CoreSettings.Active.winReward.GetRewardForCurrentLevel(-1) * RewardMultiplier.Value;
}
