using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Raycast queries from an entity. The editor's debug rays and pause are development aids of an editor
/// this build has not got, so they are left out. The rays go to the transform's world physics.
/// </summary>
public static class KRay
{
    public static RaycastHit? GetHit(Transform transform, Vector3 direction, float length, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Entity.World.Physics.Raycast(transform.Position, direction, out var hit, length, layerMask) ? hit : null;
    }

    public static RaycastHit? GetForwardHit(Transform transform, float length, int layerMask) =>
        GetHit(transform, transform.Forward, length, layerMask);

    public static bool IsForwardHit(Transform transform, float length, int layerMask) =>
        GetForwardHit(transform, length, layerMask).HasValue;

    public static bool IsHit(Transform transform, Vector3 direction, float length, int layerMask) =>
        GetHit(transform, direction, length, layerMask).HasValue;

    /// <summary>The hits of <paramref name="raysCount"/> rays: ray i goes along <paramref name="normal"/> turned 360 / n × i degrees about the vertical.</summary>
    public static RaycastHit[] GetHitAngular(Transform transform, Vector3 normal, float length, int layerMask, int raysCount)
    {
        var hits = new List<RaycastHit>(raysCount);
        for (int i = 0; i < raysCount; i++)
        {
            var hit = GetHit(transform, RayDirection(normal, raysCount, i), length, layerMask);
            if (hit.HasValue) hits.Add(hit.Value);
        }
        return hits.ToArray();
    }

    /// <summary>The arithmetic (not circular) mean of the turn angles of the rays that hit; null when none hits.</summary>
    public static float? GetAverageHitAngle(Transform transform, Vector3 normal, float length, int layerMask, int raysCount)
    {
        float sum = 0;
        int n = 0;
        for (int i = 0; i < raysCount; i++)
        {
            if (!GetHit(transform, RayDirection(normal, raysCount, i), length, layerMask).HasValue) continue;
            sum += 360f / raysCount * i;
            n++;
        }
        return n == 0 ? null : sum / n;
    }

    public static bool IsHitAngular(Transform transform, Vector3 normal, float length, int layerMask, int raysCount) =>
        GetHitAngular(transform, normal, length, layerMask, raysCount).Length > 0;

    private static Vector3 RayDirection(Vector3 normal, int raysCount, int i) =>
        Vector3.Transform(normal, MathUtil.FromEuler(0f, 360f / raysCount * i, 0f));
}
