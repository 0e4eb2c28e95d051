using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;

/// <summary>
/// The one place that clears every static of the game framework, so a fresh <see cref="Vandrel.Engine.World"/>
/// starts with nothing cached from an earlier one. Generic statics (one per closed type) register their
/// own reset the first time their type is used.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset for a static that is not known here (called once per closed generic type).</summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Clears the facade, the settings caches, the pools' and hubs' registries, the random generator,
    /// the haptic rate limit, static events and the platform seams.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        for (int i = 0; i < resets.Length; i++) resets[i]();
        GlobalObjectManager.ResetStatics();
        PausablesHub.ResetStatics();
        KMath.ResetStatics();
        KHaptic.ResetLastTime();
        KSwipes.ResetStatics();
        GamePlatform.Reset();
        DevWatches.Clear();
        GameLaunch.ResetStatics();
    }
}
