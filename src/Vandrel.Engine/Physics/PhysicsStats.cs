namespace Vandrel.Engine;

/// <summary>Counts from the physics world for benchmarks and debug overlays.</summary>
public readonly struct PhysicsStats
{
    public int Colliders { get; init; }
    public int TriggerColliders { get; init; }
    /// <summary>Colliders too large for the grid cells, checked by every query.</summary>
    public int OversizedColliders { get; init; }
    public int Bodies { get; init; }
    /// <summary>Dynamic bodies that are not asleep.</summary>
    public int AwakeBodies { get; init; }
    /// <summary>Trigger pairs overlapping now.</summary>
    public int TriggerPairs { get; init; }
    public long Steps { get; init; }
    /// <summary>Colliders whose placement was recomputed during the last step.</summary>
    public int LastStepSynced { get; init; }
    /// <summary>Exact overlap tests made to bring trigger pairs up to date in the last step.</summary>
    public int LastStepPairChecks { get; init; }
    /// <summary>Body contacts resolved in the last step.</summary>
    public int LastStepContacts { get; init; }
    /// <summary>Enter and exit events sent in the last step.</summary>
    public int LastStepEvents { get; init; }

    public override string ToString() =>
        $"colliders {Colliders} (triggers {TriggerColliders}, oversized {OversizedColliders}), bodies {Bodies} (awake {AwakeBodies}), " +
        $"pairs {TriggerPairs}, last step: synced {LastStepSynced}, pair checks {LastStepPairChecks}, contacts {LastStepContacts}, events {LastStepEvents}";
}
