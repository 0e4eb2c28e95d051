namespace Kestrow.Platform;

/// <summary>
/// Live watch entries for a development console overlay: label → latest text. The overlay itself
/// (a debug tool) reads them; play never does.
/// </summary>
public static class DevWatches
{
    private static readonly Dictionary<string, string> Entries = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, string> All => Entries;

    public static void Set(string label, string value) => Entries[label] = value;

    public static string? Get(string label) => Entries.TryGetValue(label, out var v) ? v : null;

    internal static void Clear() => Entries.Clear();
}
