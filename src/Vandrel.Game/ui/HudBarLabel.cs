using System.Globalization;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>What a HUD bar's label counts.</summary>
public enum HudBarKind
{
    /// <summary>In-level level-ups reached of all of them ("升级 2/4").</summary>
    LevelUps,
    /// <summary>The level's XP target reached, in percent ("进度 45%").</summary>
    Finish,
}

/// <summary>Names one of the HUD's two bars and shows where it stands; the text is rebuilt only when the figure changes.</summary>
public class HudBarLabel : Component
{
    public Text? _label;
    public HudBarKind kind;

    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        var progress = CommonGameplayFacade._gameProgress;
        if (_label == null || progress == null) return;
        int figure = kind == HudBarKind.LevelUps
            ? progress.level
            : progress.needToFinish > 0f ? (int)MathF.Floor(Math.Clamp(progress.totalXP / progress.needToFinish, 0f, 1f) * 100f) : 0;
        if (figure == _shown) return;
        _shown = figure;
        // Written into the text's own strings: a level-up during play makes none.
        Span<char> chars = stackalloc char[32];
        int n = kind == HudBarKind.LevelUps ? Write(chars, "升级 ", figure, '/', GameProgress.MaxLevel) : Write(chars, "进度 ", figure, '%', null);
        _label.SetValue(chars[..n]);
    }

    /// <summary>Writes <paramref name="prefix"/>, the figure, <paramref name="mark"/> and the optional total; returns the length.</summary>
    private static int Write(Span<char> chars, string prefix, int figure, char mark, int? total)
    {
        prefix.CopyTo(chars);
        int n = prefix.Length;
        figure.TryFormat(chars[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        chars[n++] = mark;
        if (total is int t)
        {
            t.TryFormat(chars[n..], out w, default, CultureInfo.InvariantCulture);
            n += w;
        }
        return n;
    }
}
