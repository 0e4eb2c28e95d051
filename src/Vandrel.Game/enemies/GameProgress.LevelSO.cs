/// <summary>
/// One level's data: its nominal length and the XP of its in-level level-ups. Partial: the level's own wave
/// list (<c>waves</c>) is declared by the folder that owns the waves.
/// </summary>
public partial class LevelSO
{
    /// <summary>Number of level-up thresholds of a level.</summary>
    public const int LevelUps = 5;

    public float totalDuration = 300f;
    public float baseXPToLevelUp = 100f;
    public float stepXPOnLevelUp = 50f;

    public float TotalDuration => totalDuration;
    public float BaseXPToLevelUp => baseXPToLevelUp;
    public float StepXPOnLevelUp => stepXPOnLevelUp;
}
