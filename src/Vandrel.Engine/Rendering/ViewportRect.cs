namespace Vandrel.Engine;

/// <summary>
/// The part of its target a camera draws into, in normalized coordinates: (0, 0) is the bottom-left
/// corner of the target and (1, 1) the top-right one, as viewport points are.
/// </summary>
public readonly struct ViewportRect : IEquatable<ViewportRect>
{
    public readonly float X, Y, Width, Height;

    public ViewportRect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>The whole target.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>This rect cut to the target (0..1 on both axes), as drawing does.</summary>
    public ViewportRect Clamped()
    {
        float x0 = Math.Clamp(X, 0f, 1f), y0 = Math.Clamp(Y, 0f, 1f);
        float x1 = Math.Clamp(X + Width, 0f, 1f), y1 = Math.Clamp(Y + Height, 0f, 1f);
        return new ViewportRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public bool Equals(ViewportRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is ViewportRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(ViewportRect a, ViewportRect b) => a.Equals(b);
    public static bool operator !=(ViewportRect a, ViewportRect b) => !a.Equals(b);
    public override string ToString() => $"Viewport(x {X:0.###}, y {Y:0.###}, w {Width:0.###}, h {Height:0.###})";
}

/// <summary>A rectangle in pixels of a camera's target, measured from the target's top-left corner (y down).</summary>
public readonly struct PixelRect
{
    public readonly float X, Y, Width, Height;

    public PixelRect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public override string ToString() => $"Pixels(x {X:0.#}, y {Y:0.#}, w {Width:0.#}, h {Height:0.#})";
}
