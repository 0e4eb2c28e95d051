/*
 * Turns a screen position into a world ray by undoing the perspective projection at depth 1, then
 * turning that direction with the camera's transform.
 */
using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Screen-to-world rays of a perspective camera (screen origin top left, y down).</summary>
public static class CameraRays
{
    public static Ray ScreenPointToRay(Camera camera, Vector2 screenPoint, Screen screen)
    {
        float w = screen.Width, h = screen.Height;
        float ndcX = screenPoint.X / w * 2f - 1f;
        // Flips y, since screen y grows downward: 0 gives 1, the full height gives -1.
        float ndcY = 1f - screenPoint.Y / h * 2f;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(ndcX * tanHalf * (w / h), ndcY * tanHalf, 1f);
        var t = camera.Transform;
        return new Ray(t.Position, t.TransformDirection(local));
    }
}
