using System.Numerics;

namespace Vandrel.Engine;

/// <summary>One key of a <see cref="Vector3Curve"/>: a value at a normalised time (0 = clip start, 1 = clip end).</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value);

/// <summary>
/// A 3D value over normalised time, interpolated between keys (linearly, or eased in and out at
/// every key when <see cref="Smooth"/>). Before the first key it holds the first value, after the
/// last key the last value.
/// </summary>
public sealed class Vector3Curve
{
    private readonly Vector3Key[] _keys;

    /// <summary>Keys must be given in increasing time order.</summary>
    public Vector3Curve(params Vector3Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time))
                throw new ArgumentException($"Curve key {i} has a time that is not a finite number ({keys[i].Time}).", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Curve keys must be in time order: key {i} at {keys[i].Time} comes after key {i - 1} at {keys[i - 1].Time}.", nameof(keys));
        }
        _keys = (Vector3Key[])keys.Clone();
    }

    public bool Smooth { get; init; }
    public ReadOnlySpan<Vector3Key> Keys => _keys;

    /// <summary>A curve from (time, x, y, z) quadruples, for compact authoring.</summary>
    public static Vector3Curve FromValues(params float[] timeXyz)
    {
        ArgumentNullException.ThrowIfNull(timeXyz);
        if (timeXyz.Length == 0 || timeXyz.Length % 4 != 0)
            throw new ArgumentException($"Curve values come in groups of four (time, x, y, z); got {timeXyz.Length} numbers.", nameof(timeXyz));
        var keys = new Vector3Key[timeXyz.Length / 4];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = new Vector3Key(timeXyz[i * 4], new Vector3(timeXyz[i * 4 + 1], timeXyz[i * 4 + 2], timeXyz[i * 4 + 3]));
        return new Vector3Curve(keys);
    }

    public Vector3 Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float t = span <= 0f ? 1f : (time - a.Time) / span;
        if (Smooth) t = t * t * (3f - 2f * t);
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}
