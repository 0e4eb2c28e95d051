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
        _label.Value = kind == HudBarKind.LevelUps
            ? "升级 " + figure.ToString(CultureInfo.InvariantCulture) + "/" + GameProgress.MaxLevel.ToString(CultureInfo.InvariantCulture)
            : "进度 " + figure.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
