using Kestrow.Utilities;

/// <summary>
/// The data asset of one member class: base reload and damage, raised by the permanent upgrades of the
/// progression database (fractions) and the squad's temporary bonuses of the level (percentages).
/// </summary>
public class MemberClass
{
    /// <summary>The largest share of the base reload that upgrades may take away.</summary>
    public const float MaxReloadReduction = 0.8f;

    public string name = nameof(MemberClass);
    public float baseReloadDuration;
    public float baseDamage;
    /// <summary>Authored for the designers; the game logic does not read the masks.</summary>
    public int obstacleLayer;
    public int enemyLayer;

    /// <summary>Seconds between shots: the base less the upgrade share, which never exceeds 80 %.</summary>
    public float ReloadDuration => ReloadFor(baseReloadDuration, StoredFireRate(), TemporaryFireRatePercent());

    /// <summary>Damage per hit: the base raised by the stored and the temporary power, without an upper limit.</summary>
    public float Damage => DamageFor(baseDamage, StoredPower(), TemporaryPowerPercent());

    /// <summary>base − base × clamp(stored fraction + temporary percent / 100, 0, 0.8).</summary>
    public static float ReloadFor(float baseReload, float storedFraction, float temporaryPercent)
    {
        float share = storedFraction + temporaryPercent / 100f;
        share = share < 0f ? 0f : share > MaxReloadReduction ? MaxReloadReduction : share;
        return baseReload - baseReload * share;
    }

    /// <summary>base + base × (stored fraction + temporary percent / 100).</summary>
    public static float DamageFor(float baseDamage, float storedFraction, float temporaryPercent) =>
        baseDamage + baseDamage * (storedFraction + temporaryPercent / 100f);

    private static float StoredFireRate() => CommonGameplayFacade._db?.FireRateDecreasePercent.Value ?? 0f;
    private static float StoredPower() => CommonGameplayFacade._db?.PowerIncreasePercent.Value ?? 0f;
    private static float TemporaryFireRatePercent() => CommonGameplayFacade._squad?.temporaryFireRateIncrease ?? 0f;
    private static float TemporaryPowerPercent() => CommonGameplayFacade._squad?.temporaryFirePowerIncrease ?? 0f;
}
