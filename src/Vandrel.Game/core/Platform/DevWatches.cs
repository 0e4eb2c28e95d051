namespace Kestrow.Platform;

/// <summary>
/// Live watch entries for a development console overlay: label → latest text. The overlay itself
/// (a debug tool) reads them; play never does.
/// </summary>
public static class DevWatches
{
    private sealed class Watches
    {
        public readonly Dictionary<string, string> Entries = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, string> Entries => Kestrow.Core.WorldState.Of<Watches>().Entries;

    /// <summary>The current world's entries.</summary>
    public static IReadOnlyDictionary<string, string> All => Entries;

    public static void Set(string label, string value) => Entries[label] = value;

    public static string? Get(string label) => Entries.TryGetValue(label, out var v) ? v : null;
}
