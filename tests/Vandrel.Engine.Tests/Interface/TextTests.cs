/*
 * Checks how tagged text becomes styled spans, how those spans are wrapped, aligned and fitted
 * into a rect, and which characters the interface collects. The parsing tests go through Describe,
 * which runs the parser alone and flattens its spans into one string. The layout tests go through
 * Label, which builds a text on a fresh canvas, and then read its Layout, where widths follow from
 * the approximate measurer's fixed advances. The character test works on static state, so it
 * resets the collection at both ends.
 */
using System.Numerics;
using System.Text;

namespace Vandrel.Engine.Tests.Interface;

public class TextTests
{
    /// <summary>Spans written compactly: text with {#RRGGBBAA}, {b}, {s=N} or {s=N%}; [sprite:N|name]; \n.</summary>
    private static string Describe(string source, bool rich = true)
    {
        // The parser fills a list the caller owns. Text spans are read back through
        // TextOf(source), so the string given here must be the one that was parsed.
        var spans = new List<TextSpan>();
        new RichTextParser().Parse(source, rich, spans);
        var sb = new StringBuilder();
        for (int i = 0; i < spans.Count; i++)
        {
            // The bar goes in before the kind is looked at, so line breaks are separated like
            // other spans: "a<br>b" gives a|\n|b.
            if (i > 0) sb.Append('|');
            var s = spans[i];
            switch (s.Kind)
            {
                // The continue moves on to the next span, so a line break never shows a style,
                // even inside an open tag. The sprite and text cases break out of the switch
                // instead and get their suffixes below.
                case TextSpanKind.LineBreak: sb.Append("\\n"); continue;
                case TextSpanKind.Sprite: sb.Append("[sprite:").Append(s.SpriteName ?? s.SpriteIndex.ToString()).Append(']'); break;
                default: sb.Append(s.TextOf(source)); break;
            }
            if (s.HasColor) sb.Append($"{{#{s.Color.R8:X2}{s.Color.G8:X2}{s.Color.B8:X2}{s.Color.A8:X2}}}");
            if (s.Bold) sb.Append("{b}");
            // Size and SizeScale count as unset at zero, so a plain span gets no suffix. <size=20>
            // fills the first and prints {s=20}, while <size=50%> fills the second with 0.5 and
            // prints {s=50%}.
            if (s.Size > 0) sb.Append($"{{s={s.Size}}}");
            if (s.SizeScale > 0) sb.Append($"{{s={s.SizeScale * 100}%}}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closing a tag brings back the enclosing style: in the nested colour case c is red again
    /// after the inner &lt;/color&gt;. A tag that can't be read stays in the text, and so does a
    /// closing tag with nothing open. In "&lt;&lt;b&gt;x" the first &lt; is kept as a character and
    /// parsing resumes at the second, which opens a valid bold tag.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> x", "red{#FF0000FF}| x")]
    [InlineData("<color=red>a<b>b</b></color>c", "a{#FF0000FF}|b{#FF0000FF}{b}|c")]
    [InlineData("<color=red>a<color=#00FF0080>b</color>c</color>d", "a{#FF0000FF}|b{#00FF0080}|c{#FF0000FF}|d")]
    [InlineData("<COLOR=\"#F80\">o</color>", "o{#FF8800FF}")]
    [InlineData("{0} <sprite=0>", "{0} |[sprite:0]")]
    [InlineData("<sprite name=\"coin\">x", "[sprite:coin]|x")]
    [InlineData("<sprite name=coin>", "[sprite:coin]")]
    [InlineData("<sprite index=2>", "[sprite:2]")]
    [InlineData("<size=20>big</size> small", "big{s=20}| small")]
    [InlineData("<size=50%>half", "half{s=50%}")]
    [InlineData("<b>unclosed", "unclosed{b}")]
    [InlineData("line1\nline2", "line1|\\n|line2")]
    [InlineData("a<br>b", "a|\\n|b")]
    [InlineData("你成功解锁\n<color=yellow>Archer</color>", "你成功解锁|\\n|Archer{#FFEB04FF}")]
    // malformed: kept as written
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</color>x</b>", "</color>x</b>")]
    [InlineData("<sprite=x>", "<sprite=x>")]
    [InlineData("<sprite=-1>", "<sprite=-1>")]
    [InlineData("<sprite name=\"\">", "<sprite name=\"\">")]
    [InlineData("<sprite tint=1>", "<sprite tint=1>")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("x<b", "x<b")]
    [InlineData("<<b>x", "<|x{b}")]
    [InlineData("<>", "<>")]
    public void Tags_parse_into_styled_spans(string source, string expected) => Assert.Equal(expected, Describe(source));

    /// <summary>
    /// With rich text off a newline still splits the text into spans; tags alone lose their
    /// meaning.
    /// </summary>
    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", rich: false));
        Assert.Equal("a|\\n|b", Describe("a\nb", rich: false));
    }

    /// <summary>
    /// Every call builds its own world, so no layout, log entry or measurer carries over from one
    /// label to the next.
    /// </summary>
    private static Text Label(string value, Vector2 size, float fontSize = 10f, TextAlignment align = TextAlignment.TopLeft)
    {
        var f = new UiFixture();
        var text = Ui.CreateText("Label", f.Canvas.Transform, value, fontSize, size);
        text.Alignment = align;
        return text;
    }

    // With the approximate measurer at size 10: Latin 5.5, space 3, CJK 10 per character.
    [Theory]
    [InlineData("hello world foo", 60f, "hello world\nfoo")]
    [InlineData("hello world foo", 1000f, "hello world foo")]
    [InlineData("你成功解锁", 25f, "你成\n功解\n锁")]
    [InlineData("abcdefghij", 20f, "abc\ndef\nghi\nj")]
    [InlineData("go 等级 3", 40f, "go 等级\n3")]
    [InlineData("one\n\ntwo", 100f, "one\n\ntwo")]
    [InlineData("<b>Hel</b>lo world", 35f, "Hello\nworld")]
    public void Lines_wrap_at_spaces_and_between_wide_characters(string value, float width, string expected)
    {
        // The height of 500 leaves room for every line, so the width alone decides the breaks.
        // "hello world" takes 27.5 + 3 + 27.5 = 58 and fits in 60, while adding " foo" would need
        // 77.5. A word wider than the rect is cut between letters: three Latin letters take 16.5
        // of 20, a fourth would reach 22.
        var text = Label(value, new Vector2(width, 500));
        Assert.Equal(expected, text.Layout.PlainText);
    }

    [Fact]
    public void No_wrap_keeps_one_line_and_reports_the_overflow()
    {
        var text = Label("hello world foo", new Vector2(20, 100));
        text.Wrap = false;
        Assert.Equal(1, text.Layout.LineCount);
        Assert.True(text.Layout.Overflows);
        // The preferred width is that of the unwrapped line, 13 letters and 2 spaces, or 77.5, and
        // isn't cut to the 20 available.
        Assert.Equal(5.5f * 13 + 3 * 2, text.PreferredWidth, 3);
    }

    /// <summary>
    /// The rect spans -50 to 50 across and -20 to 20 upwards. Centred text starts at -22 / 2 = -11
    /// with its top at 12 / 2 = 6; bottom-right text starts at 50 - 22 = 28 with its top at -20 +
    /// 12 = -8.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, -50f, 20f)]
    [InlineData(TextAlignment.MiddleCenter, -11f, 6f)]
    [InlineData(TextAlignment.BottomRight, 28f, -8f)]
    public void Lines_align_inside_the_rect(TextAlignment align, float x, float top)
    {
        // "abcd" is 22 wide and one 12-high line; the rect is 100 × 40 around its centre pivot.
        var text = Label("abcd", new Vector2(100, 40), align: align);
        var run = text.Layout[0];
        Assert.Equal(x, run.Position.X, 3);
        Assert.Equal(top - 1f, run.Position.Y, 3); // glyphs (10) centred in their 12-high line
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_auto_size_shrinks_until_it_fits()
    {
        var text = Label("one two three four", new Vector2(30, 25));
        // "one two" needs 36 of the 30 available, so each word gets its own line. Four lines of 12
        // are 48 high, and the rect's 25 hold two.
        Assert.Equal(4, text.Layout.LineCount);
        text.Overflow = TextOverflow.Truncate;
        Assert.Equal("one\ntwo", text.Layout.PlainText);
        // Truncation is switched off again first, so that the fit checked below comes from a
        // smaller font and not from dropped lines.
        text.Overflow = TextOverflow.Overflow;
        text.AutoSize = true;
        text.MinFontSize = 2;
        var layout = text.Layout;
        Assert.True(layout.FontSize < 10f);
        Assert.True(layout.Height <= 25.01f, $"height {layout.Height}");
        Assert.False(layout.Overflows);
    }

    [Fact]
    public void Inline_sprites_take_a_square_of_the_font_size_and_can_be_overridden_per_text()
    {
        var text = Label("{0} <sprite=0>", new Vector2(500, 100));
        text.Value = "140 <sprite=0>";
        var layout = text.Layout;
        // The text before the sprite, trailing space included, is one run and the sprite is the
        // second. The sprite therefore starts exactly where the first run ends.
        Assert.Equal(2, layout.RunCount);
        Assert.Equal("coin", layout[1].Sprite!.Name);
        Assert.Equal(10f, layout[1].Width, 3);
        Assert.Equal(layout[0].Width + layout[0].Position.X, layout[1].Position.X, 3);

        text.InlineSprites = new[] { BuiltInSprites.Heart };
        Assert.Equal("heart", text.Layout[1].Sprite!.Name);
        // The override holds a single sprite, so index 3 has no match: it yields no run and logs
        // one warning instead of throwing.
        text.Value = "<sprite=3>";
        Assert.Equal(0, text.Layout.RunCount);
        Assert.Equal(1, text.World.Log.WarningCount);
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_something_it_depends_on_changes()
    {
        var text = Label("<color=red>a</color> b", new Vector2(200, 50));
        // The run's string serves as a marker for the layout that made it. The same reference on a
        // second read means the layout was reused, and a different one means it was rebuilt.
        var first = text.Layout[0].Text;
        Assert.Same(first, text.Layout[0].Text);
        text.Rect!.SizeDelta = new Vector2(300, 50);
        Assert.NotSame(first, text.Layout[0].Text);

        var measurer = new FixedMeasurer();
        UiSystem.For(text.World).TextMeasurer = measurer;
        // Replacing the measurer must also discard the cached layout. The first run is the red "a"
        // alone, now 10 × 2 = 20 wide instead of 5.5.
        Assert.Equal(20f, text.Layout[0].Width, 3);
        Assert.Throws<ArgumentNullException>(() => UiSystem.For(text.World).TextMeasurer = null!);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 2;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void Interface_characters_collect_each_code_point_once()
    {
        InterfaceCharacters.Reset();
        Assert.True(InterfaceCharacters.Register("等级 "));
        int before = InterfaceCharacters.Version;
        // Register returns true when it adds something new. 等 and 级 are already known, and 9 must
        // count as known straight after a reset, as must the A looked up below, which this test
        // never registers.
        Assert.False(InterfaceCharacters.Register("等级 9"));
        Assert.True(InterfaceCharacters.Register("金币 €"));
        Assert.True(InterfaceCharacters.Version > before);
        var cps = InterfaceCharacters.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        Assert.Contains((int)'金', cps);
        Assert.Contains((int)'等', cps);
        Assert.Contains((int)'A', cps);
        InterfaceCharacters.Reset();
        Assert.DoesNotContain((int)'金', InterfaceCharacters.Codepoints());
    }
}
