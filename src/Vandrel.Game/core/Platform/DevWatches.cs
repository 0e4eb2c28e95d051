namespace Kestrow.Platform;

/// <summary>
/// Live watch entries for a development console overlay: label → latest text. The overlay itself
/// (a debug tool) reads them; play never does, so a watch may hand in a producer instead of a text and
/// its text is made only when something reads it.
/// </summary>
public static class DevWatches
{
    private sealed class Watches
    {
        public readonly Dictionary<string, string> Entries = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<string>> Producers = new(StringComparer.Ordinal);
    }

    private static Watches Current => Kestrow.Core.WorldState.Of<Watches>();

    /// <summary>The current world's entries, each with its current text (producers are asked now).</summary>
    public static IReadOnlyDictionary<string, string> All
    {
        get
        {
            var w = Current;
            foreach (var (label, produce) in w.Producers) w.Entries[label] = produce();
            return w.Entries;
        }
    }

    public static void Set(string label, string value)
    {
        var w = Current;
        w.Producers.Remove(label);
        w.Entries[label] = value;
    }

    /// <summary>Makes <paramref name="produce"/> the source of <paramref name="label"/>'s text, asked only when the entry is read.</summary>
    public static void Set(string label, Func<string> produce)
    {
        ArgumentNullException.ThrowIfNull(produce);
        Current.Producers[label] = produce;
    }

    public static string? Get(string label)
    {
        var w = Current;
        if (w.Producers.TryGetValue(label, out var produce)) return w.Entries[label] = produce();
        return w.Entries.TryGetValue(label, out var v) ? v : null;
    }
}
