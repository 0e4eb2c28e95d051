using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The size of the window (or the headless screen) in pixels, and its safe area.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>The part of the screen free of notches, in pixels from the top left.</summary>
    public (Vector2 Min, Vector2 Max) SafeArea { get; set; } = (Vector2.Zero, new Vector2(540, 960));
    public float Dpi { get; set; } = 160f;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
    /// <summary>Bumped whenever the size changes.</summary>
    public int Version { get; private set; }

    /// <summary>The host reports the current size.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeArea = (Vector2.Zero, new Vector2(width, height));
        Version++;
    }
}
