using System.Globalization;
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;

/// <summary>
/// The level's XP tracker: every collected amount first counts towards the level's target (reaching it
/// pushes <see cref="WinState"/>), then towards the next of four in-level level-ups (announced through
/// <see cref="OnLevelUp"/>). The targets grow with the passed levels, with extra boosts from level 4 on.
/// </summary>
public class GameProgress : Unit
{
    /// <summary>Element 0 is the current level's data.</summary>
    public LevelSO[] levels = Array.Empty<LevelSO>();
    /// <summary>XP gathered towards the next in-level level-up.</summary>
    public float XPforLevelUp;
    /// <summary>XP gathered in this level.</summary>
    public float totalXP;
    /// <summary>XP that wins the level.</summary>
    public float needToFinish;
    /// <summary>In-level level reached, 0 to 4.</summary>
    public int level;
    /// <summary>XP threshold of each in-level level, keys 0 to 4.</summary>
    public Dictionary<int, float> xpToLevelUps = new();
    public XPPicker? xpPicker;
    /// <summary>Raised with the new in-level level (1 to 4).</summary>
    public Action<int>? OnLevelUp;

    /// <summary>Highest in-level level; the last threshold only counts towards the level's target.</summary>
    public const int MaxLevel = LevelSO.LevelUps - 1;

    private bool _winPushed;

    protected override void OnCreate()
    {
        if (levels.IsNullOrEmpty())
            throw new InvalidOperationException($"GameProgress on '{Entity.Name}' has no level data: its 'levels' list is empty.");
        var data = levels[0];
        CommonGameplayFacade._levelSO = data;
        CommonGameplayFacade._gameProgress = this;
        xpPicker = World.FindFirst<XPPicker>();

        int passed = CommonGameplayFacade._db?.PassedLevels.Value ?? 0;
        float m = Multiplier(passed, CommonGameplayFacade._gameData?.baseXPMultiplier ?? 1f);
        needToFinish = 0f;
        xpToLevelUps.Clear();
        for (int k = 0; k < LevelSO.LevelUps; k++)
        {
            float t = data.baseXPToLevelUp * m + data.stepXPOnLevelUp * k * m;
            xpToLevelUps[k] = t;
            needToFinish += t;
        }

        if (xpPicker == null)
        {
            World.Log.Error($"GameProgress on '{Entity.Name}': the scene has no XPPicker, so no XP can be collected.");
            return;
        }
        xpPicker.OnPickUp += CheckForFinish;
        xpPicker.OnPickUp += CheckForLevelUp;
    }

    /// <summary>base^passed, then the boosts: ×1.5 above 3 passed levels, ×1.2 above 4, ×1.2 above 5, +1 above 7.</summary>
    private float Multiplier(int passed, float b)
    {
        float m = MathF.Pow(b, passed);
        // The log texts are the design's own: the last three boosts all say "level 6".
        if (passed > 3) { m *= 1.5f; Boost("Boost level 5: ", m); }
        if (passed > 4) { m *= 1.2f; Boost("Boost level 6: ", m); }
        if (passed > 5) { m *= 1.2f; Boost("Boost level 6: ", m); }
        if (passed > 7) { m += 1f; Boost("Boost level 6: ", m); }
        return m;
    }

    private void Boost(string text, float m) => World.Log.Info(text + m.ToString(CultureInfo.InvariantCulture));

    public float GetValueForFinish() => totalXP / needToFinish;

    public float GetValueForLevelUP() => XPforLevelUp / xpToLevelUps[level];

    private void CheckForFinish(float xp)
    {
        totalXP += xp;
        if (totalXP < needToFinish || _winPushed) return;
        // Points keep coming after the win (the dying enemies drop theirs): the level is won once, and the
        // state machine is not asked again to refuse a repeated win.
        _winPushed = true;
        CommonGameplayFacade._stateMachine?.Push(new WinState());
    }

    private void CheckForLevelUp(float xp)
    {
        if (level >= MaxLevel) return;
        XPforLevelUp += xp;
        if (XPforLevelUp < xpToLevelUps[level]) return;
        // The excess over the threshold is dropped, not carried into the next level.
        XPforLevelUp = 0f;
        level++;
        CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.spawnClip, 0.4f);
        World.Stats.Add("levelUps");
        OnLevelUp?.Invoke(level);
    }
}
