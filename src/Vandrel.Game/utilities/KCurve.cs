using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>A curve through keys (time, value), linear between keys and flat beyond the ends; an animation or easing curve.</summary>
public sealed class KCurve
{
    private readonly (float Time, float Value)[] _keys;

    public KCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Curve keys must be in time order: key {i} at {keys[i].Time} comes after {keys[i - 1].Time}.", nameof(keys));
        _keys = (ValueTuple<float, float>[])keys.Clone();
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static KCurve Linear() => new((0f, 0f), (1f, 1f));

    public static KCurve Constant(float value) => new((0f, value));

    public int KeyCount => _keys.Length;

    /// <summary>
    /// The same shape as the tween engine's curve (for tween easing): each key's tangents are the slopes
    /// of its two segments, so the Hermite segments stay straight. A key at the time of the one before it
    /// (a step) replaces that key's value.
    /// </summary>
    public AnimationCurve ToAnimationCurve()
    {
        var curve = new AnimationCurve();
        var k = _keys;
        int i = 0;
        while (i < k.Length)
        {
            int last = i;
            while (last + 1 < k.Length && k[last + 1].Time == k[i].Time) last++;
            float inSlope = i > 0 ? Slope(k[i - 1], k[last]) : 0f;
            float outSlope = last + 1 < k.Length ? Slope(k[last], k[last + 1]) : 0f;
            curve.AddKey(new Keyframe(k[i].Time, k[last].Value, inSlope, outSlope));
            i = last + 1;
        }
        return curve;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].Time) continue;
            var (t0, v0) = k[i - 1];
            var (t1, v1) = k[i];
            float span = t1 - t0;
            return span <= 0 ? v1 : v0 + (v1 - v0) * ((time - t0) / span);
        }
        return k[^1].Value;
    }
}
