/// <summary>The permanent upgrades' authored table: how much each bought level of fire power and fire rate gives.</summary>
public static partial class ContentRegistry
{
    /// <summary>The highest level of each permanent upgrade.</summary>
    public const int MaxUpgradeLevel = 20;
    /// <summary>Percent bonus per bought level (damage up, or reload time down; the reload cut stops at 80 %).</summary>
    public const float UpgradePercentPerLevel = 8f;

    /// <summary>Level l gives l × <paramref name="perLevel"/> percent, for every level up to <paramref name="max"/>.</summary>
    public static float[] UpgradePercents(int max, float perLevel)
    {
        var table = new float[max + 1];
        for (int i = 0; i <= max; i++) table[i] = i * perLevel;
        return table;
    }
}
