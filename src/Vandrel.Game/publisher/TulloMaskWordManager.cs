using Vandrel.Engine;

/// <summary>One sensitive word of the publisher's list.</summary>
public sealed class TulloMaskWord
{
    public string field = "";
}

/// <summary>
/// The sensitive-word list, a data asset at "Tullo/TulloMaskWordData", loaded on first use and cached.
/// </summary>
public sealed class TulloMaskWordManager
{
    public const string ResourcePath = "Tullo/TulloMaskWordData";

    private sealed class Held { public TulloMaskWordManager? Instance; }
    // Kept in the world, so each world loads its own.
    private static TulloMaskWordManager? mInstance
    {
        get => Kestrow.Core.WorldState.Of<Held>().Instance;
        set => Kestrow.Core.WorldState.Of<Held>().Instance = value;
    }

    public TulloMaskWord[] dataArray = Array.Empty<TulloMaskWord>();

    /// <summary>The loaded list; the build always carries the asset, so a missing one is a broken build.</summary>
    public static TulloMaskWordManager Instance =>
        mInstance ??= World.Current.Resources.Load<TulloMaskWordManager>(ResourcePath)
            ?? throw new InvalidOperationException($"The sensitive-word asset '{ResourcePath}' is not in the resources.");

    /// <summary>Whether <paramref name="text"/> is one of the words, exactly (whole text, case-sensitive).</summary>
    public bool Contains(string text)
    {
        for (int i = 0; i < dataArray.Length; i++)
            if (dataArray[i] != null && string.Equals(dataArray[i].field, text, StringComparison.Ordinal)) return true;
        return false;
    }
}
