/*
 * Answers contact and cast questions about pairs of world shapes, mostly by reducing them to
 * distances: a sphere is a point with a radius, a capsule is the segment P0-P1 with a radius, and
 * a box is worked on in its own frame as the range -Half to Half. The entry methods switch on the
 * shape kind and pass the pair to private tests built on the closest-point helpers; two boxes use
 * separating axes instead. Nothing is stored between calls. Cast directions must have unit length,
 * and out values mean something only when the method returns true.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Exact tests between world shapes: overlap, penetration for resolving contacts, rays and sphere casts.</summary>
/// <remarks>Touching counts as overlapping. Casts that start inside a shape do not report it.</remarks>
internal static class Narrowphase
{
    /// <summary>
    /// A squared length, so segments shorter than about 1e-6 units count as points. RayCapsule also
    /// holds the squared sideways part of its direction against it.
    /// </summary>
    private const float Tiny = 1e-12f;

    // ------------------------------------------------------------------ points and segments

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Coinciding ends would make the division below 0 / 0, so a very short segment is answered
        // with its first end.
        if (l2 < Tiny) return a;
        // Projects p onto the line and holds the result between the ends. With a = (0,0,0), b =
        // (4,0,0) and p = (6,1,0) this is 24 / 16 = 1.5, clamped to 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    public static float PointSegmentDistanceSq(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Closest points of two segments and their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= Tiny)
        {
            s = 0f;
            // The first segment is a point here, so only t is free, and projecting that point onto
            // the second segment gives f / e.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Equals a * e times the squared sine of the angle between the segments, so it
                // falls to zero as they become parallel; the test below is therefore relative to a
                // * e.
                float denom = a * e - b * b;
                // Nearly parallel segments: any s works as a start, the clamps below settle it.
                s = denom > 1e-7f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the s just chosen. If it leaves 0..1 it is pinned to that end,
                // and s must be solved again for the pinned point, or the two points would no
                // longer be the closest pair.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Zero when p is in or on the box, because clamping then leaves the local point unchanged. The
    /// result serves as a world distance, which relies on ToBoxLocal keeping lengths.
    /// </summary>
    public static float PointBoxDistanceSq(Vector3 p, in Shape box)
    {
        var l = box.ToBoxLocal(p);
        var q = Vector3.Clamp(l, -box.Half, box.Half);
        return Vector3.DistanceSquared(l, q);
    }

    /// <summary>Squared distance from a segment to a box and the segment parameter where it is reached.</summary>
    /// <remarks>The squared distance to a convex set is convex along the segment, so a golden-section search finds its minimum.</remarks>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in Shape box, out float tBest)
    {
        var la = box.ToBoxLocal(a);
        var dir = box.ToBoxLocal(b) - la;
        var h = box.Half;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        // Two probes at about 0.382 and 0.618 of the range. With this ratio the surviving probe
        // lands where the next round needs it, so each round measures only one new distance.
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = LocalBoxDistSq(la + dir * x1, h), f2 = LocalBoxDistSq(la + dir * x2, h);
        // Each round keeps 0.618 of the range, so 40 rounds leave about 4e-9 of the segment, finer
        // than a float resolves near 1.
        for (int i = 0; i < 40; i++)
        {
            // On a convex curve, a left probe no higher than the right one means a minimum lies at
            // or before x2, so the part beyond x2 can go.
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = LocalBoxDistSq(la + dir * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = LocalBoxDistSq(la + dir * x2, h);
            }
        }
        tBest = (lo + hi) * 0.5f;
        float best = LocalBoxDistSq(la + dir * tBest, h);
        // The ends are candidates too, and the search only approaches them.
        float f0 = LocalBoxDistSq(la, h);
        if (f0 < best) { best = f0; tBest = 0f; }
        float fEnd = LocalBoxDistSq(la + dir, h);
        if (fEnd < best) { best = fEnd; tBest = 1f; }
        return best;
    }

    private static float LocalBoxDistSq(Vector3 l, Vector3 h) => Vector3.DistanceSquared(l, Vector3.Clamp(l, -h, h));

    /// <summary>
    /// A point inside or on the shape comes back as itself; one outside is moved to the surface.
    /// </summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.Center;
                float l2 = d.LengthSquared();
                // The inside test also keeps l2 = 0 away from the division. For radius 2 and a
                // point 6 units out, d is scaled by 2 / 6 and ends 2 units from the centre.
                return l2 <= s.Radius * s.Radius ? p : s.Center + d * (s.Radius / MathF.Sqrt(l2));
            }
            case ShapeKind.Box:
                return s.FromBoxLocal(Vector3.Clamp(s.ToBoxLocal(p), -s.Half, s.Half));
            default:
            {
                var q = ClosestOnSegment(p, s.P0, s.P1);
                var d = p - q;
                float l2 = d.LengthSquared();
                return l2 <= s.Radius * s.Radius ? p : q + d * (s.Radius / MathF.Sqrt(l2));
            }
        }
    }

    // ------------------------------------------------------------------ overlap

    /// <summary>Whether a sphere touches the shape.</summary>
    public static bool SphereOverlaps(Vector3 c, float r, in Shape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                // Adding r to the other radius turns the question into one about the sphere's
                // centre alone; the capsule case does the same with its segment.
                float rr = r + s.Radius;
                return Vector3.DistanceSquared(c, s.Center) <= rr * rr;
            }
            case ShapeKind.Box:
                // A box grown by r would have rounded edges, so the box stays as it is and the
                // distance to it is compared with r.
                return PointBoxDistanceSq(c, s) <= r * r;
            default:
            {
                float rr = r + s.Radius;
                return PointSegmentDistanceSq(c, s.P0, s.P1) <= rr * rr;
            }
        }
    }

    /// <summary>Whether a capsule (segment and radius) touches the shape.</summary>
    public static bool CapsuleOverlaps(Vector3 p0, Vector3 p1, float r, in Shape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                float rr = r + s.Radius;
                return PointSegmentDistanceSq(s.Center, p0, p1) <= rr * rr;
            }
            case ShapeKind.Box:
                return SegmentBoxDistanceSq(p0, p1, s, out _) <= r * r;
            default:
            {
                float rr = r + s.Radius;
                return SegmentSegment(p0, p1, s.P0, s.P1, out _, out _) <= rr * rr;
            }
        }
    }

    /// <summary>
    /// Overlap does not depend on order, so a box tested against a sphere or capsule is answered
    /// with the roles swapped. Only two boxes reach BoxBox, whose normal and depth are dropped
    /// here.
    /// </summary>
    public static bool Overlaps(in Shape a, in Shape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere: return SphereOverlaps(a.Center, a.Radius, b);
            case ShapeKind.Capsule: return CapsuleOverlaps(a.P0, a.P1, a.Radius, b);
        }
        switch (b.Kind)
        {
            case ShapeKind.Sphere: return SphereOverlaps(b.Center, b.Radius, a);
            case ShapeKind.Capsule: return CapsuleOverlaps(b.P0, b.P1, b.Radius, a);
            default: return BoxBox(a, b, out _, out _);
        }
    }

    /// <summary>Separating-axis test of two boxes; on overlap also the axis of least overlap, turned to push <paramref name="a"/> away from <paramref name="b"/>.</summary>
    public static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        // Runs from a to b; Axis uses its sign to turn the normal.
        var d = b.Center - a.Center;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        // Two boxes are apart exactly when one of 15 axes shows a gap: three face axes of each box
        // and the nine cross products of their edges. The first gap ends the test, leaving normal
        // and depth half worked out.
        if (!Axis(a.AxisX, a, b, d, false, ref normal, ref depth)) return false;
        if (!Axis(a.AxisY, a, b, d, false, ref normal, ref depth)) return false;
        if (!Axis(a.AxisZ, a, b, d, false, ref normal, ref depth)) return false;
        if (!Axis(b.AxisX, a, b, d, false, ref normal, ref depth)) return false;
        if (!Axis(b.AxisY, a, b, d, false, ref normal, ref depth)) return false;
        if (!Axis(b.AxisZ, a, b, d, false, ref normal, ref depth)) return false;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            if (!Axis(Vector3.Cross(ai, b.AxisX), a, b, d, true, ref normal, ref depth)) return false;
            if (!Axis(Vector3.Cross(ai, b.AxisY), a, b, d, true, ref normal, ref depth)) return false;
            if (!Axis(Vector3.Cross(ai, b.AxisZ), a, b, d, true, ref normal, ref depth)) return false;
        }
        return true;
    }

    /// <summary>
    /// Projects both boxes onto one axis and returns false if there is a gap. Otherwise it records
    /// the axis when it beats the least overlap so far. Face axes are taken as unit vectors; edge
    /// axes are cross products and are normalised first.
    /// </summary>
    private static bool Axis(Vector3 axis, in Shape a, in Shape b, Vector3 d, bool edge, ref Vector3 normal, ref float depth)
    {
        if (edge)
        {
            float l2 = axis.LengthSquared();
            if (l2 < 1e-6f) return true; // parallel edges: the face axes decide
            axis /= MathF.Sqrt(l2);
        }
        // Half the length of a's shadow on the axis: each half edge counts by how far it leans
        // along it. For the box's own X axis this is just Half.X.
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        float dist = Vector3.Dot(d, axis);
        // Half shadows of 1 and 1 with centres 1.5 apart along the axis overlap by 0.5; exactly
        // zero is touching and passes.
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < 0f) return false;
        // Face axes win near-ties so resting boxes get face normals.
        float ranked = edge ? overlap * 1.05f + 1e-4f : overlap;
        if (ranked < depth)
        {
            // The true overlap is stored, not the ranked one, so the bias affects the choice of
            // axis but not the push distance. With a face overlap of 0.1, an edge overlap of 0.096
            // ranks as 0.1009 and loses.
            depth = overlap;
            // A positive dist means b lies further along the axis, so a has to move the other way.
            normal = dist > 0f ? -axis : axis;
        }
        return true;
    }

    // ------------------------------------------------------------------ penetration

    /// <summary>How to push <paramref name="body"/> out of <paramref name="other"/>: a unit normal and a positive depth.</summary>
    public static bool Penetration(in Shape body, in Shape other, out Vector3 normal, out float depth)
    {
        switch (body.Kind)
        {
            case ShapeKind.Sphere:
                return SpherePenetration(body.Center, body.Radius, other, out normal, out depth);
            case ShapeKind.Capsule:
                return CapsulePenetration(body, other, out normal, out depth);
        }
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
            {
                // The helper treats the sphere as the body to push, while here the box is the
                // body, so the normal is reversed afterwards. The capsule case below does the
                // same.
                bool hit = SpherePenetration(other.Center, other.Radius, body, out normal, out depth);
                normal = -normal;
                return hit;
            }
            case ShapeKind.Capsule:
            {
                bool hit = CapsulePenetration(other, body, out normal, out depth);
                normal = -normal;
                return hit;
            }
            default:
                // BoxBox accepts boxes that only touch; the depth check drops them, since there is
                // nothing to push apart.
                return BoxBox(body, other, out normal, out depth) && depth > 0f;
        }
    }

    private static bool SpherePenetration(Vector3 c, float r, in Shape other, out Vector3 normal, out float depth)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
                return SphereSphere(c, r, other.Center, other.Radius, out normal, out depth);
            case ShapeKind.Capsule:
                // Against a capsule, only the point of its segment nearest to the sphere's centre
                // matters, and it acts as a second sphere.
                return SphereSphere(c, r, ClosestOnSegment(c, other.P0, other.P1), other.Radius, out normal, out depth);
            default:
                return SphereBox(c, r, other, out normal, out depth);
        }
    }

    private static bool CapsulePenetration(in Shape capsule, in Shape other, out Vector3 normal, out float depth)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
                return SphereSphere(ClosestOnSegment(other.Center, capsule.P0, capsule.P1), capsule.Radius, other.Center, other.Radius, out normal, out depth);
            case ShapeKind.Capsule:
                // Called for the two closest points, which then stand for the capsules as spheres.
                // If the segments cross, the points coincide and SphereSphere falls back to an
                // upward push.
                SegmentSegment(capsule.P0, capsule.P1, other.P0, other.P1, out var c1, out var c2);
                return SphereSphere(c1, capsule.Radius, c2, other.Radius, out normal, out depth);
            default:
            {
                float d2 = SegmentBoxDistanceSq(capsule.P0, capsule.P1, other, out float t);
                float r = capsule.Radius;
                if (d2 > r * r)
                {
                    normal = Vector3.UnitY;
                    depth = 0f;
                    return false;
                }
                // More than about 1e-5 from the box, the nearest segment point can act as a
                // sphere. Closer than that, one point would not do, because the rest of the
                // segment could still be inside after the push.
                if (d2 > 1e-10f) return SphereBox(Vector3.Lerp(capsule.P0, capsule.P1, t), r, other, out normal, out depth);
                // The segment runs through the box: push along the box axis that needs the least travel.
                normal = Vector3.UnitY;
                depth = float.MaxValue;
                for (int i = 0; i < 3; i++)
                {
                    var axis = i == 0 ? other.AxisX : i == 1 ? other.AxisY : other.AxisZ;
                    float h = i == 0 ? other.Half.X : i == 1 ? other.Half.Y : other.Half.Z;
                    float s0 = Vector3.Dot(capsule.P0 - other.Center, axis);
                    float s1 = Vector3.Dot(capsule.P1 - other.Center, axis);
                    // Travel along +axis until the capsule's lowest point reaches the upper face;
                    // down is the same for the opposite way. With h = 1, r = 0.5 and ends at -0.5
                    // and 3, up is 2 and down is 4.5, so up wins.
                    float up = h - (MathF.Min(s0, s1) - r);
                    float down = MathF.Max(s0, s1) + r + h;
                    if (up < depth) { depth = up; normal = axis; }
                    if (down < depth) { depth = down; normal = -axis; }
                }
                return depth > 0f;
            }
        }
    }

    /// <summary>
    /// The normal runs from the second centre to the first, so it pushes the first sphere away.
    /// Spheres that just touch give no penetration.
    /// </summary>
    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float rr = ra + rb;
        float l2 = d.LengthSquared();
        if (l2 >= rr * rr)
        {
            normal = Vector3.UnitY;
            depth = 0f;
            return false;
        }
        float l = MathF.Sqrt(l2);
        // Centres that coincide give no direction, so up is used and the depth is the full sum of
        // the radii.
        normal = l > 1e-6f ? d / l : Vector3.UnitY;
        depth = rr - l;
        return depth > 0f;
    }

    /// <summary>
    /// Works in the box's frame and turns the normal back at the end. A centre outside is pushed
    /// away from the nearest box point, one inside or on the surface through a face.
    /// </summary>
    private static bool SphereBox(Vector3 c, float r, in Shape box, out Vector3 normal, out float depth)
    {
        var l = box.ToBoxLocal(c);
        var h = box.Half;
        var q = Vector3.Clamp(l, -h, h);
        var diff = l - q;
        float d2 = diff.LengthSquared();
        Vector3 nLocal;
        // A clamped point that differs from the centre means the centre is outside; otherwise diff
        // is too short to give a direction.
        if (d2 > 1e-12f)
        {
            if (d2 >= r * r)
            {
                normal = Vector3.UnitY;
                depth = 0f;
                return false;
            }
            float d = MathF.Sqrt(d2);
            nLocal = diff / d;
            depth = r - d;
        }
        else
        {
            // Centre inside: leave through the nearest face.
            float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
            // The centre must first reach the face and then go r beyond it. With half edges of 1,
            // a centre at Y 0.75 and r = 0.5, dy is 0.25 and the depth 0.75. Ties favour Y, then
            // X.
            if (dy <= dx && dy <= dz) { nLocal = new Vector3(0, l.Y < 0 ? -1 : 1, 0); depth = r + dy; }
            else if (dx <= dz) { nLocal = new Vector3(l.X < 0 ? -1 : 1, 0, 0); depth = r + dx; }
            else { nLocal = new Vector3(0, 0, l.Z < 0 ? -1 : 1); depth = r + dz; }
        }
        normal = box.FromBoxLocalDirection(nLocal);
        return depth > 0f;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>First entry of a ray (unit direction) into the shape within <paramref name="maxT"/>.</summary>
    public static bool Raycast(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Box:
            {
                // The ray is moved into the box's frame, and t is used unchanged as the world
                // distance, so the conversion must keep lengths.
                bool hit = RayLocalBox(s.ToBoxLocal(o), s.ToBoxLocalDirection(d), s.Half, maxT, out t, out var nl);
                normal = hit ? s.FromBoxLocalDirection(nl) : Vector3.Zero;
                return hit;
            }
            default:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
        }
    }

    /// <summary>First touch of a sphere of <paramref name="radius"/> swept along the ray; <paramref name="normal"/> is the shape's surface normal there.</summary>
    public static bool SphereCast(in Shape s, Vector3 o, Vector3 d, float radius, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                // Sweeping a sphere against a round shape equals casting a ray from its centre
                // against that shape with the radius added.
                return RaySphere(o, d, s.Center, s.Radius + radius, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius + radius, maxT, out t, out normal);
            default:
            {
                t = 0f;
                normal = Vector3.Zero;
                // This test covers the whole grown box. The pieces below check only themselves, so
                // a start inside one piece could otherwise report entering another.
                if (PointBoxDistanceSq(o, s) < radius * radius) return false;
                // The box grown by the radius: three slabs grown along one axis each, and a capsule on every edge.
                var lo = s.ToBoxLocal(o);
                var ld = s.ToBoxLocalDirection(d);
                var h = s.Half;
                // Shrinks with each hit and is passed on as the next limit, so the nearest entry
                // over all pieces remains.
                float best = maxT;
                Vector3 bestN = default;
                bool any = false;
                for (int i = 0; i < 3; i++)
                {
                    var grown = h;
                    if (i == 0) grown.X += radius; else if (i == 1) grown.Y += radius; else grown.Z += radius;
                    if (RayLocalBox(lo, ld, grown, best, out float ti, out var ni)) { best = ti; bestN = ni; any = true; }
                }
                for (int axis = 0; axis < 3; axis++)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        // The two low bits of k give the four sign pairs, one for each edge
                        // parallel to the axis; k = 2 gives su = -1 and sv = 1. The capsules'
                        // round ends also cover the box corners.
                        float su = (k & 1) == 0 ? -1f : 1f, sv = (k & 2) == 0 ? -1f : 1f;
                        Vector3 a, b;
                        if (axis == 0) { a = new(-h.X, su * h.Y, sv * h.Z); b = new(h.X, su * h.Y, sv * h.Z); }
                        else if (axis == 1) { a = new(su * h.X, -h.Y, sv * h.Z); b = new(su * h.X, h.Y, sv * h.Z); }
                        else { a = new(su * h.X, sv * h.Y, -h.Z); b = new(su * h.X, sv * h.Y, h.Z); }
                        if (RayCapsule(lo, ld, a, b, radius, best, out float ti, out var ni)) { best = ti; bestN = ni; any = true; }
                    }
                }
                if (!any) return false;
                t = best;
                normal = s.FromBoxLocalDirection(bestN);
                return true;
            }
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds only for a unit direction. From 5 units away, straight
    /// at a sphere of radius 1, b = -5 and cc = 24, so disc = 1 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        if (cc < 0f) return false;          // starts inside
        if (b > 0f) return false;           // heading away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry. Rounding can make it slightly negative for a start on the
        // surface, hence the floor at zero.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        normal = MathUtil.SafeNormalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the two end spheres and the cylinder between them.
    /// </summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        // Must come before the pieces: a start within the cylinder can be outside both end spheres
        // and would otherwise hit one from within.
        if (PointSegmentDistanceSq(o, p0, p1) < r * r) return false;
        float best = maxT;
        bool any = false;
        if (RaySphere(o, d, p0, r, best, out float ts, out var ns)) { best = ts; normal = ns; any = true; }
        if (RaySphere(o, d, p1, r, best, out ts, out ns)) { best = ts; normal = ns; any = true; }
        var ab = p1 - p0;
        float len2 = ab.LengthSquared();
        if (len2 > Tiny)
        {
            float len = MathF.Sqrt(len2);
            var n = ab / len;
            var ao = o - p0;
            // Removing the part along the capsule's axis leaves a circle problem in the plane
            // across it. The shortened direction is no longer a unit vector, so its squared length
            // qa stays in the equation.
            var dPerp = d - n * Vector3.Dot(d, n);
            var aPerp = ao - n * Vector3.Dot(ao, n);
            float qa = dPerp.LengthSquared();
            // A ray parallel to the axis cannot cross the cylinder's side, so the end spheres
            // already give the answer.
            if (qa > Tiny)
            {
                float qb = Vector3.Dot(aPerp, dPerp);
                float qc = aPerp.LengthSquared() - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    // Heading straight for the axis with aPerp 5 long, dPerp 0.8 long and r = 1:
                    // qa = 0.64, qb = -4, qc = 24, disc = 0.64, so tc = 3.2 / 0.64 = 5.
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc <= best)
                    {
                        // The equation describes an endless cylinder, so a hit counts only between
                        // the two ends; past them the spheres form the surface.
                        float along = Vector3.Dot(ao + d * tc, n);
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            normal = MathUtil.SafeNormalize(aPerp + dPerp * tc);
                            any = true;
                        }
                    }
                }
            }
        }
        // On a miss this is maxT, not a hit distance.
        t = best;
        return any;
    }

    /// <summary>Slab test against the box [-h, h] in its own frame; no hit when the ray starts inside.</summary>
    private static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to a pair of faces never crosses them: it misses if it starts outside
            // them, and otherwise this axis sets no limit. Skipping it also avoids dividing by
            // zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is in the box once it has entered all slabs, so the latest entry and the
            // earliest exit count. From (-3,0,0) along +X with half edges of 1, X gives 2 to 4, Y
            // and Z are skipped, and t = 2.
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // No entry axis means the direction was zero on all axes; a negative entry means the ray
        // starts past the entry face.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxT) return false;
        t = tEnter;
        // The face entered looks back against the ray, so its normal has the opposite sign to the
        // direction on that axis.
        float sign = (enterAxis == 0 ? d.X : enterAxis == 1 ? d.Y : d.Z) > 0f ? -1f : 1f;
        normal = enterAxis == 0 ? new Vector3(sign, 0, 0) : enterAxis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
