namespace Kestrow.Platform;

/// <summary>
/// Live watch entries for a development console overlay: label → latest text. The overlay itself
/// (a debug tool) reads them; play never does, so a watch may hand in a producer instead of a text and
/// its text is made only when something reads it.
/// </summary>
public static class DevWatches
{
    private static readonly Dictionary<string, string> Entries = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string>> Producers = new(StringComparer.Ordinal);

    /// <summary>Every entry with its current text (producers are asked now).</summary>
    public static IReadOnlyDictionary<string, string> All
    {
        get
        {
            foreach (var (label, produce) in Producers) Entries[label] = produce();
            return Entries;
        }
    }

    public static void Set(string label, string value)
    {
        Producers.Remove(label);
        Entries[label] = value;
    }

    /// <summary>Makes <paramref name="produce"/> the source of <paramref name="label"/>'s text, asked only when the entry is read.</summary>
    public static void Set(string label, Func<string> produce)
    {
        ArgumentNullException.ThrowIfNull(produce);
        Producers[label] = produce;
    }

    public static string? Get(string label)
    {
        if (Producers.TryGetValue(label, out var produce)) return Entries[label] = produce();
        return Entries.TryGetValue(label, out var v) ? v : null;
    }

    internal static void Clear()
    {
        Entries.Clear();
        Producers.Clear();
    }
}
