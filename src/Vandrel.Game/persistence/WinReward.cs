using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>
/// The level reward table: a start amount and, per passed level, the increase of the last chunk (in array
/// order) that applies from that level on.
/// </summary>
public class WinReward
{
    /// <summary>One row of the table: from level <see cref="fromLevelNumber"/> on, each level adds <see cref="rewardIncrease"/>.</summary>
    public class RewardChunk
    {
        public int rewardIncrease;
        public int fromLevelNumber;

        public RewardChunk() { }

        public RewardChunk(int rewardIncrease, int fromLevelNumber)
        {
            this.rewardIncrease = rewardIncrease;
            this.fromLevelNumber = fromLevelNumber;
        }
    }

    public RewardChunk[] _chunks = { new(50, 0) };
    public float _startOffset = 50f;

    /// <summary>
    /// The reward after <paramref name="level"/> passed levels (−1: the saved number): the start offset plus,
    /// for every level i from 1 to L, the increase of the last chunk whose <c>fromLevelNumber</c> ≤ i.
    /// </summary>
    public float GetRewardForCurrentLevel(int level)
    {
        int l = level;
        if (level == -1) l = CommonGameplayFacade._db?.PassedLevels.Value ?? 0;
        float reward = _startOffset;
        if (l <= 0) return reward;
        var chunks = _chunks ?? Array.Empty<RewardChunk>();
        for (int i = 1; i <= l; i++)
        {
            int increase = 0;
            for (int c = 0; c < chunks.Length; c++)
            {
                var chunk = chunks[c];
                if (chunk != null && chunk.fromLevelNumber <= i) increase = chunk.rewardIncrease;
            }
            reward += increase;
        }
        return reward;
    }
}
