using System.Numerics;

namespace Kestrow.Utilities;

/// <summary>A curve over 0..1 evaluated for a value in an input range (whose ends may come in either order), times a factor.</summary>
public class RangeCurve
{
    public float factor;
    public KCurve curve = KCurve.Linear();
    public Vector2 range;

    public float Min => MathF.Min(range.X, range.Y);
    public float Max => MathF.Max(range.X, range.Y);

    public float Compute(float value)
    {
        float min = Min, max = Max;
        float t = value < min ? 0f : value > max ? 1f : max == min ? 1f : (value - min) / (max - min);
        return factor * curve.Evaluate(t);
    }
}
