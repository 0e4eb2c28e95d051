namespace Vandrel.Desktop.Host;

/// <summary>Measures the engine's update time per frame for the run report.</summary>
public sealed class FrameTimer
{
    private readonly List<float> _ms = new(4096);

    /// <summary>Records one frame's update time.</summary>
    public void Add(double milliseconds)
    {
        if (_ms.Count < 2_000_000) _ms.Add((float)milliseconds);
    }

    public int Count => _ms.Count;

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average(x => (double)x);

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }
}
