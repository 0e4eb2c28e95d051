/// <summary>Which kind an <see cref="Upgrades"/> asset is; stored in the assets by value.</summary>
public enum UpgradesType
{
    Stats = 1,
    Member = 2,
}
