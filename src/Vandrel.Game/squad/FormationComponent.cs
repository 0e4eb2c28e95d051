using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The squad's formation points, all children of this entity: point 0 keeps the indices of members and
/// points equal and is never a destination; the others form a flat ring around this entity.
/// </summary>
public class FormationComponent : Component
{
    /// <summary>π as single precision, the value the ring angles are computed with.</summary>
    public const float Pi = 3.1415927f;

    public List<Transform> FormationPoints = new();

    /// <summary>
    /// Rebuilds the points: point 0 at (originalPoint.x, 0, originalPoint.z) in the world, then
    /// <paramref name="additionalPointsCount"/> points on a ring of <paramref name="radius"/> at angles
    /// i × 2π / count, the first on the local +x axis, counter-clockwise seen from above.
    /// </summary>
    public void RecreateFormation(Vector3 originalPoint, float radius, int additionalPointsCount)
    {
        for (int i = 0; i < FormationPoints.Count; i++)
        {
            var old = FormationPoints[i];
            if (old != null && !old.Entity.IsDestroyed) World.Destroy(old.Entity);
        }
        FormationPoints.Clear();

        var zero = World.CreateEntity("Formation Point 0", new Vector3(originalPoint.X, 0f, originalPoint.Z));
        zero.Transform.SetParent(Transform, true);
        FormationPoints.Add(zero.Transform);

        for (int i = 0; i < additionalPointsCount; i++)
        {
            float a = i * 2f * Pi / additionalPointsCount;
            var p = World.CreateEntity("Formation Point " + (i + 1), Transform);
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            FormationPoints.Add(p.Transform);
        }
    }
}
