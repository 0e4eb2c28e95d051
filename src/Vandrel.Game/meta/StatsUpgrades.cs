/// <summary>A stat offer: raises the squad's fire rate or fire power, or heals it, by a percentage.</summary>
public class StatsUpgrades : Upgrades
{
    public StatsUpgradesType statsUpgradesType;
    /// <summary>Percent points (10 means 10 %).</summary>
    public float increasePercent;

    public StatsUpgrades() { upgradesType = UpgradesType.Stats; }

    public StatsUpgradesType StatsUpgradesType => statsUpgradesType;
    public float IncreasePercent => increasePercent;
}
