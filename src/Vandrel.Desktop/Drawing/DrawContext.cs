using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>What a drawer needs to draw one frame: the world, the camera in use and counters.</summary>
public sealed class DrawContext
{
    public required World World { get; init; }
    /// <summary>The engine camera drawn this frame (null when the scene has none).</summary>
    public Engine.Camera? Camera { get; set; }
    /// <summary>The raylib camera matching <see cref="Camera"/>, in raylib's (mirrored) space.</summary>
    public Camera3D RaylibCamera { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>Draw calls issued this frame (instanced batches count once).</summary>
    public int DrawCalls { get; set; }
    /// <summary>The font used for text (the interface code may replace it with one that has CJK glyphs).</summary>
    public Font Font { get; set; }

    /// <summary>Engine space is left-handed; raylib's is right-handed: mirror Z.</summary>
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Projects an engine-space point to the screen; false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = default;
        if (Camera == null) return false;
        var toPoint = world - Camera.Transform.Position;
        if (Vector3.Dot(toPoint, Camera.Transform.Forward) <= Camera.Near) return false;
        screen = Raylib.GetWorldToScreen(ToRaylib(world), RaylibCamera);
        return true;
    }
}

/// <summary>Something the window draws every frame: a 3D pass inside the camera, a 2D pass over it.</summary>
public interface IDrawer : IDisposable
{
    /// <summary>Order among drawers; lower first.</summary>
    int Order => 0;
    void Draw3D(DrawContext context) { }
    void Draw2D(DrawContext context) { }
    void IDisposable.Dispose() { }
}
