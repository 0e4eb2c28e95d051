using Kestrow.Gameplay;
using Kestrow.Utils;
using Vandrel.Engine;

/// <summary>The level-up offers, the unlock chain, the main menu and the finish-screen reward table.</summary>
public static partial class ContentRegistry
{
    private static void RegisterMeta(World world)
    {
        RegisterUpgrades(world);
        RegisterUnlocks(world);
        RegisterMainMenu(world);
        RegisterFinishScreenTexts();
        var core = world.Resources.Load<CoreSettings>(nameof(CoreSettings))
            ?? throw new InvalidOperationException("The reward table goes into CoreSettings, which must be registered first.");
        core.winReward = CreateWinReward();
    }

    /// <summary>
    /// The level reward: 50 for the first level, then 50 more per passed level, 75 more from the tenth and
    /// 100 more from the twenty-fifth (level 12 pays 50 + 9 × 50 + 3 × 75 = 725).
    /// </summary>
    private static WinReward CreateWinReward() => new()
    {
        _startOffset = 50f,
        _chunks = new[]
        {
            new WinReward.RewardChunk(50, 0),
            new WinReward.RewardChunk(75, 10),
            new WinReward.RewardChunk(100, 25),
        },
    };
}
