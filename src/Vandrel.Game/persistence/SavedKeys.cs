using Vandrel.Engine;

namespace Kestrow.Databases;

/// <summary>
/// The kinds of every key the game persists, and the ranges the game relies on. Checked once when the
/// stores have been read, before anything reads them: a value of the wrong kind is converted when that
/// loses nothing and otherwise makes the file count as damaged; a negative amount of money or of levels
/// is brought back to 0 with a warning.
/// </summary>
public static class SavedKeys
{
    /// <summary>The save store's keys (the switcher's two keys with its default container name).</summary>
    public static readonly IReadOnlyDictionary<string, StoredKind> Save = new Dictionary<string, StoredKind>(StringComparer.Ordinal)
    {
        ["ReloadsCount"] = StoredKind.Int,
        ["CompletedLevelsPerSession"] = StoredKind.Int,
        ["PowerIncreasePercent"] = StoredKind.Float,
        ["FireRateDecreasePercent"] = StoredKind.Float,
        ["PowerIncreaseLevel"] = StoredKind.Float,
        ["FireRateDecreaseLevel"] = StoredKind.Float,
        ["UnlockableItem"] = StoredKind.Text,
        ["UnlockableItemProgress"] = StoredKind.Float,
        ["LastUnlockedMember"] = StoredKind.Text,
        [GameProgressionDatabase.UnlockedMembersKey] = StoredKind.TextList,
        ["PassedLevels"] = StoredKind.Int,
        ["LastSceneNumber"] = StoredKind.Int,
        [LevelsSwitcher.LastIndexKeyPrefix + "Levels"] = StoredKind.Int,
        [LevelsSwitcher.LastWinKeyPrefix + "Levels"] = StoredKind.Bool,
        ["CompletedLevelsCount"] = StoredKind.Int,
        ["_seed"] = StoredKind.Int,
    };

    /// <summary>The preference store's fixed keys (the per-reward counters are keyed by their codes).</summary>
    public static readonly IReadOnlyDictionary<string, StoredKind> Preferences = new Dictionary<string, StoredKind>(StringComparer.Ordinal)
    {
        [GameProgressionDatabase.MoneyKey] = StoredKind.Int,
        ["MasterVolume"] = StoredKind.Float,
        ["Vibration"] = StoredKind.Float,
        ["TulloRewardAdsWaitTimer"] = StoredKind.Text,
        ["ShowedAgeTip"] = StoredKind.Text,
        ["Logo"] = StoredKind.Int,
    };

    /// <summary>Counts that the game uses as amounts or indices and that can never be below 0.</summary>
    private static readonly string[] NonNegativeSaveInts = { "PassedLevels", "CompletedLevelsPerSession", "CompletedLevelsCount", "ReloadsCount" };

    /// <summary>Checks both stores of <paramref name="world"/> (see the type's summary).</summary>
    public static void Check(World world)
    {
        world.SaveStore.EnforceKinds(Save);
        world.Preferences.EnforceKinds(Preferences);
        foreach (var key in NonNegativeSaveInts)
        {
            if (!world.SaveStore.HasKey(key)) continue;
            int v = world.SaveStore.GetInt(key);
            if (v >= 0) continue;
            world.Log.Warning($"Saved '{key}' was {v} in {world.SaveStore.FilePath ?? SaveStore.FileName}; a count cannot be negative, so it is 0 now.");
            world.SaveStore.SetInt(key, 0);
        }
        var prefs = world.Preferences;
        if (prefs.HasKey(GameProgressionDatabase.MoneyKey))
        {
            int money = prefs.GetInt(GameProgressionDatabase.MoneyKey);
            if (money < 0)
            {
                world.Log.Warning($"Saved '{GameProgressionDatabase.MoneyKey}' was {money} in {prefs.FilePath ?? PreferenceStore.FileName}; money cannot be negative, so it is 0 now.");
                prefs.SetInt(GameProgressionDatabase.MoneyKey, 0);
            }
        }
    }
}
