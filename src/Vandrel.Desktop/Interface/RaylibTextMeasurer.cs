using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Interface;

/// <summary>Text metrics of a loaded raylib font, as the interface layout wants them.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Font _font;
    private readonly Dictionary<int, float> _advance = new();

    /// <param name="spacingEm">Extra space drawn after each character, as a share of the font size.</param>
    public RaylibTextMeasurer(Font font, float spacingEm)
    {
        _font = font;
        SpacingEm = spacingEm;
    }

    public float SpacingEm { get; }

    public float Advance(int codepoint, float fontSize)
    {
        if (!_advance.TryGetValue(codepoint, out float baseAdvance))
        {
            // raylib advances by the glyph's advance, or its box width when the font gives none.
            var glyph = Raylib.GetGlyphInfo(_font, codepoint);
            baseAdvance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(_font, codepoint).Width + glyph.OffsetX;
            _advance[codepoint] = baseAdvance;
        }
        return baseAdvance * fontSize / _font.BaseSize + fontSize * SpacingEm;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
