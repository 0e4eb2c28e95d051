/*
 * Copies its checked keys into two parallel arrays, so evaluation can rely on at least one key and
 * finite times that never decrease.
 */
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>A colour over 0..1, blended linearly between keys; before the first key its colour, after the last key the last one.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as (time, colour) pairs in increasing time order.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A colour gradient needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].time))
                throw new ArgumentException($"Gradient key {i} has a time that is not a finite number ({keys[i].time}).", nameof(keys));
            // Equal times pass and make a hard step: at exactly that time the earlier key's colour
            // shows, just above it the later one's.
            if (i > 0 && keys[i].time < keys[i - 1].time)
                throw new ArgumentException($"Gradient keys must be in time order: key {i} at {keys[i].time} comes after key {i - 1} at {keys[i - 1].time}.", nameof(keys));
            _times[i] = keys[i].time;
            _colors[i] = keys[i].color;
        }
    }

    /// <summary>One colour everywhere.</summary>
    public static ColorGradient Solid(Color color) => new((0f, color));

    public Color Evaluate(float t)
    {
        // NaN fails every comparison, so without its own test it would reach the blend as a NaN
        // share.
        if (float.IsNaN(t) || t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        // Needs no bounds check: t lies strictly between the first and last times, so the search
        // stops at the last key or sooner.
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way.
        return Color.Lerp(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
    }
}
