using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Interface;

/// <summary>
/// The interface font: WenQuanYi Micro Hei shipped in Fonts/, loaded with ASCII and every registered
/// interface character (raylib draws only the characters it was loaded with), and loaded again when
/// texts bring new characters. Falls back to raylib's own font, with one warning, when it cannot load.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    public const string FileName = "wqy-microhei.ttf";
    private const int BaseSize = 48;
    /// <summary>Fewest seconds between two reloads, so a burst of new texts costs one.</summary>
    private const double ReloadInterval = 0.5;

    private readonly Log _log;
    private readonly string _path;
    private readonly HashSet<int> _loaded = new();
    private readonly HashSet<string> _checked = new(ReferenceEqualityComparer.Instance);
    private bool _own;
    private bool _failed;
    private int _loadedVersion = -1;
    private double _lastLoad = double.NegativeInfinity;

    public InterfaceFont(Log log, string? path = null)
    {
        _log = log;
        _path = path ?? Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        Load();
    }

    public Font Font { get; private set; }
    public RaylibTextMeasurer Measurer { get; private set; } = null!;
    /// <summary>Whether the shipped font is in use (false: raylib's default, Latin only).</summary>
    public bool IsShippedFont => _own;

    private void Load()
    {
        var codepoints = InterfaceCharacters.Codepoints();
        _loadedVersion = InterfaceCharacters.Version;
        _lastLoad = Raylib.GetTime();
        if (_failed) return;

        Font font = default;
        var defaultFont = Raylib.GetFontDefault();
        if (File.Exists(_path)) font = Raylib.LoadFontEx(_path, BaseSize, codepoints, codepoints.Length);
        // raylib hands back its default font instead of failing.
        if (font.Texture.Id == 0 || font.Texture.Id == defaultFont.Texture.Id || font.GlyphCount == 0)
        {
            _failed = true;
            _log.Warning(File.Exists(_path)
                ? $"Interface font '{_path}' could not be loaded; texts use raylib's font, which has no CJK characters."
                : $"Interface font '{_path}' is missing; texts use raylib's font, which has no CJK characters.");
            Replace(defaultFont, own: false, spacingEm: 0.1f);
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Replace(font, own: true, spacingEm: 0f);
        _loaded.Clear();
        foreach (var cp in codepoints) _loaded.Add(cp);
        _checked.Clear();
    }

    private void Replace(Font font, bool own, float spacingEm)
    {
        if (_own) Raylib.UnloadFont(Font);
        Font = font;
        _own = own;
        Measurer = new RaylibTextMeasurer(font, spacingEm);
    }

    /// <summary>Notes the characters of a text that the font lacks, for the next reload.</summary>
    public void Check(string text)
    {
        if (!_own || !_checked.Add(text)) return;
        if (_checked.Count > 4096) { _checked.Clear(); _checked.Add(text); }
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp >= 127 && !_loaded.Contains(cp))
            {
                InterfaceCharacters.Register(text);
                return;
            }
        }
    }

    /// <summary>Loads the font again when characters were registered since; true when it did.</summary>
    public bool ReloadIfNeeded()
    {
        if (!_own || InterfaceCharacters.Version == _loadedVersion) return false;
        if (Raylib.GetTime() - _lastLoad < ReloadInterval) return false;
        int before = _loaded.Count;
        Load();
        _log.Info($"Interface font reloaded with {_loaded.Count} characters (was {before}).");
        return true;
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(Font);
        _own = false;
    }
}
