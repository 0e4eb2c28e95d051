using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// A label that polls its text: before its first frame, then every frame (<see cref="UpdateRate"/> below 0)
/// or every <see cref="UpdateRate"/> seconds starting after <see cref="StartRate"/> seconds.
/// </summary>
public abstract class LabelBase : SmartScript
{
    public const string RedrawCallName = "Redraw";

    public Text? _label;
    /// <summary>Put before the produced text.</summary>
    public string _preText = "";
    private Action? _redraw;

    /// <summary>Seconds between redraws; below 0 redraws every frame.</summary>
    public virtual float UpdateRate => -1f;
    /// <summary>Seconds before the first repeated redraw.</summary>
    public virtual float StartRate => 0f;

    public abstract string GetText();

    protected override void OnStart()
    {
        Redraw();
        if (UpdateRate > 0f) InvokeRepeating(RedrawCallName, _redraw ??= Redraw, StartRate, UpdateRate);
    }

    protected override void OnUpdate()
    {
        if (UpdateRate < 0f) Redraw();
    }

    private void Redraw()
    {
        if (_label == null) return;
        var text = GetText();
        _label.Value = string.IsNullOrEmpty(_preText) ? text : _preText + text;
    }
}
