using Kestrow.Databases;
using Vandrel.Engine;

/// <summary>Puts the persistent progress (money, passed levels, upgrades, unlocks) into the run statistics, for the run report.</summary>
public static class GameRunStats
{
    public static void Fill(World world)
    {
        world.Stats.Set("money", world.Preferences.GetInt(GameProgressionDatabase.MoneyKey, 0));
        world.Stats.Set("passedLevels", world.SaveStore.GetInt("PassedLevels", 0));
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
