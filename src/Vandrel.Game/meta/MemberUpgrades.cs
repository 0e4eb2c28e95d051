/// <summary>
/// A member kind: the offer that adds a new soldier of that kind to the squad. Its asset name is the
/// member's identity in the saved unlocked-member list.
/// </summary>
public class MemberUpgrades : Upgrades
{
    /// <summary>Template name of the new member; its root carries a <c>SquadMember</c>.</summary>
    public string memberTemplate = "";
    /// <summary>Sprite name of the member's silhouette (characters menu).</summary>
    public string? silhouetteIcon;

    public MemberUpgrades() { upgradesType = UpgradesType.Member; }

    public string MemberTemplate => memberTemplate;
    public string? SilhouetteIcon => silhouetteIcon;
}
