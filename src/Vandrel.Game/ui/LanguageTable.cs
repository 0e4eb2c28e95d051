/// <summary>
/// One interface language: its code (kept in the preference store), the name its button shows, and
/// its texts keyed by the authored (Chinese) text. A text missing from the table is shown as authored.
/// </summary>
public sealed class LanguageTable
{
    public LanguageTable(string code, string name, IReadOnlyDictionary<string, string> texts)
    {
        Code = code;
        Name = name;
        Texts = texts;
    }

    public string Code { get; }
    /// <summary>The language's own name ("中文", "English").</summary>
    public string Name { get; }
    public IReadOnlyDictionary<string, string> Texts { get; }
}
