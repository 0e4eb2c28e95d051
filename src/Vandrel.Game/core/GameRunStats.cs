using Kestrow.Databases;
using Vandrel.Engine;

/// <summary>Puts the persistent progress (money, passed levels) into the run statistics, for the run report.</summary>
public static class GameRunStats
{
    public static void Fill(World world)
    {
        world.Stats.Set("money", world.Preferences.GetInt(GameProgressionDatabase.MoneyKey, 0));
        world.Stats.Set("passedLevels", world.SaveStore.GetInt("PassedLevels", 0));
    }
}
