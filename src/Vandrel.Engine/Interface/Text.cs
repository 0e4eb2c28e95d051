using System.Numerics;
using System.Runtime.InteropServices;
using SpriteAsset = Vandrel.Engine.Sprite;

namespace Vandrel.Engine;

/// <summary>Where lines sit in a text's rectangle: top, middle or bottom × left, centre or right.</summary>
public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn beyond the rectangle.</summary>
    Overflow,
    /// <summary>Lines that do not fit below the first are dropped.</summary>
    Truncate,
}

/// <summary>
/// A label: its value, parsed for rich-text tags (colour, bold, size, inline sprites, see
/// <see cref="RichTextParser"/>), wrapped and aligned inside its element. The layout is cached and
/// rebuilt only when the value, a setting, the rectangle or the measurer changes.
/// </summary>
/// <remarks>Texts do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set, so
/// labels over the game do not count as interface under the pointer.</remarks>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 36f;
    // Room for a short text's spans from the start: texts made ahead (damage numbers, labels in a
    // stock) then allocate nothing when they are first shown.
    private readonly List<TextSpan> _spans = new(4);
    /// <summary>One parser for every text of the thread: a parse runs to its end before the next starts.</summary>
    [ThreadStatic] private static RichTextParser? _sharedParser;
    private readonly TextLayout _layout = new();
    private TextLayout? _unwrapped;
    private readonly Func<TextSpan, SpriteAsset?> _resolver;
    private string? _warnedFor;
    // Strings of this text's own, one per length, that SetValue rewrites in place.
    private string?[]? _owned;
    private const int MaxOwnedLength = 32;
    private bool _valueOwned;
    private string? _copy;

    // What the cached spans and layout were built from.
    private string? _parsedValue;
    private string _display = "";
    private ITextTranslator? _parsedTranslator;
    private int _parsedTranslation = -1;
    private bool _parsedRich;
    private bool _layoutValid;
    private float _kFontSize, _kMin, _kSpacing;
    private Vector2 _kMin2, _kMax2;
    private bool _kWrap, _kAuto, _kBold;
    private TextOverflow _kOverflow;
    private TextAlignment _kAlign;
    private ITextMeasurer? _kMeasurer;
    private int _kSpriteVersion;
    private string[]? _kInline;

    public Text()
    {
        RaycastTarget = false;
        _resolver = ResolveSprite;
    }

    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    /// <summary>Read tags; off shows the value as written.</summary>
    public bool RichText = true;
    /// <summary>Wrap lines at the rectangle's width (a rectangle of no width never wraps).</summary>
    public bool Wrap = true;
    public TextOverflow Overflow = TextOverflow.Overflow;
    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoSize;
    public float MinFontSize = 10f;
    /// <summary>Multiplies the measurer's line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>The whole text bold.</summary>
    public bool Bold;
    /// <summary>Sprite names for <c>&lt;sprite=N&gt;</c> of this text; null uses the library's inline list.</summary>
    public string[]? InlineSprites;

    /// <summary>The text shown.</summary>
    public string Value
    {
        // A reader of characters set through SetValue gets a copy of them (made once per change), never the
        // string the next change rewrites.
        get => _valueOwned ? _copy ??= new string(_value.AsSpan()) : _value;
        set
        {
            _value = value ?? "";
            _valueOwned = false;
            _copy = null;
        }
    }

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string per change: a counter ticking every frame
    /// writes into a string the text keeps for each length (up to 32 characters; longer ones are copied), which
    /// its layout's runs may share until the next change.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_value)) return;
        if (chars.Length == 0 || chars.Length > MaxOwnedLength)
        {
            Value = chars.Length == 0 ? "" : new string(chars);
            return;
        }
        _owned ??= new string?[MaxOwnedLength + 1];
        var own = _owned[chars.Length] ??= new string('\0', chars.Length);
        chars.CopyTo(MemoryMarshal.AsMemory(own.AsMemory()).Span);
        _value = own;
        _valueOwned = true;
        _copy = null;
        // The same string may now hold other characters: what was built from it is built again.
        _parsedValue = null;
        _warnedFor = null;
    }

    /// <summary>What is shown: <see cref="Value"/> in the player's language (see <see cref="UiSystem.Translator"/>).</summary>
    public string DisplayValue
    {
        get
        {
            EnsureParsed();
            return _display;
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Font size of the text on '{Entity?.Name}' must be positive.");
            _fontSize = value;
        }
    }

    /// <summary>The spans of the current value.</summary>
    public IReadOnlyList<TextSpan> Spans { get { EnsureParsed(); return _spans; } }

    /// <summary>The layout in the element's current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            if (UiLayout.TryResolve(Entity, out var node)) return EnsureLayout(node.RectMin, node.RectMax);
            var rect = Rect;
            var size = rect?.SizeDelta ?? Vector2.Zero;
            var pivot = rect?.Pivot ?? new Vector2(0.5f);
            return EnsureLayout(-pivot * size, (Vector2.One - pivot) * size);
        }
    }

    /// <summary>Width of the text on one line, without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            _unwrapped ??= new TextLayout();
            _unwrapped.Build(Settings(Vector2.Zero, Vector2.Zero, wrap: false));
            return _unwrapped.Width;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout.Height;

    private void EnsureParsed()
    {
        var translator = UiSystem.For(World).Translator;
        int translation = translator?.Version ?? -1;
        if (ReferenceEquals(_parsedValue, _value) && _parsedRich == RichText && ReferenceEquals(_parsedTranslator, translator)
            && _parsedTranslation == translation) return;
        _display = translator?.Translate(_value) ?? _value;
        (_sharedParser ??= new RichTextParser()).Parse(_display, RichText, _spans);
        _parsedValue = _value;
        _parsedTranslator = translator;
        _parsedTranslation = translation;
        _parsedRich = RichText;
        _layoutValid = false;
    }

    internal TextLayout EnsureLayout(Vector2 rectMin, Vector2 rectMax)
    {
        EnsureParsed();
        var measurer = UiSystem.For(World).TextMeasurer;
        int spriteVersion = UiSystem.For(World).Sprites.Version;
        if (_layoutValid && _kFontSize == _fontSize && _kMin == MinFontSize && _kSpacing == LineSpacing && _kMin2 == rectMin &&
            _kMax2 == rectMax && _kWrap == Wrap && _kAuto == AutoSize && _kBold == Bold && _kOverflow == Overflow &&
            _kAlign == Alignment && ReferenceEquals(_kMeasurer, measurer) && _kSpriteVersion == spriteVersion &&
            ReferenceEquals(_kInline, InlineSprites))
            return _layout;

        _layout.Build(Settings(rectMin, rectMax, Wrap));
        _layoutValid = true;
        _kFontSize = _fontSize; _kMin = MinFontSize; _kSpacing = LineSpacing; _kMin2 = rectMin; _kMax2 = rectMax;
        _kWrap = Wrap; _kAuto = AutoSize; _kBold = Bold; _kOverflow = Overflow; _kAlign = Alignment;
        _kMeasurer = measurer; _kSpriteVersion = spriteVersion; _kInline = InlineSprites;
        return _layout;
    }

    private TextLayout.Settings Settings(Vector2 rectMin, Vector2 rectMax, bool wrap)
    {
        EnsureParsed();
        return new TextLayout.Settings
        {
            Source = _display,
            Spans = _spans,
            Measurer = UiSystem.For(World).TextMeasurer,
            FontSize = _fontSize,
            MinFontSize = MathF.Min(MathF.Max(1f, MinFontSize), _fontSize),
            LineSpacing = LineSpacing > 0 ? LineSpacing : 1f,
            AutoSize = AutoSize,
            Wrap = wrap,
            Truncate = Overflow == TextOverflow.Truncate,
            Bold = Bold,
            Alignment = Alignment,
            RectMin = rectMin,
            RectMax = rectMax,
            ResolveSprite = _resolver,
        };
    }

    private SpriteAsset? ResolveSprite(TextSpan span)
    {
        var lib = UiSystem.For(World).Sprites;
        string? name = span.SpriteName;
        if (name == null)
            name = InlineSprites != null ? ((uint)span.SpriteIndex < (uint)InlineSprites.Length ? InlineSprites[span.SpriteIndex] : null)
                                         : lib.InlineSpriteName(span.SpriteIndex);
        var sprite = lib.Find(name);
        if (sprite == null && !ReferenceEquals(_warnedFor, _value))
        {
            _warnedFor = _value;
            string what = span.SpriteName != null ? $"sprite '{span.SpriteName}'" : $"inline sprite {span.SpriteIndex}";
            World.Log.Warning($"Text on '{Entity.Name}' shows {what}, which is not registered; it is left out of \"{_value}\".");
        }
        return sprite;
    }

    internal override void Populate(UiDrawList list, in UiNode node, Color color)
    {
        var layout = EnsureLayout(node.RectMin, node.RectMax);
        if (layout.RunCount == 0) return;
        ref readonly var m = ref node.ToScreen;
        float pixelsPerUnit = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var runs = layout.Runs;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            if (run.Sprite != null)
            {
                // Inline sprites keep their own colours; only the fade reaches them.
                var spriteColor = new Color(1, 1, 1, color.A);
                list.AddQuad(run.Sprite, null, m, new Vector2(run.Position.X, run.Position.Y - run.FontSize),
                    new Vector2(run.Position.X + run.Width, run.Position.Y), Vector2.Zero, Vector2.One, spriteColor);
                continue;
            }
            var c = run.HasColor ? new Color(run.Color.R * Tint.R, run.Color.G * Tint.G, run.Color.B * Tint.B, run.Color.A * color.A) : color;
            list.AddText(run.Text!, Vector2.Transform(run.Position, m), run.FontSize * pixelsPerUnit, rotation, c, run.Bold);
        }
    }
}
