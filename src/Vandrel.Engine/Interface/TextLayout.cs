/*
 * Turns a text's parsed spans into positioned runs that Text.Populate draws. Build drives it:
 * Measure cuts the spans into pieces with widths, BreakLines groups pieces into lines, and Place
 * aligns the lines and joins neighbouring pieces into runs. With auto-sizing, the first two steps
 * repeat at smaller sizes until the lines fit or the minimum is reached. The steps hand data on
 * through the piece, line and run buffers of the instance, so their order matters, and a new Build
 * overwrites the previous result. Text decides when a rebuild is needed.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>One laid-out run of a text: characters of one style on one line, or an inline sprite.
/// Positions are the run's top-left corner in the element's local space (origin at the pivot, y up).</summary>
public struct TextRun
{
    /// <summary>The characters; null for a sprite.</summary>
    public string? Text;
    /// <summary>
    /// Tells the two kinds of run apart: Text.Populate draws a quad when it is set and otherwise
    /// reads Text.
    /// </summary>
    public Sprite? Sprite;
    public Vector2 Position;
    public float Width;
    /// <summary>
    /// For a sprite this is its drawn height, since Populate spans the quad from Position.Y down by
    /// this amount.
    /// </summary>
    public float FontSize;
    /// <summary>
    /// When false, Color is to be ignored and the label's own colour applies.
    /// </summary>
    public bool HasColor;
    public Color Color;
    public bool Bold;
    /// <summary>
    /// Zero-based, and lines without runs are counted too, so the numbers may skip.
    /// </summary>
    public int Line;
}

/// <summary>
/// Lines and runs of a text at one size and width: words wrap at spaces (CJK characters anywhere),
/// a word wider than the line breaks between characters, lines align inside the rectangle, and
/// truncation drops the lines that do not fit.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// The smallest unit BreakLines moves between lines. Measure fills these in reading order.
    /// </summary>
    private struct Piece
    {
        public byte Kind; // 0 word or character, 1 space, 2 sprite, 3 line break
        public bool Glued; // continues the previous word without a break opportunity
        /// <summary>
        /// Span indexes Settings.Spans; Start and Length count UTF-16 units in Settings.Source and
        /// stay zero for sprites and breaks.
        /// </summary>
        public int Span, Start, Length;
        public float Width, Size;
        public Sprite? Sprite;
    }

    private struct Line
    {
        public int First, End; // pieces [First, End), trailing spaces excluded
        /// <summary>
        /// Width runs to the end of the last word or sprite, so leading and inner spaces count and
        /// trailing ones do not.
        /// </summary>
        public float Width, MaxSize, Height;
    }

    private const byte Word = 0, Space = 1, SpritePiece = 2, Break = 3;

    /// <summary>
    /// The buffers only grow and are reused by later builds; the counts, not the array lengths, say
    /// what is valid.
    /// </summary>
    private Piece[] _pieces = new Piece[32];
    private int _pieceCount;
    private Line[] _lines = new Line[4];
    private int _lineCount;
    private TextRun[] _runs = new TextRun[8];

    public int RunCount { get; private set; }
    public int LineCount => _lineCount;
    /// <summary>The widest line, in canvas units.</summary>
    public float Width { get; private set; }
    /// <summary>The height of the lines kept.</summary>
    public float Height { get; private set; }
    /// <summary>The font size used (smaller than asked when auto-sizing shrank it).</summary>
    public float FontSize { get; private set; }
    /// <summary>Whether lines were dropped or the text is wider than its rectangle.</summary>
    public bool Overflows { get; private set; }
    /// <summary>
    /// A view into the reused buffer: read it before the next Build, which overwrites the entries
    /// or moves them to a larger array.
    /// </summary>
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, RunCount);
    /// <summary>
    /// The unsigned comparison rejects negative indexes as well as those past RunCount.
    /// </summary>
    public TextRun this[int index] => (uint)index < (uint)RunCount ? _runs[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Characters of all text runs, joined (handy for checks).</summary>
    public string PlainText
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            int line = 0;
            for (int i = 0; i < RunCount; i++)
            {
                while (line < _runs[i].Line) { sb.Append('\n'); line++; }
                sb.Append(_runs[i].Text ?? "[" + _runs[i].Sprite?.Name + "]");
            }
            return sb.ToString();
        }
    }

    internal struct Settings
    {
        /// <summary>
        /// Spans hold offsets into this string, so both must come from the same parse; Text passes
        /// its translated display value, not the raw one.
        /// </summary>
        public string Source;
        public List<TextSpan> Spans;
        public ITextMeasurer Measurer;
        public float FontSize, MinFontSize, LineSpacing;
        public bool AutoSize, Wrap, Truncate, Bold;
        public TextAlignment Alignment;
        public Vector2 RectMin, RectMax;
        /// <summary>
        /// A null result leaves the sprite out of the layout, without a gap.
        /// </summary>
        public Func<TextSpan, Sprite?> ResolveSprite;
    }

    internal void Build(in Settings s)
    {
        float width = s.RectMax.X - s.RectMin.X;
        float height = s.RectMax.Y - s.RectMin.Y;
        // Infinity turns wrapping off in both Measure and BreakLines, as no width exceeds it.
        float maxWidth = s.Wrap && width > 0 ? width : float.PositiveInfinity;
        float size = s.FontSize;
        while (true)
        {
            // Measured anew at each size, because which words are too long for a line depends on
            // it. FontSize must be positive, being the divisor here; Text's setter ensures that.
            Measure(s, size / s.FontSize, maxWidth);
            BreakLines(s, maxWidth);
            if (!s.AutoSize || size <= s.MinFontSize) break;
            float total = 0, widest = 0;
            for (int i = 0; i < _lineCount; i++) { total += _lines[i].Height; widest = MathF.Max(widest, _lines[i].Width); }
            // The small tolerance keeps rounding errors from costing another shrinking step.
            if (total <= height + 0.01f && widest <= width + 0.01f) break;
            // Shrinks by 5% but at least one unit, so the loop ends: 36 goes to 34.2, then 32.49,
            // while from 20 down the steps are 1. The clamp makes the last try land exactly on the
            // minimum.
            size = MathF.Max(s.MinFontSize, size - MathF.Max(1f, size * 0.05f));
        }
        FontSize = size;
        Place(s, width, height);
    }

    private float SpanSize(in TextSpan span, float baseSize, float k)
    {
        // An absolute size wins over a relative one, and k shrinks both alike: base 40, scale 0.5
        // and k 0.9 give 18.
        if (span.Size > 0) return span.Size * k;
        if (span.SizeScale > 0) return baseSize * span.SizeScale * k;
        return baseSize * k;
    }

    private ref Piece AddPiece()
    {
        // Growing replaces the array, so a reference from an earlier call must not be written
        // after this one. Callers fill their piece before adding another.
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount] = default;
        return ref _pieces[_pieceCount++];
    }

    private void Measure(in Settings s, float k, float maxWidth)
    {
        _pieceCount = 0;
        var src = s.Source;
        var m = s.Measurer;
        for (int si = 0; si < s.Spans.Count; si++)
        {
            var span = s.Spans[si];
            float size = SpanSize(span, s.FontSize, k);
            if (span.Kind == TextSpanKind.LineBreak) { AddPiece().Kind = Break; continue; }
            if (span.Kind == TextSpanKind.Sprite)
            {
                var sprite = s.ResolveSprite(span);
                if (sprite == null) continue;
                ref var p = ref AddPiece();
                // The sprite is as tall as the font size: size 40 with aspect 1.5 takes 60 units
                // of width.
                p.Kind = SpritePiece; p.Span = si; p.Size = size; p.Sprite = sprite; p.Width = size * sprite.Aspect;
                continue;
            }
            int end = span.Start + span.Length;
            int i = span.Start;
            while (i < end)
            {
                int start = i;
                int cp = TextCodepoints.Read(src, ref i);
                i++;
                bool isSpace = cp == ' ' || cp == '\t';
                bool wide = ApproximateTextMeasurer.IsWide(cp);
                float w = m.Advance(cp == '\t' ? ' ' : cp, size);
                if (isSpace)
                {
                    // A row of spaces and tabs becomes one piece, with a tab as wide as a space.
                    while (i < end && (src[i] == ' ' || src[i] == '\t')) { w += m.Advance(' ', size); i++; }
                    ref var sp = ref AddPiece();
                    sp.Kind = Space; sp.Span = si; sp.Start = start; sp.Length = i - start; sp.Width = w; sp.Size = size;
                    continue;
                }
                if (!wide)
                {
                    // Gathers characters up to a space or a wide character. A wide character skips
                    // this and stays a piece of its own, which lets lines break on either side of
                    // it.
                    while (i < end)
                    {
                        int j = i;
                        int next = TextCodepoints.Read(src, ref j);
                        if (next == ' ' || next == '\t' || ApproximateTextMeasurer.IsWide(next)) break;
                        w += m.Advance(next, size);
                        i = j + 1;
                    }
                }
                // A style change inside a word is no place to break: "wo" followed by a bold "rd"
                // gives two pieces, the second glued to the first. A space, sprite or wide
                // character before it leaves the break open.
                bool glued = !wide && _pieceCount > 0 && _pieces[_pieceCount - 1].Kind == Word && _pieces[_pieceCount - 1].Span != si
                             && !ApproximateTextMeasurer.IsWide(LastCodepoint(src, _pieces[_pieceCount - 1]));
                if (!wide && w > maxWidth && i - start > 1)
                {
                    // Too long for any line: it may break between any two characters.
                    int c = start;
                    while (c < i)
                    {
                        int cs = c;
                        int ch = TextCodepoints.Read(src, ref c);
                        c++;
                        ref var cpPiece = ref AddPiece();
                        // Glued stays false, so BreakLines may part these pieces anywhere; Place
                        // joins those that stay on one line again.
                        cpPiece.Kind = Word; cpPiece.Span = si; cpPiece.Start = cs; cpPiece.Length = c - cs; cpPiece.Size = size;
                        cpPiece.Width = m.Advance(ch, size);
                    }
                    continue;
                }
                ref var wp = ref AddPiece();
                wp.Kind = Word; wp.Glued = glued; wp.Span = si; wp.Start = start; wp.Length = i - start; wp.Width = w; wp.Size = size;
            }
        }
    }

    private static int LastCodepoint(string src, in Piece p)
    {
        int last = p.Start + p.Length - 1;
        // Steps back to the first half of a surrogate pair, as Read needs it to see the whole
        // character.
        if (last > p.Start && char.IsLowSurrogate(src[last])) last--;
        return TextCodepoints.Read(src, ref last);
    }

    private ref Line NewLine(int first)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount] = new Line { First = first, End = first };
        return ref _lines[_lineCount++];
    }

    private void BreakLines(in Settings s, float maxWidth)
    {
        _lineCount = 0;
        // A line exists from the start, so an empty text still has the height of one line.
        NewLine(0);
        float x = 0;
        bool wrapped = false;
        for (int i = 0; i < _pieceCount; i++)
        {
            ref var p = ref _pieces[i];
            if (p.Kind == Break)
            {
                CloseLine(s, i);
                NewLine(i + 1);
                x = 0;
                wrapped = false;
                continue;
            }
            ref var line = ref _lines[_lineCount - 1];
            bool empty = line.End == line.First;
            if (p.Kind == Space)
            {
                if (empty && wrapped) { line.First = i + 1; line.End = i + 1; continue; }
                // Only x advances, not the line's End or Width. A following word takes the space
                // in; otherwise it remains trailing and does not affect alignment.
                x += p.Width;
                continue;
            }
            // The piece and the pieces glued after it go together.
            float chain = p.Width;
            // Looking ahead keeps a styled word whole: at x 80 of 100, pieces of 15 and 10 wrap
            // together, though the first alone would fit.
            for (int j = i + 1; j < _pieceCount && _pieces[j].Glued; j++) chain += _pieces[j].Width;
            // A line takes at least one piece however wide it is, and a glued piece follows its
            // head, whose check already included it.
            if (!p.Glued && !empty && x + chain > maxWidth + 0.001f)
            {
                CloseLine(s, line.End);
                NewLine(i);
                x = 0;
                wrapped = true;
            }
            x += p.Width;
            // Fetched again because NewLine may have added a line or replaced the array.
            ref var cur = ref _lines[_lineCount - 1];
            cur.End = i + 1;
            cur.Width = x;
        }
        CloseLine(s, -1);
    }

    /// <summary>Finishes the last line: its height from its largest piece.</summary>
    private void CloseLine(in Settings s, int end)
    {
        ref var line = ref _lines[_lineCount - 1];
        if (end >= 0 && end < line.End) line.End = end;
        float maxSize = 0;
        for (int i = line.First; i < line.End; i++)
            if (_pieces[i].Kind != Space) maxSize = MathF.Max(maxSize, _pieces[i].Size);
        if (maxSize <= 0)
        {
            // An empty line takes the size of what was written there, or the text's own.
            maxSize = line.First < _pieceCount ? _pieces[Math.Min(line.First, _pieceCount - 1)].Size : 0;
            if (maxSize <= 0) maxSize = s.FontSize;
        }
        line.MaxSize = maxSize;
        line.Height = s.Measurer.LineHeight(maxSize) * s.LineSpacing;
    }

    private ref TextRun AddRun()
    {
        if (RunCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        // Clears what an earlier build left, so a text run cannot carry an old sprite.
        _runs[RunCount] = default;
        return ref _runs[RunCount++];
    }

    private void Place(in Settings s, float width, float height)
    {
        RunCount = 0;
        Overflows = false;
        int keep = _lineCount;
        float total = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            // The first line is kept even when it is too tall. Once a line fails, the ones after
            // it go too, even if shorter.
            if (s.Truncate && i > 0 && total + _lines[i].Height > height + 0.01f) { keep = i; Overflows = true; break; }
            total += _lines[i].Height;
        }
        float widest = 0;
        for (int i = 0; i < keep; i++) widest = MathF.Max(widest, _lines[i].Width);
        if (widest > width + 0.01f || total > height + 0.01f) Overflows = true;
        Width = widest;
        Height = total;

        var align = s.Alignment;
        // Relies on the enum's order, three columns per row: MiddleRight is 5, giving row 1 and
        // column 2.
        int vertical = (int)align / 3, horizontal = (int)align % 3;
        float top = vertical switch
        {
            0 => s.RectMax.Y,
            1 => (s.RectMin.Y + s.RectMax.Y) * 0.5f + total * 0.5f,
            _ => s.RectMin.Y + total,
        };
        for (int li = 0; li < keep; li++)
        {
            ref var line = ref _lines[li];
            float x = horizontal switch
            {
                0 => s.RectMin.X,
                1 => (s.RectMin.X + s.RectMax.X) * 0.5f - line.Width * 0.5f,
                _ => s.RectMax.X - line.Width,
            };
            // Pieces sit on one bottom line, centred in the line's height as a whole.
            float bottom = top - (line.Height + line.MaxSize) * 0.5f;
            int i = line.First;
            while (i < line.End)
            {
                ref var p = ref _pieces[i];
                var span = s.Spans[p.Span];
                ref var run = ref AddRun();
                run.Line = li;
                run.FontSize = p.Size;
                run.HasColor = span.HasColor;
                run.Color = span.Color;
                run.Bold = span.Bold || s.Bold;
                run.Position = new Vector2(x, bottom + p.Size);
                if (p.Kind == SpritePiece)
                {
                    run.Sprite = p.Sprite;
                    run.Width = p.Width;
                    x += p.Width;
                    i++;
                    continue;
                }
                int start = p.Start, endChar = p.Start + p.Length;
                float w = p.Width;
                int j = i + 1;
                // Joins pieces that follow on directly in the same span, so "big red" in one style
                // becomes one run and one draw call. A style change or sprite starts a new run.
                while (j < line.End && _pieces[j].Kind is Word or Space && _pieces[j].Span == p.Span && _pieces[j].Start == endChar)
                {
                    endChar = _pieces[j].Start + _pieces[j].Length;
                    w += _pieces[j].Width;
                    j++;
                }
                run.Text = s.Source.Substring(start, endChar - start);
                run.Width = w;
                x += w;
                i = j;
            }
            top -= line.Height;
        }
    }
}
