using Kestrow.Utilities;

namespace AI;

/// <summary>Switches and tuning of the simple agent framework.</summary>
public class GeneralAISettings : SingletonData<GeneralAISettings>
{
    public bool isAIEnabled = true;
    public bool fsmDebugEnabled;
    /// <summary>Template name of the debug canvas.</summary>
    public string? debugCanvasPrefab;
    public float stuckSpeed = 0.5f;
    /// <summary>Seconds between far-away checks.</summary>
    public float farAwayCheckDelay = 2f;
}
