using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A small RGBA picture the interface draws, made in code or registered by content.</summary>
/// <remarks>Pixels are straight (not premultiplied) RGBA bytes, row by row from the top row down.
/// A sprite is immutable once made, so a host may upload it once and keep the texture.</remarks>
public sealed class Sprite
{
    private readonly byte[] _pixels;

    /// <param name="border">Left, bottom, right and top border in pixels, kept unstretched when an
    /// image draws the sprite sliced.</param>
    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, got {width}x{height}.");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' is {width}x{height} and needs {width * height * 4} RGBA bytes, got {pixels.Length}.", nameof(pixels));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > width || border.Y + border.W > height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"Sprite '{name}' ({width}x{height}) has a border that does not fit inside it.");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Sprite '{name}' needs a positive pixels-per-unit value.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Left, bottom, right, top border in pixels for sliced drawing.</summary>
    public Vector4 Border { get; }
    /// <summary>Sprite pixels per canvas unit, for the borders of sliced drawing.</summary>
    public float PixelsPerUnit { get; }
    public float Aspect => (float)Width / Height;
    /// <summary>The RGBA bytes, top row first. Read only: sprites are shared between images.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The alpha (0..1) of the pixel under the texture coordinate (u right, v down, both 0..1).</summary>
    public float AlphaAt(float u, float v)
    {
        int x = Math.Clamp((int)(u * Width), 0, Width - 1);
        int y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return _pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
