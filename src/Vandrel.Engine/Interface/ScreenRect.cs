/*
 * Stores a rectangle as a corner plus a size in four read-only floats and works out edges, corners
 * and centre from them on demand, so derived values cannot drift from the stored ones.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the top left, y growing downwards.</summary>
public readonly struct ScreenRect : IEquatable<ScreenRect>
{
    public readonly float X, Y, Width, Height;

    public ScreenRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Inclusive on all four edges, so a point on the border shared by two touching rectangles lies
    /// in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The smallest rectangle holding all <paramref name="points"/>.</summary>
    public static ScreenRect Bounds(ReadOnlySpan<Vector2> points)
    {
        // The seeds are inverted so that the first point replaces both; an empty span would leave
        // them in place and give a width of negative infinity. Points (2,5) and (6,1) give x 2, y
        // 1, w 4, h 4.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Compares exactly, without tolerance.
    /// </summary>
    public bool Equals(ScreenRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is ScreenRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(ScreenRect a, ScreenRect b) => a.Equals(b);
    public static bool operator !=(ScreenRect a, ScreenRect b) => !a.Equals(b);
    public override string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}
