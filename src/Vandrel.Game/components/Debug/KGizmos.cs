using System.Numerics;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Shape helpers for <see cref="IGizmoDrawer"/>s: each records a solid shape in the current colour for the window to draw this frame.</summary>
public static class KGizmos
{
    public static void Sphere(Vector3 position, float radius, Color color) => Add(GizmoShape.Sphere, position, new Vector3(radius), color);

    /// <summary>Drawn solid, like <see cref="Sphere"/>.</summary>
    public static void SphereWire(Vector3 position, float radius, Color color) => Add(GizmoShape.Sphere, position, new Vector3(radius), color);

    public static void Box(Vector3 position, Vector3 size, Color color) => Add(GizmoShape.Box, position, size, color);

    private static void Add(GizmoShape shape, Vector3 position, Vector3 size, Color color)
    {
        if (!World.HasCurrent) return;
        var list = GizmoList.Of(World.Current);
        list.Color = color;
        list.Add(shape, position, size);
    }
}
