namespace Vandrel.Engine;

/// <summary>
/// The characters the interface may show beyond ASCII, so the window can load a font that has
/// them (CJK fonts are loaded with an explicit list). Content registers its texts at start-up
/// (the engine brings none of its own); the window also adds characters it meets in texts while running.
/// </summary>
public static class InterfaceCharacters
{
    private static readonly HashSet<int> Registered = new();
    private static readonly object Gate = new();

    /// <summary>Bumped whenever a new character arrives.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds every character of <paramref name="text"/> beyond ASCII; returns whether any was new.</summary>
    public static bool Register(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        lock (Gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = TextCodepoints.Read(text, ref i);
                if (cp < 127 || cp == 0xFFFD) continue; // ASCII is always there
                if (Registered.Add(cp)) added = true;
            }
            if (added) Version++;
        }
        return added;
    }

    public static bool Contains(int codepoint)
    {
        lock (Gate) return codepoint >= 32 && codepoint < 127 || Registered.Contains(codepoint);
    }

    /// <summary>Printable ASCII followed by every registered character, each once, in ascending order.</summary>
    public static int[] Codepoints()
    {
        lock (Gate)
        {
            var list = new List<int>(95 + Registered.Count);
            for (int c = 32; c < 127; c++) list.Add(c);
            foreach (var cp in Registered) if (cp >= 127) list.Add(cp);
            list.Sort();
            return list.ToArray();
        }
    }

    /// <summary>Back to ASCII only (for tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Registered.Clear();
            Version++;
        }
    }
}
