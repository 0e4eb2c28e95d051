/// <summary>
/// One offer of the level-up panel (an authored data asset). The asset's <see cref="name"/> is its
/// identity: the saved unlocked-member list and the last unlocked member hold these names.
/// </summary>
public abstract class Upgrades
{
    /// <summary>The asset's own name, its identity in the save store.</summary>
    public string name = "";
    public UpgradesType upgradesType;
    /// <summary>Sprite name shown on the offer button.</summary>
    public string? icon;
    /// <summary>Text shown on the offer button.</summary>
    public string upgradeText = "";

    public UpgradesType UpgradesType => upgradesType;
    public string? Icon => icon;
    public string UpgradeText => upgradeText;

    public override string ToString() => name;
}
