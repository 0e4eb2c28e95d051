using Kestrow.Common;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>A row of <see cref="Dot"/>s below it that shows a trackable number: the first that many dots filled.</summary>
public abstract class DotView : SmartScript
{
    public Dot[] _dots = Array.Empty<Dot>();
    private TrackableValue<int>? _bound;
    private Action<int>? _redraw;

    public abstract TrackableValue<int>? Trackable { get; }

    protected override void OnEnabled()
    {
        _dots = ChildrenGets<Dot>();
        _bound = Trackable;
        if (_bound == null) return;
        _bound.Changed += _redraw ??= Redraw;
        Redraw(_bound.Value);
    }

    protected override void OnDisabled()
    {
        if (_bound != null && _redraw != null) _bound.Changed -= _redraw;
    }

    /// <summary>Every dot empty, then the first <paramref name="count"/> filled (as many as there are).</summary>
    private void Redraw(int count)
    {
        for (int i = 0; i < _dots.Length; i++) _dots[i].IsFilled = false;
        int filled = Math.Min(count, _dots.Length);
        for (int i = 0; i < filled; i++) _dots[i].IsFilled = true;
    }
}

/// <summary>A dot row bound to a value handed over by code (set <see cref="Source"/> before it is enabled).</summary>
public class TrackableDotView : DotView
{
    public TrackableValue<int>? Source;

    public override TrackableValue<int>? Trackable => Source;
}
