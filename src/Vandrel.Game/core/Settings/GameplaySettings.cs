using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// The game's tuning asset. Partial: the wave fields (<c>allWaves</c>, <c>firstWave</c>) and the unlock
/// fields (<c>firstUnlockable</c>, <c>unlockables</c>) sit in their own parts beside this one.
/// Collections start empty rather than missing.
/// </summary>
public partial class GameplaySettings : SingletonData<GameplaySettings>
{
    /// <summary>Template names of the level layouts, by number.</summary>
    public List<string> levels = new();
    /// <summary>Ground colours picked at random (a renderer's material is its colour).</summary>
    public Color[] groundMaterials = Array.Empty<Color>();
    public Color grayDeathColor;
    public float grayDeathDuration;
    public float grayCorpseLifetime;
    /// <summary>Template name; not read.</summary>
    public string? muzzleFlash;
    public PoolType? bulletMuzzleFlash;
    public float enemyDespawnDistance = 14f;
    public float enemyMaxSpeedLevel = 10f;
    public int GroundLayer;
    public int EnemyLayer;
    public string? XPLayer;
    public float timeBeforeXPActivate;
    public float pickUpFlyForce;
    public float boostInitialPricee = 150f;
    public float boostPriceStep = 75f;
    public float[] upgradesPercentByLevel = Array.Empty<float>();
    public int maxLevelUpgrade;
    /// <summary>Template name of the level-up effect.</summary>
    public string? levelUpVFX;
    public float punchScale;
    public float punchDuration;
    public float punchDelay;
    public AudioClip? pistolShotClip;
    public AudioClip? machineGunShotClip;
    public AudioClip? rifleShotClip;
    public AudioClip? shotgunShotClip;
    public AudioClip? explosionClip;
    public AudioClip? pickUpClip;
    public AudioClip? spawnClip;
    public AudioClip? laserClip;
    public float minSoundDelay;
    public float baseSpeedMultiplier;
    public float baseXPMultiplier;
    public PoolType? laserMuzzleVFX;
    public PoolType? explosionVFX;

    /// <summary>
    /// Price of the permanent upgrade at level <paramref name="level"/>: the step grows ×1.2 from level 5 and
    /// ×1.5 more from level 7, the price grows ×1.2 above level 3, levels 1 and 2 have fixed prices, and the
    /// result is rounded to the nearest whole number (halves to even).
    /// </summary>
    public float CalculateUpgradePrice(float level)
    {
        float step = boostPriceStep;
        if (level >= 5) step *= 1.2f;
        if (level >= 7) step *= 1.5f;
        float price = boostInitialPricee + step * level * 2f;
        if (level > 3) price *= 1.2f;
        if (KMath.Almost(level, 1f)) price = 140f;
        if (KMath.Almost(level, 2f)) price = 250f;
        return MathF.Round(price, MidpointRounding.ToEven);
    }

    public float PowerUpgradePrice => CalculateUpgradePrice(RequireDb().PowerIncreaseLevel.Value);
    public float FireUpgradePrice => CalculateUpgradePrice(RequireDb().FireRateDecreaseLevel.Value);
    /// <summary>The price shown and charged for the next power level.</summary>
    public float PowerNextUpgradePrice => CalculateUpgradePrice(RequireDb().PowerIncreaseLevel.Value + 1);
    /// <summary>The price shown and charged for the next fire-rate level.</summary>
    public float FireNextUpgradePrice => CalculateUpgradePrice(RequireDb().FireRateDecreaseLevel.Value + 1);

    private static Kestrow.Databases.GameProgressionDatabase RequireDb() =>
        CommonGameplayFacade._db ?? throw new InvalidOperationException("Upgrade prices need the progression database, and none could be found or created.");
}
