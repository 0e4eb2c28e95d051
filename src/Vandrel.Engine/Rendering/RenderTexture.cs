namespace Vandrel.Engine;

/// <summary>An off-screen picture that a camera draws into and an interface image can show.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture '{name}' needs a positive size, got {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    /// <summary>Handle the host keeps for its GPU copy.</summary>
    public object? HostHandle { get; set; }
}
