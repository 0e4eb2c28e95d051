/// <summary>
/// Equality of member assets for the rarity-tier intersections: two members are equal when their
/// offer texts are equal (ordinal); the hash is that of the asset name (0 for a missing asset).
/// </summary>
public sealed class MembersComparer : IEqualityComparer<MemberUpgrades>
{
    public static readonly MembersComparer Instance = new();

    public bool Equals(MemberUpgrades? x, MemberUpgrades? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        return string.Equals(x.upgradeText, y.upgradeText, StringComparison.Ordinal);
    }

    public int GetHashCode(MemberUpgrades obj) => obj?.name is { } n ? StringComparer.Ordinal.GetHashCode(n) : 0;
}
