using System.Numerics;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>
/// Colliders described independently of the engine (from the placement the test chose) with signed
/// distance functions, so query results can be checked without the engine's own shape code.
/// </summary>
internal sealed class ReferenceShape
{
    public enum Kind { Sphere, Box, Capsule }

    public Kind ShapeKind;
    public Vector3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Half;
    public float Radius;
    public Vector3 P0, P1;

    /// <summary>Signed distance: negative inside.</summary>
    public float Distance(Vector3 p)
    {
        switch (ShapeKind)
        {
            case Kind.Sphere:
                return Vector3.Distance(p, Center) - Radius;
            case Kind.Box:
            {
                var l = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
                var q = Vector3.Abs(l) - Half;
                float outside = Vector3.Max(q, Vector3.Zero).Length();
                float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                return outside + inside;
            }
            default:
            {
                var ab = P1 - P0;
                float l2 = ab.LengthSquared();
                float t = l2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - P0, ab) / l2, 0f, 1f);
                return Vector3.Distance(p, P0 + ab * t) - Radius;
            }
        }
    }

    /// <summary>Smallest signed distance over a turned box: the box and the shape overlap when it is at most 0.</summary>
    /// <remarks>The signed distance of a convex shape is convex, so nested golden-section searches find the minimum.</remarks>
    public float MinDistanceOverBox(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        return GoldenMin(x => GoldenMin(y => GoldenMin(z => Distance(center + ax * x + ay * y + az * z), -half.Z, half.Z), -half.Y, half.Y), -half.X, half.X);
    }

    private static float GoldenMin(Func<float, float> f, float lo, float hi)
    {
        if (hi - lo < 1e-9f) return f(lo);
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = f(x1), f2 = f(x2);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = f(x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = f(x2); }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(f(lo), f(hi)));
    }

    public enum TraceResult { Miss, Hit, Unclear }

    /// <summary>Sphere tracing along a unit direction. Rays that start inside miss; near-touching cases are unclear.</summary>
    public TraceResult Trace(Vector3 o, Vector3 d, float maxT, float eps, out float t)
    {
        t = 0f;
        float start = Distance(o);
        if (MathF.Abs(start) < eps) return TraceResult.Unclear;
        if (start < 0f) return TraceResult.Miss;
        float closest = float.MaxValue;
        float firstNear = -1f;
        for (int i = 0; i < 200000; i++)
        {
            float s = Distance(o + d * t);
            if (s < eps && firstNear < 0f) firstNear = t;
            if (s < 1e-5f)
            {
                // A long skim along the surface before the hit: where it first touches is unclear.
                if (t - firstNear > 0.05f || MathF.Abs(t - maxT) < eps) return TraceResult.Unclear;
                return t <= maxT ? TraceResult.Hit : TraceResult.Miss;
            }
            closest = MathF.Min(closest, s);
            t += s;
            if (t > maxT + eps || t > 1e4f) return closest < eps ? TraceResult.Unclear : TraceResult.Miss;
        }
        return TraceResult.Unclear;
    }
}
