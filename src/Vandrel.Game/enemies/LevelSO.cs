/// <summary>The data of one level: its own waves (kept for the designers), its nominal length and its XP curve.</summary>
public class LevelSO
{
    /// <summary>Number of in-level level-up thresholds.</summary>
    public const int LevelUps = 5;

    public string name = nameof(LevelSO);
    public Wave[] waves = Array.Empty<Wave>();
    public float totalDuration = 300f;
    public float baseXPToLevelUp = 100f;
    public float stepXPOnLevelUp = 50f;

    public Wave[] Waves => waves;
    public float TotalDuration => totalDuration;
    public float BaseXPToLevelUp => baseXPToLevelUp;
    public float StepXPOnLevelUp => stepXPOnLevelUp;

    public override string ToString() => name;
}
