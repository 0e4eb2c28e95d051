namespace Kestrow.Gameplay;

/// <summary>The unlock chain's part of the tuning asset.</summary>
public partial class GameplaySettings
{
    /// <summary>The chain's start: what a new player fills first.</summary>
    public UnlockableItem? firstUnlockable;
    /// <summary>Every unlockable asset; the saved current item is looked up here by name.</summary>
    public UnlockableItem[] unlockables = Array.Empty<UnlockableItem>();
}
