/// <summary>
/// One link of the unlock chain (an authored data asset): the picture that fills up on the finish screen,
/// its outline, its display name and how much one showing fills it. The asset's <see cref="name"/> is its
/// identity in the save store.
/// </summary>
public class UnlockableItem
{
    /// <summary>The asset's own name, saved as the current unlockable.</summary>
    public string name = "";
    public UnlockableType unlockableType = UnlockableType.Member;
    /// <summary>Progress added per showing, as a fraction of the whole (0.25 fills in four showings).</summary>
    public float unlockStep;
    /// <summary>Sprite name of the picture that fills up.</summary>
    public string? icon;
    /// <summary>Sprite name of its outline.</summary>
    public string? backIcon;
    /// <summary>Display name in the unlock message.</summary>
    public string showName = "";

    public UnlockableType UnlockableType => unlockableType;
    public float UnlockStep => unlockStep;
    public string? Icon => icon;
    public string? BackIcon => backIcon;
    public string ShowName => showName;

    public override string ToString() => name;
}
