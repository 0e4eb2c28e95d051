using Kestrow.Databases;
using Vandrel.Engine;

/// <summary>Puts the persistent progress (money, passed levels, upgrades, unlocks) into the run statistics, for the run report.</summary>
public static class GameRunStats
{
    public static void Fill(World world)
    {
        world.Stats.Set("money", world.Preferences.GetInt(GameProgressionDatabase.MoneyKey, 0));
        world.Stats.Set("passedLevels", world.SaveStore.GetInt("PassedLevels", 0));
        world.Stats.Set("triesUnfinished", CountTries(world, out _));
    }

    /// <summary>
    /// For every level won in this run, in order, how many times it was played: every start of the
    /// level scene that ran counts (lost, restarted, or the one that won).
    /// </summary>
    public static int[] TriesPerLevel(World world) { CountTries(world, out var won); return won.ToArray(); }

    /// <summary>Tries of the won levels into <paramref name="won"/>; returns the tries of the level not won yet.</summary>
    private static int CountTries(World world, out List<int> won)
    {
        won = new List<int>();
        int tries = 0;
        foreach (var scene in world.Stats.Scenes)
        {
            if (scene.Name != ContentRegistry.LevelSceneName || !scene.States.Contains(nameof(Kestrow.Core.RunningState))) continue;
            tries++;
            if (!scene.States.Contains(nameof(Kestrow.Core.WinState))) continue;
            won.Add(tries);
            tries = 0;
        }
        return tries;
    }

    /// <summary>The saved levels of the two permanent upgrades.</summary>
    public static (float Power, float FireRate) UpgradeLevels(World world) =>
        (world.SaveStore.GetFloat("PowerIncreaseLevel", 0f), world.SaveStore.GetFloat("FireRateDecreaseLevel", 0f));

    /// <summary>The saved unlocked members, in unlock order.</summary>
    public static IReadOnlyList<string> UnlockedMembers(World world) =>
        world.SaveStore.HasKey(GameProgressionDatabase.UnlockedMembersKey)
            ? world.SaveStore.GetStringList(GameProgressionDatabase.UnlockedMembersKey)
            : Array.Empty<string>();
}
