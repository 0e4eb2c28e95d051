using Vandrel.Engine;

/// <summary>
/// The interface language the player chose, kept in the preference store under "Language" ("zh" by
/// default). As the interface's translator it shows every text through the chosen table: a whole text
/// found in the table is replaced, otherwise each phrase of the table found inside it is (longest
/// first), so labels that join a phrase and a number follow the language too.
/// </summary>
public sealed class InterfaceLanguage : ITextTranslator
{
    public const string LanguageKey = "Language";

    private readonly World _world;
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private string[] _phrases = Array.Empty<string>();

    private InterfaceLanguage(World world)
    {
        _world = world;
        Current = Find(world.Preferences.GetString(LanguageKey, InterfaceTexts.Chinese.Code)) ?? InterfaceTexts.Chinese;
        Index();
    }

    public LanguageTable Current { get; private set; }
    public int Version { get; private set; }

    /// <summary>The world's language, installed as its interface's translator on first use.</summary>
    public static InterfaceLanguage For(World world)
    {
        var ui = UiSystem.For(world);
        if (ui.Translator is InterfaceLanguage own) return own;
        var language = new InterfaceLanguage(world);
        ui.Translator = language;
        return language;
    }

    public static LanguageTable? Find(string? code)
    {
        foreach (var table in InterfaceTexts.All)
            if (string.Equals(table.Code, code, StringComparison.Ordinal)) return table;
        return null;
    }

    /// <summary>Switches to the language of <paramref name="code"/> and remembers it; an unknown code changes nothing.</summary>
    public bool Set(string code)
    {
        var table = Find(code);
        if (table == null)
        {
            _world.Log.Warning($"InterfaceLanguage: there is no interface language '{code}' (there are: {string.Join(", ", InterfaceTexts.All.Select(t => t.Code))}).");
            return false;
        }
        _world.Preferences.SetString(LanguageKey, table.Code);
        if (ReferenceEquals(table, Current)) return true;
        Current = table;
        Index();
        return true;
    }

    public string Translate(string source)
    {
        if (Current.Texts.Count == 0 || !NeedsTranslation(source)) return source;
        if (Current.Texts.TryGetValue(source, out var whole)) return whole;
        if (_cache.TryGetValue(source, out var cached)) return cached;
        string result = source;
        foreach (var phrase in _phrases)
            if (result.Contains(phrase, StringComparison.Ordinal)) result = result.Replace(phrase, Current.Texts[phrase], StringComparison.Ordinal);
        // Counters change every frame; keep the cache from growing with them.
        if (_cache.Count > 512) _cache.Clear();
        _cache[source] = result;
        return result;
    }

    private void Index()
    {
        _cache.Clear();
        _phrases = Current.Texts.Keys.OrderByDescending(k => k.Length).ThenBy(k => k, StringComparer.Ordinal).ToArray();
        Version++;
    }

    /// <summary>Only texts with characters beyond ASCII are authored phrases; numbers and names pass straight through.</summary>
    private static bool NeedsTranslation(string text)
    {
        foreach (char c in text) if (c >= 128) return true;
        return false;
    }
}
