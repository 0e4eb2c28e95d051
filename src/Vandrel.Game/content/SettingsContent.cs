/*
 * Fills the world's resources with the settings objects, their numbers written out here.
 * RegisterSettings is the entry point and builds the two larger objects through helper methods. It
 * has to run before RegisterUnlocks, which loads GameplaySettings, throws when it is missing, and
 * writes the unlock chain into that object.
 */
using AI;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

/// <summary>The authored settings assets.</summary>
public static partial class ContentRegistry
{
    private static void RegisterSettings(World world)
    {
        // Each object is stored under its type's name, and a loader must ask for the same key, as
        // RegisterUnlocks does with nameof(GameplaySettings).
        var r = world.Resources;
        r.Add(nameof(GameplaySettings), CreateGameplaySettings());
        r.Add(nameof(CoreSettings), CreateCoreSettings());
        r.Add(nameof(HapticSettings), new HapticSettings
        {
            lightAmplitude = 40,
            lightDuration = 20,
            mediumAmplitude = 120,
            mediumDuration = 40,
            heavyAmplitude = 255,
            heavyDuration = 80,
        });
        r.Add(nameof(UISettings), new UISettings { winWindowOpenDelay = 1f, loseWindowOpenDelay = 1f });
        r.Add(nameof(GeneralAISettings), new GeneralAISettings());
    }

    /// <summary>
    /// The percent table is indexed by level and has MaxUpgradeLevel + 1 entries: 0 at level 0, 8
    /// at level 1, 160 at level 20. The table and maxLevelUpgrade share one constant, so the
    /// highest level is also the last valid index. The unlock fields are left unset here.
    /// </summary>
    private static GameplaySettings CreateGameplaySettings() => new()
    {
        grayDeathColor = new Color(0.45f, 0.45f, 0.45f),
        grayDeathDuration = 0.5f,
        grayCorpseLifetime = 2f,
        enemyDespawnDistance = 14f,
        enemyMaxSpeedLevel = 10f,
        XPLayer = "XP",
        timeBeforeXPActivate = 0.5f,
        pickUpFlyForce = 4f,
        boostInitialPricee = 150f,
        boostPriceStep = 75f,
        upgradesPercentByLevel = UpgradePercents(MaxUpgradeLevel, UpgradePercentPerLevel),
        maxLevelUpgrade = MaxUpgradeLevel,
        punchScale = 0.2f,
        punchDuration = 0.3f,
        punchDelay = 0.05f,
        minSoundDelay = 0.08f,
        baseSpeedMultiplier = 1.03f,
        baseXPMultiplier = 1.03f,
    };

    /// <summary>
    /// The ease curve passes through (0.5, 0.75), so three quarters of the change is done at the
    /// halfway point and the rest runs slower.
    /// </summary>
    private static CoreSettings CreateCoreSettings() => new()
    {
        production = new ProductionData { appName = "Vandrel", companyName = "Vandrel", className = "Vandrel", version = 1 },
        nextLevelLoadDelay = 0.5f,
        clearTweensOnSceneExit = true,
        lazyRuntimeCreationEnabled = true,
        allocationEnabled = true,
        objectInteractorValidation = true,
        stateMachineOptimizedMode = false,
        safeZoneOffset = -90,
        flyingUISettings = new FlyingUISettings
        {
            claimCount = new System.Numerics.Vector2(8, 12),
            updateMoneyDbDelay = 0.8f,
            startScale = 1f,
            endScale = 0.6f,
            animationsDuration = 0.8f,
            animationEase = new KCurve((0f, 0f), (0.5f, 0.75f), (1f, 1f)),
            rainAmplitude = new System.Numerics.Vector2(150, 150),
        },
    };
}
