/*
 * Cuts an image's rectangle into quads and triangles and appends them to a UiDrawList, keeping no
 * state between calls. Image.Populate chooses the entry point, Filled, Sliced or Rounded, and
 * passes a rectangle already fitted to the sprite's aspect where that applies. Positions stay in
 * local space, and the matrix is only handed on to the list with them. Partial shapes take their
 * texture coordinates from the whole rectangle through Uv, so they uncover or trim the sprite
 * without squeezing it; Sliced instead works its coordinates out from the border pixels.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Triangles of the image kinds, in an element's local space (y up); texture v runs down.</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// Divides by the rectangle's extent, so max must lie beyond min on both axes. In a rectangle
    /// from (0, 0) to (100, 50), the point (25, 50) on the top edge gives (0.25, 0).
    /// </summary>
    private static Vector2 Uv(Vector2 p, Vector2 min, Vector2 max) =>
        new((p.X - min.X) / (max.X - min.X), (max.Y - p.Y) / (max.Y - min.Y));

    public static void Filled(UiDrawList list, Sprite? sprite, in Matrix3x2 m, Vector2 min, Vector2 max,
        FillMethod method, FillOrigin origin, bool clockwise, float amount, Color color)
    {
        // An empty fill draws nothing, and leaving on a flat rectangle keeps Uv from dividing by
        // zero.
        if (amount <= 0f || max.X <= min.X || max.Y <= min.Y) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // At amount 0.25 a 200 wide rectangle from x = 0 shows a 50 wide strip: 0 to 50
                // with u 0 to 0.25, or from the right 150 to 200 with u 0.75 to 1.
                float w = (max.X - min.X) * amount;
                var lo = origin == FillOrigin.Right ? new Vector2(max.X - w, min.Y) : min;
                var hi = origin == FillOrigin.Right ? max : new Vector2(min.X + w, max.Y);
                list.AddQuad(sprite, null, m, lo, hi, Uv(new Vector2(lo.X, hi.Y), min, max), Uv(new Vector2(hi.X, lo.Y), min, max), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = (max.Y - min.Y) * amount;
                var lo = origin == FillOrigin.Top ? new Vector2(min.X, max.Y - h) : min;
                var hi = origin == FillOrigin.Top ? max : new Vector2(max.X, min.Y + h);
                list.AddQuad(sprite, null, m, lo, hi, Uv(new Vector2(lo.X, hi.Y), min, max), Uv(new Vector2(hi.X, lo.Y), min, max), color);
                break;
            }
            default:
                Radial(list, sprite, m, min, max, origin, clockwise, amount, color);
                break;
        }
    }

    /// <summary>A pie from the centre, starting at the origin side's middle and sweeping
    /// amount × 360°; every rectangle corner passed becomes a vertex so the edges stay straight.</summary>
    private static void Radial(UiDrawList list, Sprite? sprite, in Matrix3x2 m, Vector2 min, Vector2 max,
        FillOrigin origin, bool clockwise, float amount, Color color)
    {
        // A full pie is the plain rectangle, so one quad replaces the fan.
        if (amount >= 1f)
        {
            list.AddQuad(sprite, null, m, min, max, Vector2.Zero, Vector2.One, color);
            return;
        }
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Angles run counter-clockwise from +x with y up, which is why a clockwise sweep has
        // direction -1.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;

        // Sweep offsets of the corners that fall strictly inside the sweep, in sweep order.
        Span<float> stops = stackalloc float[6];
        // Six slots suffice: the start, at most four corners and the end.
        int n = 0;
        stops[n++] = 0f;
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(half.Y, half.X);
        corners[1] = MathF.Atan2(half.Y, -half.X);
        corners[2] = MathF.Atan2(-half.Y, -half.X);
        corners[3] = MathF.Atan2(-half.Y, half.X);
        for (int i = 0; i < 4; i++)
        {
            // Turns a corner's angle into its distance from the start along the sweep. On a
            // square, clockwise from the top, the top right corner gives 45° and the top left
            // -45°, wrapped to 315°; at amount 0.25 (90°) only the first is kept.
            float t = (corners[i] - start) * dir;
            t %= MathF.Tau;
            // The remainder keeps the sign of its dividend, so negative offsets need a full turn
            // added.
            if (t < 0) t += MathF.Tau;
            // The margin drops corners that coincide with either end, which would add sliver
            // triangles.
            if (t > 1e-5f && t < sweep - 1e-5f) stops[n++] = t;
        }
        // Corners were gathered in a fixed order, not sweep order; unsorted, the triangles would
        // fold over each other. The end goes in afterwards, being larger than them all.
        stops.Slice(1, n - 1).Sort();
        stops[n++] = sweep;

        var uvC = Uv(centre, min, max);
        var prev = Edge(centre, half, start);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(centre, half, start + dir * stops[i]);
            list.AddTriangle(sprite, null, m, centre, uvC, prev, Uv(prev, min, max), next, Uv(next, min, max), color);
            prev = next;
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The nearer of the two side distances is where the ray leaves; a ray parallel to a side
        // gets a huge distance there, so the other axis decides.
        float sx = MathF.Abs(d.X) > 1e-7f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-7f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        var p = centre + d * MathF.Min(sx, sy);
        // Keeps rounding from pushing the point, and so its texture coordinates, outside the
        // rectangle.
        return Vector2.Clamp(p, centre - half, centre + half);
    }

    public static void Sliced(UiDrawList list, Sprite sprite, in Matrix3x2 m, Vector2 min, Vector2 max, float ppuMultiplier, Color color)
    {
        float ppu = sprite.PixelsPerUnit * (ppuMultiplier > 0 ? ppuMultiplier : 1f);
        var b = sprite.Border; // left, bottom, right, top in pixels
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;
        var size = max - min;
        // Borders wider than the element shrink together rather than overlap.
        if (l + r > size.X && l + r > 0) { float k = size.X / (l + r); l *= k; r *= k; }
        // With height 30, bottom 20 and top 40, k is 0.5: the borders become 10 and 20 and the
        // middle row has no height.
        if (bo + t > size.Y && bo + t > 0) { float k = size.Y / (bo + t); bo *= k; t *= k; }

        Span<float> xs = stackalloc float[] { min.X, min.X + l, max.X - r, max.X };
        Span<float> ys = stackalloc float[] { max.Y, max.Y - t, min.Y + bo, min.Y }; // top to bottom
        // Taken from the unshrunk pixel borders, so a shrunk border scales its art down instead of
        // cropping it.
        Span<float> us = stackalloc float[] { 0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f };
        Span<float> vs = stackalloc float[] { 0f, b.W / sprite.Height, 1f - b.Y / sprite.Height, 1f };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // ys descends, so row + 1 is the lower edge, while vs grows downwards and starts
                // at the upper one.
                list.AddQuad(sprite, null, m,
                    new Vector2(xs[col], ys[row + 1]), new Vector2(xs[col + 1], ys[row]),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
    }

    /// <summary>A rectangle with an arc at each corner (radii: top left, top right, bottom right, bottom left),
    /// as a fan from the centre.</summary>
    public static void Rounded(UiDrawList list, Sprite? sprite, in Matrix3x2 m, Vector2 min, Vector2 max, Vector4 radii, Color color)
    {
        const int segments = 6;
        var size = max - min;
        // Half the shorter side is the largest radius at which neighbouring arcs cannot overlap:
        // in 100×40 a radius of 30 becomes 20.
        float limit = MathF.Min(size.X, size.Y) * 0.5f;
        float tl = Math.Clamp(radii.X, 0, limit), tr = Math.Clamp(radii.Y, 0, limit);
        float br = Math.Clamp(radii.Z, 0, limit), bl = Math.Clamp(radii.W, 0, limit);
        var centre = (min + max) * 0.5f;
        var uvC = Uv(centre, min, max);

        // Corners counter-clockwise from the bottom right: each arc runs over a quarter turn.
        Span<Vector2> arcCentres = stackalloc Vector2[]
        {
            new(max.X - br, min.Y + br), new(max.X - tr, max.Y - tr), new(min.X + tl, max.Y - tl), new(min.X + bl, min.Y + bl),
        };
        // Must follow the order of arcCentres, which differs from that of the radii parameter.
        Span<float> arcRadii = stackalloc float[] { br, tr, tl, bl };
        Vector2 first = default, prev = default;
        bool havePrev = false;
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            // A square corner takes a single point, the corner itself, and skips the division by
            // steps.
            int steps = arcRadii[corner] > 0 ? segments : 0;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + (steps == 0 ? 0 : s * (MathF.PI * 0.5f) / steps);
                var p = arcCentres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * arcRadii[corner];
                // The very first point has no predecessor to form a triangle with; it is kept to
                // close the outline.
                if (!havePrev) { first = p; prev = p; havePrev = true; continue; }
                list.AddTriangle(sprite, null, m, centre, uvC, prev, Uv(prev, min, max), p, Uv(p, min, max), color);
                prev = p;
            }
        }
        // Joins the last point back to the first, without which a wedge at the bottom would stay
        // open.
        list.AddTriangle(sprite, null, m, centre, uvC, prev, Uv(prev, min, max), first, Uv(first, min, max), color);
    }
}
