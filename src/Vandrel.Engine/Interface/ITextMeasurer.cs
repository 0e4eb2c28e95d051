namespace Vandrel.Engine;

/// <summary>
/// Font metrics for laying out text. The window sets one that reads its real font; without a window
/// the <see cref="ApproximateTextMeasurer"/> keeps layout working. Sizes and results share one unit
/// (canvas units), and advances are expected to scale with the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character (Unicode code point) at <paramref name="fontSize"/>,
    /// including the spacing drawn after it.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance from one line to the next at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Metrics without a font: Latin characters 0.55 em wide, spaces 0.3 em, CJK and full-width
/// characters 1 em, lines 1.2 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint == ' ' || codepoint == '\t') return fontSize * 0.3f;
        return IsWide(codepoint) ? fontSize : fontSize * 0.55f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, full-width forms and punctuation.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
