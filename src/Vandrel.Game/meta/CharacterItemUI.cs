using Kestrow;
using Vandrel.Engine;

/// <summary>One member of the characters menu: its name and silhouette, greyed behind a lock until unlocked.</summary>
public class CharacterItemUI : Unit
{
    public Text? memberName;
    public Image? memberIcon;
    public Image? background;
    public Image? LockImage;
    public Image? LockedLayer;
    /// <summary>The "available" look, switched on when the member is unlocked; it shows the member's own icon.</summary>
    public Image? availableImage;

    /// <summary>The member this item shows.</summary>
    public MemberUpgrades? Member { get; private set; }

    public void Init(MemberUpgrades member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Member = member;
        if (memberName != null) memberName.Value = member.upgradeText;
        if (memberIcon != null) memberIcon.Sprite = member.silhouetteIcon;
        if (LockedLayer != null) LockedLayer.Sprite = member.silhouetteIcon;
        if (availableImage != null) availableImage.Sprite = member.icon;
    }

    public void Unlock()
    {
        if (LockImage != null) LockImage.Alpha = 0f;
        if (LockedLayer != null) LockedLayer.Alpha = 0f;
        availableImage?.Entity.SetActive(true);
    }
}
