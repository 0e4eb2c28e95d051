using System.Globalization;
using Vandrel.Engine;

/// <summary>The number over a worker: how many units it carries, from its first change on.</summary>
public class GatheredText : Component
{
    private Text? _text;
    private Gatherer? _gatherer;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnStart()
    {
        _gatherer = GetComponentInParent<Gatherer>(includeInactive: true);
        if (_gatherer != null) _gatherer.OnGatheredChanged += Show;
    }

    protected override void OnDestroyed()
    {
        if (_gatherer != null) _gatherer.OnGatheredChanged -= Show;
    }

    private void Show(int gathered)
    {
        if (_text.IsAlive()) _text!.Value = Count(gathered);
    }

    private static readonly string[] Counts = BuildCounts(64);

    private static string[] BuildCounts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    // A worker's count changes several times a second: the usual numbers are made once.
    private static string Count(int value) =>
        (uint)value < (uint)Counts.Length ? Counts[value] : value.ToString(CultureInfo.InvariantCulture);
}
