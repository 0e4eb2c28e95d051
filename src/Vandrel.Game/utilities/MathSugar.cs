/*
 * Small stateless helpers for gameplay code, nearly all extension methods, so they chain on
 * numbers, vectors and transforms. The float and Vector3 versions hold the arithmetic; overloads
 * taking a Transform read its Position and pass on to them. Range tests and nearest-of searches
 * compare squared distances, which order the same way as real ones and need no square root.
 * Searches and averages over lists call RequireAny first, so an empty list raises an
 * ArgumentException. Only the LookAtOnlyY pair changes what it is given; the rest just return a
 * value.
 */
using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Clamps, limits, distances, range tests, closest-of searches, averages and flat look-at.</summary>
public static class MathSugar
{
    /// <summary>
    /// The lower bound is tested first and the bounds are not checked against each other, unlike
    /// Math.Clamp, which throws when they are reversed. Keep min &lt;= max: with min 10 and max 0,
    /// 5 gives 10 but 12 gives 0. A NaN value fails both tests and comes back as NaN.
    /// </summary>
    public static float Clamp(this float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(this int value, int min, int max) => value < min ? min : value > max ? max : value;
    /// <summary>
    /// X is the lower bound and Y the upper.
    /// </summary>
    public static float Clamp(this float value, Vector2 v) => value.Clamp(v.X, v.Y);

    /// <summary>
    /// The range has to be zero or more, since a negative one would swap the two bounds.
    /// </summary>
    public static float SignedClamp(this float value, float range) => value.Clamp(-range, range);

    /// <summary>
    /// Each axis is limited on its own, so the direction can change: (10, 1, 0) with range (2, 2,
    /// 2) becomes (2, 1, 0).
    /// </summary>
    public static Vector3 SignedClamp(this Vector3 value, Vector3 range) =>
        new(value.X.SignedClamp(range.X), value.Y.SignedClamp(range.Y), value.Z.SignedClamp(range.Z));

    public static Vector2 SignedClamp(this Vector2 value, Vector2 range) =>
        new(value.X.SignedClamp(range.X), value.Y.SignedClamp(range.Y));

    public static float LimitMax(this float value, float max) => MathF.Min(value, max);
    public static int LimitMax(this int value, int max) => Math.Min(value, max);
    public static float LimitMin(this float value, float min) => MathF.Max(value, min);
    public static int LimitMin(this int value, int min) => Math.Max(value, min);

    public static float Abs(this float value) => MathF.Abs(value);

    /// <summary>
    /// The larger component, not the length.
    /// </summary>
    public static float Max(this Vector2 v) => MathF.Max(v.X, v.Y);

    /// <summary>
    /// Both ends count as inside. The ends must come in ascending order: with a above b the result
    /// is false for every i.
    /// </summary>
    public static bool Between(this float i, float a, float b) => a <= i && i <= b;
    public static bool Between(this int i, int a, int b) => a <= i && i <= b;

    /// <summary>hi + (hi − lo) × factor, with hi and lo the larger and smaller of the two ends.</summary>
    public static float FactorRange(float factor, float min, float max)
    {
        // Sorting the ends lets callers pass them either way round. For 2 and 6, factor 0 gives 6,
        // 0.5 gives 8 and -1 gives 2.
        float hi = MathF.Max(min, max), lo = MathF.Min(min, max);
        return hi + (hi - lo) * factor;
    }

    public static Vector3 SetY(this Vector3 v, float value) => new(v.X, value, v.Z);

    public static float DistanceTo(this Vector3 from, Vector3 to) => Vector3.Distance(from, to);
    public static float DistanceTo(this Transform from, Transform to) => Vector3.Distance(from.Position, to.Position);

    /// <summary>Distance to the facade's player; a missing player is an error naming the caller.</summary>
    public static float DistanceToPlayer(this Transform t)
    {
        var player = CommonGameplayFacade._player ?? throw new InvalidOperationException($"DistanceToPlayer from '{t.Entity.Name}': the scene has no Player.");
        return Vector3.Distance(t.Position, player.Transform.Position);
    }

    /// <summary>Squared distance below <paramref name="d"/>² (strict).</summary>
    public static bool InRange(this Vector3 from, Vector3 to, float d) => Vector3.DistanceSquared(from, to) < d * d;
    /// <summary>
    /// A point exactly d away is outside, so d = 0 is false even for the same position. Squaring
    /// drops the sign of d: -3 acts like 3.
    /// </summary>
    public static bool InRange(this Transform from, Transform to, float d) => from.Position.InRange(to.Position, d);
    public static bool InRange(this Transform from, Vector3 to, float d) => from.Position.InRange(to, d);

    /// <summary>
    /// Flattening both points to height 0 leaves the horizontal distance: (0, 0, 0) and (3, 50, 4)
    /// are 5 apart, in range for 6 but not for 5.
    /// </summary>
    public static bool InRangeIgnoreY(this Vector3 from, Vector3 to, float d) => from.SetY(0).InRange(to.SetY(0), d);
    public static bool InRangeIgnoreY(this Transform from, Transform to, float d) => from.Position.InRangeIgnoreY(to.Position, d);
    public static bool InRangeIgnoreY(this Transform from, Vector3 to, float d) => from.Position.InRangeIgnoreY(to, d);

    /// <summary>The transform nearest to <paramref name="from"/>; ties keep the earlier one.</summary>
    public static Transform Closest(this Vector3 from, IReadOnlyList<Transform> to)
    {
        // Must run before the first element is read, or an empty list would fail with an index
        // error instead.
        RequireAny(to.Count, "Closest");
        var best = to[0];
        float bestD = Vector3.DistanceSquared(from, best.Position);
        for (int i = 1; i < to.Count; i++)
        {
            float d = Vector3.DistanceSquared(from, to[i].Position);
            if (d < bestD) { bestD = d; best = to[i]; }
        }
        return best;
    }

    public static Transform Closest(this Transform from, IReadOnlyList<Transform> to) => from.Position.Closest(to);

    /// <summary>The component nearest to <paramref name="from"/>; ties keep the earlier one.</summary>
    public static T Closest<T>(this Vector3 from, IReadOnlyList<T> to) where T : Component
    {
        RequireAny(to.Count, "Closest");
        var best = to[0];
        float bestD = Vector3.DistanceSquared(from, best.Transform.Position);
        for (int i = 1; i < to.Count; i++)
        {
            float d = Vector3.DistanceSquared(from, to[i].Transform.Position);
            if (d < bestD) { bestD = d; best = to[i]; }
        }
        return best;
    }

    public static T Closest<T>(this Transform from, IReadOnlyList<T> to) where T : Component => from.Position.Closest(to);

    /// <summary>
    /// For sequences without a count or index: one pass, with emptiness noticed only at the end,
    /// when best is still null. Ties keep the earlier item.
    /// </summary>
    public static T Closest<T>(this Vector3 from, IEnumerable<T> to) where T : Component
    {
        T? best = null;
        float bestD = float.MaxValue;
        foreach (var c in to)
        {
            float d = Vector3.DistanceSquared(from, c.Transform.Position);
            if (best == null || d < bestD) { bestD = d; best = c; }
        }
        return best ?? throw new ArgumentException("Closest needs a non-empty collection.", nameof(to));
    }

    public static T Closest<T>(this Transform from, IEnumerable<T> to) where T : Component => from.Position.Closest(to);

    /// <summary>Among present colliders whose entity carries a <typeparamref name="T"/>, that component of the nearest; null when none qualifies.</summary>
    public static T? ClosestOfType<T>(this Vector3 from, IReadOnlyList<Collider?> colliders) where T : class
    {
        // An empty list throws, while a filled list without a match returns null; callers have to
        // expect both.
        RequireAny(colliders.Count, "ClosestOfType");
        T? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive()) continue;
            var t = c!.Entity.GetComponent<T>();
            if (t == null) continue;
            // Measured to the collider's transform position, not to the nearest point of its
            // surface.
            float d = Vector3.DistanceSquared(from, c.Transform.Position);
            // The null test accepts the first match whatever its distance, even an infinite one.
            if (best == null || d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    public static T? ClosestOfType<T>(this Transform from, IReadOnlyList<Collider?> colliders) where T : class => from.Position.ClosestOfType<T>(colliders);

    public static Vector3 AveragePosition(this IReadOnlyList<Transform> transforms)
    {
        // Guards the division below, which would give NaN components for a count of 0.
        RequireAny(transforms.Count, "AveragePosition");
        var sum = Vector3.Zero;
        for (int i = 0; i < transforms.Count; i++) sum += transforms[i].Position;
        return sum / transforms.Count;
    }

    public static Vector3 Average(this IReadOnlyList<Vector3> vectors)
    {
        RequireAny(vectors.Count, "Average");
        var sum = Vector3.Zero;
        for (int i = 0; i < vectors.Count; i++) sum += vectors[i];
        return sum / vectors.Count;
    }

    /// <summary><paramref name="t"/>'s forward turned by the Euler angles <paramref name="angle"/> (degrees).</summary>
    public static Vector3 AngleToVector(Vector3 angle, Transform t) => Vector3.Transform(t.Forward, MathUtil.FromEuler(angle));

    /// <summary>The counter-clockwise angle in degrees, in [0, 360), from <paramref name="p1"/> to <paramref name="p2"/> as seen from <paramref name="o"/>.</summary>
    public static float Angle360(Vector2 p1, Vector2 p2, Vector2 o = default)
    {
        var a = p1 - o;
        var b = p2 - o;
        // Normalizing a zero vector gives NaN, so a point equal to o stays zero; Atan2(0, 0) is 0,
        // which makes it count as lying along +X.
        if (a != Vector2.Zero) a = Vector2.Normalize(a);
        if (b != Vector2.Zero) b = Vector2.Normalize(b);
        float deg = (MathF.Atan2(b.Y, b.X) - MathF.Atan2(a.Y, a.X)) * MathUtil.Rad2Deg;
        // The remainder keeps the sign of the dividend, so a clockwise turn is still negative
        // here: from (0, 1) to (1, 0) is 0 - 90 = -90, which the next step lifts to 270.
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // A tiny negative angle such as -0.000001 rounds to exactly 360 when 360 is added; folding
        // it to 0 keeps the upper end exclusive.
        if (deg >= 360f) deg = 0f;
        return deg;
    }

    /// <summary>Turns <paramref name="origin"/> to face <paramref name="target"/> at its own height, then adds <paramref name="offsetY"/> degrees of yaw.</summary>
    public static void LookAtOnlyY(this Transform origin, Transform target, float offsetY = 0f)
    {
        // Giving the target the origin's height keeps the look direction level, so the origin does
        // not pitch up or down. The yaw offset is added to the angles this call leaves, so it has
        // to come first.
        origin.LookAt(target.Position.SetY(origin.Position.Y));
        if (offsetY == 0f) return;
        var e = origin.EulerAngles;
        origin.EulerAngles = new Vector3(e.X, e.Y + offsetY, e.Z);
    }

    /// <summary>Turns <paramref name="origin"/> to face <paramref name="point"/> at its own height, with <paramref name="axis"/> as up when given.</summary>
    public static void LookAtOnlyY(this Transform origin, Vector3 point, Vector3? axis = null)
    {
        var flat = point.SetY(origin.Position.Y);
        if (axis.HasValue) origin.LookAt(flat, axis.Value);
        else origin.LookAt(flat);
    }

    private static void RequireAny(int count, string what)
    {
        if (count == 0) throw new ArgumentException($"{what} needs a non-empty collection.");
    }
}
