using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Where one interface element sits after layout: the matrix from its local space (canvas units,
/// y up, origin at its pivot) to screen pixels (origin top left, y down), its size and pivot, and
/// what the canvas groups above it allow.
/// </summary>
internal struct UiNode
{
    public Matrix3x2 ToScreen;
    public Vector2 Size;
    public Vector2 Pivot;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;

    /// <summary>Bottom-left corner of the element's rectangle in its local space.</summary>
    public readonly Vector2 RectMin => -Pivot * Size;
    public readonly Vector2 RectMax => (Vector2.One - Pivot) * Size;

    public readonly bool LocalContains(Vector2 local)
    {
        var min = RectMin;
        var max = RectMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    public readonly bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Places a child given its layout values, in the order scale, rotation, translation.</summary>
    public readonly UiNode Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Transform t)
    {
        var parentMin = RectMin;
        var anchorLo = parentMin + Size * anchorMin;
        var anchorHi = parentMin + Size * anchorMax;
        var lp = t.LocalPosition;
        var pivotPos = anchorLo + (anchorHi - anchorLo) * pivot + new Vector2(lp.X, lp.Y);
        var size = Size * (anchorMax - anchorMin) + sizeDelta;

        // A 3D rotation shows as its effect on the element's plane, so flips about X or Y foreshorten.
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        var local = new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, pivotPos.X, pivotPos.Y);

        var child = this;
        child.ToScreen = local * ToScreen;
        child.Size = size;
        child.Pivot = pivot;
        return child;
    }

    /// <summary>Applies the enabled canvas groups on <paramref name="e"/> to the inherited values.</summary>
    public void ApplyGroups(Entity e)
    {
        var comps = e.ComponentList;
        bool reset = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed && g.IgnoreParentGroups) { reset = true; break; }
        if (reset) { Alpha = 1f; Interactable = true; BlocksRaycasts = true; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
            Alpha *= g.Alpha;
            Interactable &= g.Interactable;
            BlocksRaycasts &= g.BlocksRaycasts;
        }
    }
}
