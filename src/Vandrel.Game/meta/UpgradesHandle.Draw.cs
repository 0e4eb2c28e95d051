using Kestrow.Utilities;

/// <summary>The draw: a member by rarity tier from the unlocked ones, none twice in one showing.</summary>
public partial class UpgradesHandle
{
    /// <summary>
    /// One member for a member button: the tier of the rarity roll, less the members offered already in
    /// this showing (a tier of one member may repeat it); <see cref="baseUpgrade"/> when nothing is left.
    /// </summary>
    private MemberUpgrades? DrawMember()
    {
        var tier = GetRandomAvailableMembers();
        _candidates.Clear();
        if (tier.Count == 1)
        {
            _candidates.Add(tier[0]);
        }
        else
        {
            for (int i = 0; i < tier.Count; i++)
            {
                var m = tier[i];
                if (!ContainsReference(_offered, m) && !ContainsReference(_candidates, m)) _candidates.Add(m);
            }
        }
        if (_candidates.Count == 0) return baseUpgrade;
        return _candidates[KMath.RandomIndex(_candidates.Count)];
    }

    private static bool ContainsReference(List<MemberUpgrades> list, MemberUpgrades member)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], member)) return true;
        return false;
    }

    /// <summary>
    /// The rarity roll: the rare tier when a draw of 0..99 is below <see cref="rareChance"/>, else the medium
    /// tier when a new draw is below <see cref="mediumChance"/>, else the common tier, each intersected with
    /// the available members; an empty tier passes the draw down, and at the bottom the result is
    /// <see cref="baseUpgrade"/> alone.
    /// </summary>
    private List<MemberUpgrades> GetRandomAvailableMembers()
    {
        if (rareChance > RandomPercent())
        {
            var rare = Intersect(rareMemberUpgrades);
            if (rare.Count > 0) return rare;
        }
        if (mediumChance > RandomPercent())
        {
            var medium = Intersect(mediumMemberUpgrades);
            if (medium.Count > 0) return medium;
        }
        var common = Intersect(commonMemberUpgrades);
        if (common.Count > 0) return common;
        _tier.Clear();
        if (baseUpgrade != null) _tier.Add(baseUpgrade);
        return _tier;
    }

    private static int RandomPercent() => KMath.RandomIndex(100);

    /// <summary>
    /// The tier's members that are available, in the tier's order, each at most once. The result is the
    /// handle's one tier list, valid until the next call.
    /// </summary>
    private List<MemberUpgrades> Intersect(MemberUpgrades[]? tier)
    {
        var result = _tier;
        result.Clear();
        if (tier == null || tier.Length == 0) return result;
        _availableSet.Clear();
        for (int i = 0; i < m_AvailableMemberUpgrades.Count; i++) _availableSet.Add(m_AvailableMemberUpgrades[i]);
        _tierSeen.Clear();
        for (int i = 0; i < tier.Length; i++)
        {
            var m = tier[i];
            if (m == null || !_availableSet.Contains(m) || !_tierSeen.Add(m)) continue;
            result.Add(m);
        }
        return result;
    }
}
