using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Placement of world-space canvases through a camera.</summary>
internal static class CanvasProjection
{
    /// <summary>
    /// Screen pixel position (top-left origin) of a world point and the pixels one world unit covers
    /// there, facing the camera; false when the point is not in front of the camera.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        pixelsPerUnit = 0;
        if (!(p.Z > MathF.Max(camera.Near, 1e-4f))) return false;
        var q = camera.WorldToScreenPoint(world + camera.Transform.Up);
        pixelsPerUnit = Vector2.Distance(screen, new Vector2(q.X, q.Y));
        return true;
    }
}
