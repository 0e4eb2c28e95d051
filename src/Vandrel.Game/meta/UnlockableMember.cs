/// <summary>A link of the unlock chain that adds a member kind to the unlocked members.</summary>
public class UnlockableMember : UnlockableItem
{
    /// <summary>The member kind this link unlocks.</summary>
    public MemberUpgrades? memberUpgradesSO;
    /// <summary>The next link, or none at the end of the chain.</summary>
    public UnlockableMember? nextUnlockable;

    public UnlockableMember() { unlockableType = UnlockableType.Member; }

    public MemberUpgrades? MemberUpgradesSO => memberUpgradesSO;
    public UnlockableMember? NextUnlockable => nextUnlockable;
}
