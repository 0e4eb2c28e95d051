using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Raycasts: the top-most raycast target under a screen point, from the targets the layout pass collected.</summary>
public sealed partial class UiSystem
{
    /// <summary>The top-most raycast target at a screen point, from the last layout, or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        for (int i = _raycastCount - 1; i >= 0; i--)
            if (Hits(ref _raycast[i], screen)) return _raycast[i].Graphic;
        return null;
    }

    /// <summary>Every raycast target at a screen point, top-most first, appended to <paramref name="results"/>.</summary>
    public int Raycast(Vector2 screen, List<Graphic> results)
    {
        int n = 0;
        for (int i = _raycastCount - 1; i >= 0; i--)
            if (Hits(ref _raycast[i], screen)) { results.Add(_raycast[i].Graphic); n++; }
        return n;
    }

    private static bool Hits(ref RaycastEntry entry, Vector2 screen)
    {
        var g = entry.Graphic;
        if (g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        var local = Vector2.Transform(screen, entry.FromScreen);
        return entry.Node.LocalContains(local) && g.HitTest(local, entry.Node);
    }

    /// <summary>Whether the pointer was over any raycast target when this frame's input was read
    /// (the joystick must not start over buttons).</summary>
    public bool IsPointerOverInterface() => _pointerOver;

    /// <summary>Whether a screen point (a touch, say) is over any raycast target of the last layout.</summary>
    public bool IsScreenPointOverInterface(Vector2 screen) => RaycastTop(screen) != null;
}
