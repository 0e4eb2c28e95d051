namespace Vandrel.Desktop.Host;

/// <summary>
/// Measures the engine's update time per frame for the run report: the mean exactly, percentiles from a
/// histogram of fixed size. Keeping every frame's time instead made a list that doubled now and then
/// all through a long session (a copy of 32 KB after about a minute of play, 128 KB after four, on the
/// large object heap from there on), in frames that otherwise allocated nothing. The histogram's
/// buckets are a 1024th of an octave wide, so a percentile is within 0.07 % of the frame time it
/// stands for, and no time is left out however long the session runs.
/// </summary>
public sealed class FrameTimer
{
    /// <summary>Buckets per doubling of the time.</summary>
    private const int PerOctave = 1024;
    /// <summary>The smallest time told apart (a tenth of a microsecond); anything below counts as this.</summary>
    private const double Floor = 1e-4;
    /// <summary>Octaves above <see cref="Floor"/>: up to about 107 s; anything longer counts in the last bucket.</summary>
    private const int Octaves = 30;

    private readonly int[] _counts = new int[PerOctave * Octaves];
    private long _count;
    private double _sum;
    private double _min = double.MaxValue, _max = double.MinValue;

    /// <summary>Records one frame's update time (a time that is not a number is left out).</summary>
    public void Add(double milliseconds)
    {
        if (double.IsNaN(milliseconds)) return;
        _counts[BucketOf(milliseconds)]++;
        _count++;
        _sum += milliseconds;
        if (milliseconds < _min) _min = milliseconds;
        if (milliseconds > _max) _max = milliseconds;
    }

    /// <summary>The frames recorded.</summary>
    public long Count => _count;

    public double Mean => _count == 0 ? 0 : _sum / _count;

    /// <summary>
    /// The time <paramref name="p"/> % of the frames took at most (the frame at rank ⌈p × count / 100⌉):
    /// the upper edge of its bucket, kept within the shortest and longest time recorded.
    /// </summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * _count), 1, _count);
        long seen = 0;
        for (int b = 0; b < _counts.Length; b++)
        {
            seen += _counts[b];
            // The last bucket holds everything past the top: its frames are told by the longest.
            if (seen >= rank) return b == _counts.Length - 1 ? _max : Math.Clamp(UpperEdge(b), _min, _max);
        }
        return _max;
    }

    private static int BucketOf(double ms)
    {
        if (!(ms > Floor)) return 0;
        double at = Math.Log2(ms / Floor) * PerOctave;
        return at >= PerOctave * Octaves - 1 ? PerOctave * Octaves - 1 : (int)at;
    }

    private static double UpperEdge(int bucket) => Floor * Math.Pow(2, (bucket + 1) / (double)PerOctave);
}
