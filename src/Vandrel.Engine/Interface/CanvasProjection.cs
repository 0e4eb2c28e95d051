using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Perspective projection of world points through a camera, for world-space canvases.</summary>
internal static class CanvasProjection
{
    /// <summary>
    /// Screen pixel position (top-left origin) of a world point, the pixels one world unit covers at
    /// its depth, and the depth along the camera's forward; false when the point is not in front.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, float screenWidth, float screenHeight,
        out Vector2 screen, out float pixelsPerUnit, out float depth)
    {
        var ct = camera.Transform;
        var local = Vector3.Transform(world - ct.Position, Quaternion.Inverse(ct.Rotation));
        depth = local.Z;
        screen = default;
        pixelsPerUnit = 0;
        if (depth <= MathF.Max(camera.Near, 1e-4f)) return false;
        float f = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        float aspect = screenWidth / screenHeight;
        float ndcX = local.X * f / (aspect * depth);
        float ndcY = local.Y * f / depth;
        screen = new Vector2((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight);
        pixelsPerUnit = screenHeight * 0.5f * f / depth;
        return true;
    }
}
