using System.Numerics;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>The shapes a gizmo can take.</summary>
public enum GizmoShape { Sphere, Box }

/// <summary>One recorded gizmo: a solid sphere (size.X is its radius) or a box (size is its full size).</summary>
public readonly record struct Gizmo(GizmoShape Shape, Vector3 Position, Vector3 Size, Color Color);

/// <summary>
/// The gizmos of a world for the frame being drawn. Off unless a developer run turns it on; when on, the
/// window asks every <see cref="IGizmoDrawer"/> to record its shapes (<see cref="Collect"/>) and draws them.
/// </summary>
public sealed class GizmoList
{
    private readonly List<Gizmo> _items = new();
    private readonly List<IGizmoDrawer> _drawers = new();

    public static GizmoList Of(World world) => world.GetOrAddService(static _ => new GizmoList());

    public bool Enabled { get; set; }
    /// <summary>The drawing colour, set by each helper before its shape.</summary>
    public Color Color { get; set; } = Color.White;
    public IReadOnlyList<Gizmo> Items => _items;

    public void Add(GizmoShape shape, Vector3 position, Vector3 size) => _items.Add(new Gizmo(shape, position, size, Color));

    /// <summary>Clears the last frame's shapes and has every active drawer of <paramref name="world"/> record its own.</summary>
    public void Collect(World world)
    {
        _items.Clear();
        if (!Enabled) return;
        _drawers.Clear();
        world.FindAll(_drawers);
        for (int i = 0; i < _drawers.Count; i++)
        {
            var drawer = _drawers[i];
            world.SafeCall(drawer.DrawGizmos, $"{drawer.GetType().Name}.DrawGizmos");
        }
        _drawers.Clear();
    }
}
