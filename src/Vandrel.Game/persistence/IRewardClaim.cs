namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: a finish-screen claim button as the continue action reads it. The claim component of
/// the finish window should implement it.
/// </summary>
public interface IRewardClaim
{
    /// <summary>The claim has started (the reward is being or has been paid).</summary>
    bool IsClaimed { get; }
}
