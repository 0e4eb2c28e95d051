/*
 * Covers how the gameplay facade finds and drops its services, and the values that settings assets
 * give. The facade tests change scenes or whole worlds and compare object identities, since a
 * stale reference would still look valid by its type. The price tests call the settings directly
 * with a level, or go through the levels stored in the database. The asset tests read the settings
 * through the facade or their Instance property, after changing the resources where the case needs
 * it.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Kestrow.Utils;

namespace Vandrel.Game.Tests.Core;

public class FacadeAndSettingsTests
{
    [Fact]
    public void After_a_scene_load_the_facade_returns_the_new_scenes_services()
    {
        using var f = GameFixture.Create();
        f.World.Scenes.Add("Level", w =>
        {
            w.CreateEntity("Player").AddComponent<Player>();
            w.CreateEntity("Pools").AddComponent<PoolHub>();
        });
        f.World.Scenes.LoadNow("Level");
        var player = CommonGameplayFacade._player;
        var hub = CommonGameplayFacade._poolHub;
        // The scene adds no state machine, yet the facade hands one out.
        var machine = CommonGameplayFacade._stateMachine!;
        // Leaves a state in the history, so that the empty history checked after the reload can
        // only come from a new machine.
        machine.Push(new WinState());
        Assert.NotNull(player);
        Assert.Same(player, CommonGameplayFacade._player);

        // Loading the same scene again replaces its objects, so the comparisons below cannot pass
        // merely because the scenes differ.
        f.World.Scenes.LoadNow("Level");

        Assert.True(player!.IsDestroyed);
        Assert.NotSame(player, CommonGameplayFacade._player);
        Assert.False(CommonGameplayFacade._player!.IsDestroyed);
        Assert.NotSame(hub, CommonGameplayFacade._poolHub);
        // Each scene starts with an empty history.
        Assert.NotSame(machine, CommonGameplayFacade._stateMachine);
        Assert.True(CommonGameplayFacade._stateMachine!.IsEmpty);
    }

    [Fact]
    public void A_service_that_registered_itself_is_returned_without_a_search()
    {
        using var f = GameFixture.Create();
        var hidden = f.Entity("Inactive");
        hidden.SetActive(false);
        var hub = hidden.AddComponent<PoolHub>();
        // The hub registers on creation, so even an inactive one is what the facade hands out.
        Assert.Same(hub, CommonGameplayFacade._poolHub);
        // Clearing the slot shows that the hub was known only by its registration: it still exists
        // on its inactive entity, but the facade no longer returns it.
        CommonGameplayFacade._poolHub = null;
        Assert.Null(CommonGameplayFacade._poolHub);
    }

    [Fact]
    public void A_new_world_starts_with_nothing_cached()
    {
        PoolHub first;
        // The first world is disposed at the end of this block, before the second is created; its
        // hub must not be seen from the next world.
        using (var f = GameFixture.Create())
        {
            first = f.Add<PoolHub>("Pools");
            Assert.Same(first, CommonGameplayFacade._poolHub);
        }
        using var g = GameFixture.Create();
        Assert.Null(CommonGameplayFacade._poolHub);
    }

    /// <summary>
    /// The prices are not monotonic at the start: level 0 costs 150 and level 1 costs 140. The last
    /// two rows show that a level just beside a whole number gets that number's price, so 1.005 is
    /// priced as 1 and 1.995 as 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 150f)]
    [InlineData(1f, 140f)]
    [InlineData(2f, 250f)]
    [InlineData(3f, 600f)]
    [InlineData(4f, 900f)]
    [InlineData(5f, 1260f)]
    [InlineData(6f, 1476f)]
    [InlineData(7f, 2448f)]
    [InlineData(8f, 2772f)]
    [InlineData(9f, 3096f)]
    [InlineData(10f, 3420f)]
    [InlineData(1.005f, 140f)]
    [InlineData(1.995f, 250f)]
    public void Upgrade_price_table(float level, float price)
    {
        Assert.Equal(price, new GameplaySettings().CalculateUpgradePrice(level));
    }

    [Fact]
    public void Price_rounding_sends_halves_to_even()
    {
        // A step of 0 leaves the base price as the raw price, so the base alone decides the rounding.
        var s = new GameplaySettings { boostInitialPricee = 100.5f, boostPriceStep = 0f };
        // Both bases are exact in a float, so they are true ties. Rounding away from zero would
        // give 101 here, and rounding down would give 101 for the second base; only halves to even
        // gives 100 and 102.
        Assert.Equal(100f, s.CalculateUpgradePrice(0f));
        s.boostInitialPricee = 101.5f;
        Assert.Equal(102f, s.CalculateUpgradePrice(0f));
    }

    [Fact]
    public void Next_prices_follow_the_stored_upgrade_levels()
    {
        using var f = GameFixture.Create();
        var db = CommonGameplayFacade._db!;
        db.PowerIncreaseLevel.Value = 3;
        db.FireRateDecreaseLevel.Value = 0;
        var settings = CommonGameplayFacade._gameData!;
        // Each price is read at the stored level and each next price one level higher: power at 3
        // gives 600 and then 900, fire at 0 gives 150 and then 140.
        Assert.Equal(600f, settings.PowerUpgradePrice);
        Assert.Equal(900f, settings.PowerNextUpgradePrice);
        Assert.Equal(150f, settings.FireUpgradePrice);
        Assert.Equal(140f, settings.FireNextUpgradePrice);
    }

    [Fact]
    public void Settings_assets_load_by_class_name_with_their_defaults()
    {
        using var f = GameFixture.Create();
        // The facade must return the asset held by the resources, so a change to it is seen
        // through both routes.
        Assert.Same(f.World.Resources.Load<CoreSettings>("CoreSettings"), CommonGameplayFacade._coreData);
        Assert.NotNull(CommonGameplayFacade._hapticData);
        Assert.Equal(14f, CommonGameplayFacade._gameData!.enemyDespawnDistance);
        Assert.Equal(1f, UISettings.Instance!.winWindowOpenDelay);
        // These objects are created directly, so the values checked are the defaults in the
        // classes and not those of an authored asset.
        var core = new CoreSettings();
        Assert.True(core.clearTweensOnSceneExit && core.lazyRuntimeCreationEnabled && core.allocationEnabled && core.objectInteractorValidation);
        Assert.False(core.raycastDebugPauseEnabled || core.stateMachineOptimizedMode);
        Assert.Equal(-90, core.safeZoneOffset);
        Assert.Equal("--------------------", core.tools.separatorName);
        Assert.Equal(1, core.production.version);
        var gameplay = new GameplaySettings();
        Assert.Equal((150f, 75f, 10f), (gameplay.boostInitialPricee, gameplay.boostPriceStep, gameplay.enemyMaxSpeedLevel));
        Assert.Equal(1, new FlyingUISpawnSettings().moneyAddPerEach);
        var ai = new AI.GeneralAISettings();
        Assert.Equal((true, false, 0.5f, 2f), (ai.isAIEnabled, ai.fsmDebugEnabled, ai.stuckSpeed, ai.farAwayCheckDelay));
    }

    [Fact]
    public void A_missing_settings_asset_gives_none_and_is_looked_for_again()
    {
        using var f = GameFixture.Create();
        // Empties the resources, so the lookup has nothing to find and gives null.
        f.World.Resources.Clear();
        Assert.Null(UISettings.Instance);
        var authored = new UISettings { winWindowOpenDelay = 2f };
        f.World.Resources.Add(nameof(UISettings), authored);
        // The earlier null must not be remembered, or the asset added since would stay invisible.
        Assert.Same(authored, UISettings.Instance);
    }

    /// <summary>
    /// Avatars need a mode for humans or with an avatar, and animations are off for the model that
    /// is not animated. Off clears all three flags.
    /// </summary>
    [Theory]
    [InlineData(ModelImporterMode.Off, false, false, false)]
    [InlineData(ModelImporterMode.Human, true, true, true)]
    [InlineData(ModelImporterMode.NotAnimatedModel, true, false, false)]
    [InlineData(ModelImporterMode.AnimatedModel, true, false, true)]
    [InlineData(ModelImporterMode.AnimatedModelWithAvatar, true, true, true)]
    public void Tools_importer_flags(ModelImporterMode mode, bool on, bool avatars, bool animations)
    {
        var t = new ToolsSettings { importerMode = mode };
        Assert.Equal((on, avatars, animations), (t.IsImporterOn, t.IsImporterSupportsAvatars, t.IsImporterSupportsAnimations));
    }
}
