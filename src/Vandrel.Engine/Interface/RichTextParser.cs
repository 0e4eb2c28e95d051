using System.Globalization;

namespace Vandrel.Engine;

public enum TextSpanKind { Text, Sprite, LineBreak }

/// <summary>One styled piece of a parsed text: a stretch of characters, an inline sprite or a line break.</summary>
public struct TextSpan
{
    public TextSpanKind Kind;
    /// <summary>Where the characters of a text span lie in the source.</summary>
    public int Start, Length;
    public bool HasColor;
    public Color Color;
    public bool Bold;
    /// <summary>Absolute font size from a <c>&lt;size=N&gt;</c> tag; 0 when none.</summary>
    public float Size;
    /// <summary>Font size relative to the text's own, from <c>&lt;size=N%&gt;</c>; 0 when none.</summary>
    public float SizeScale;
    /// <summary>Index of <c>&lt;sprite=N&gt;</c>; −1 when the sprite is named.</summary>
    public int SpriteIndex;
    /// <summary>Name of <c>&lt;sprite name="x"&gt;</c>.</summary>
    public string? SpriteName;

    public readonly string TextOf(string source) => Kind == TextSpanKind.Text ? source.Substring(Start, Length) : "";
}

/// <summary>
/// Splits a text with tags into styled spans. Understood: <c>&lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt;</c>
/// … <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>, <c>&lt;size=N&gt;</c> or <c>&lt;size=N%&gt;</c> …
/// <c>&lt;/size&gt;</c>, <c>&lt;sprite=N&gt;</c>, <c>&lt;sprite index=N&gt;</c>, <c>&lt;sprite name="x"&gt;</c> and
/// <c>&lt;br&gt;</c>; tags nest. Anything else that looks like a tag (unknown names, bad values, a closing
/// tag with nothing open, a <c>&lt;</c> without <c>&gt;</c>) stays in the text as written.
/// </summary>
public sealed class RichTextParser
{
    private readonly List<Color> _colors = new();
    private readonly List<(float Size, float Scale)> _sizes = new();
    private int _bold;

    /// <summary>Parses <paramref name="source"/> into <paramref name="spans"/> (cleared first).
    /// Without <paramref name="rich"/> only line breaks split it.</summary>
    public void Parse(string source, bool rich, List<TextSpan> spans)
    {
        spans.Clear();
        _colors.Clear();
        _sizes.Clear();
        _bold = 0;
        int textStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '\n')
            {
                Flush(source, textStart, i, spans);
                spans.Add(new TextSpan { Kind = TextSpanKind.LineBreak, SpriteIndex = -1 });
                textStart = ++i;
                continue;
            }
            if (c == '<' && rich)
            {
                int close = source.IndexOf('>', i + 1);
                if (close > 0)
                {
                    var content = source.AsSpan(i + 1, close - i - 1);
                    int spanCountBefore = spans.Count;
                    Flush(source, textStart, i, spans);
                    if (TryApplyTag(content, spans))
                    {
                        i = close + 1;
                        textStart = i;
                        continue;
                    }
                    // Not a tag after all: keep the text flowing as one span.
                    if (spans.Count > spanCountBefore) spans.RemoveAt(spans.Count - 1);
                }
            }
            i++;
        }
        Flush(source, textStart, source.Length, spans);
    }

    private void Flush(string source, int start, int end, List<TextSpan> spans)
    {
        if (end <= start) return;
        var span = Styled(TextSpanKind.Text);
        span.Start = start;
        span.Length = end - start;
        spans.Add(span);
    }

    private TextSpan Styled(TextSpanKind kind)
    {
        var s = new TextSpan { Kind = kind, SpriteIndex = -1, Bold = _bold > 0 };
        if (_colors.Count > 0) { s.HasColor = true; s.Color = _colors[^1]; }
        if (_sizes.Count > 0) { s.Size = _sizes[^1].Size; s.SizeScale = _sizes[^1].Scale; }
        return s;
    }

    private bool TryApplyTag(ReadOnlySpan<char> tag, List<TextSpan> spans)
    {
        if (tag.IsEmpty || tag.Contains('<')) return false;
        if (Is(tag, "b")) { _bold++; return true; }
        if (Is(tag, "/b")) { if (_bold == 0) return false; _bold--; return true; }
        if (Is(tag, "/color")) { if (_colors.Count == 0) return false; _colors.RemoveAt(_colors.Count - 1); return true; }
        if (Is(tag, "/size")) { if (_sizes.Count == 0) return false; _sizes.RemoveAt(_sizes.Count - 1); return true; }
        if (Is(tag, "br") || Is(tag, "br/")) { spans.Add(new TextSpan { Kind = TextSpanKind.LineBreak, SpriteIndex = -1 }); return true; }

        if (StartsWith(tag, "color="))
        {
            if (!TryParseColor(Unquote(tag["color=".Length..]), out var color)) return false;
            _colors.Add(color);
            return true;
        }
        if (StartsWith(tag, "size="))
        {
            var v = Unquote(tag["size=".Length..]);
            bool percent = v.EndsWith("%");
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n > 0) || float.IsInfinity(n)) return false;
            _sizes.Add(percent ? (0f, n / 100f) : (n, 0f));
            return true;
        }
        if (StartsWith(tag, "sprite"))
        {
            var rest = tag["sprite".Length..];
            int index = -1;
            string? name = null;
            if (rest.StartsWith("=")) { if (!TryIndex(rest[1..], out index)) return false; }
            else if (rest.Length > 0 && rest[0] == ' ')
            {
                var attr = rest.TrimStart(' ');
                if (StartsWith(attr, "index=")) { if (!TryIndex(attr["index=".Length..], out index)) return false; }
                else if (StartsWith(attr, "name="))
                {
                    var n = Unquote(attr["name=".Length..]);
                    if (n.IsEmpty || n.Contains('"') || n.Contains(' ')) return false;
                    name = n.ToString();
                }
                else return false;
            }
            else return false;
            var s = Styled(TextSpanKind.Sprite);
            s.SpriteIndex = index;
            s.SpriteName = name;
            spans.Add(s);
            return true;
        }
        return false;
    }

    private static bool TryIndex(ReadOnlySpan<char> v, out int index) =>
        int.TryParse(Unquote(v), NumberStyles.None, CultureInfo.InvariantCulture, out index) && index >= 0;

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);
    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 3 && hex.Length != 4 && hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
            if (hex.Length <= 4)
            {
                // Short forms repeat each digit: #F80 is #FF8800.
                int digits = hex.Length;
                Span<byte> ch = stackalloc byte[4] { 255, 255, 255, 255 };
                for (int d = 0; d < digits; d++)
                {
                    int nib = (int)(n >> ((digits - 1 - d) * 4)) & 0xF;
                    ch[d] = (byte)(nib * 17);
                }
                color = Color.FromBytes(ch[0], ch[1], ch[2], ch[3]);
                return true;
            }
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            color = Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            case "grey": case "gray": color = Color.Grey; return true;
            case "cyan": color = Color.Cyan; return true;
            case "magenta": color = Color.Magenta; return true;
            default: return false;
        }
    }
}
