namespace Vandrel.Engine;

/// <summary>Settings a world is created with.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of the save and preference stores; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 50f;
    public int MaxCatchUpSteps { get; init; } = 8;
    /// <summary>Rethrow exceptions from component calls instead of logging them (handy in tests).</summary>
    public bool RethrowExceptions { get; init; }
    public Log? Log { get; init; }
    /// <summary>A fixed random seed for this run, or null for the game's own choice.</summary>
    public int? Seed { get; init; }
}
