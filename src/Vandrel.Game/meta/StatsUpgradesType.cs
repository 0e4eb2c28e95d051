/// <summary>What a <see cref="StatsUpgrades"/> offer does to the squad; stored in the assets by value.</summary>
public enum StatsUpgradesType
{
    /// <summary>Raises the squad's fire rate.</summary>
    AttackRate = 1,
    /// <summary>Raises the squad's fire power.</summary>
    AttackPower = 2,
    /// <summary>Heals every member.</summary>
    Heal = 3,
}
