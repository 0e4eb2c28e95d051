using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Layout of single elements on demand, walking from the canvas down to the element.</summary>
internal static class UiLayout
{
    /// <summary>The outermost canvas on or above <paramref name="e"/>, or null when it is not interface.</summary>
    public static Canvas? RootCanvas(Entity e)
    {
        Canvas? root = null;
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var c = t.Entity.GetComponent<Canvas>();
            if (c != null) root = c;
        }
        return root;
    }

    /// <summary>
    /// Something at or below <paramref name="e"/> may have become a raycast target: the canvases on it
    /// and above it (a nested one's outer canvases too) are looked at again by the next frame's pass.
    /// </summary>
    public static void TargetsMayHaveChanged(Entity e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) c.HoldsNoTargets = false;
        }
    }

    /// <summary><paramref name="moved"/> was put under <paramref name="parent"/>: what it brings may be targets there.</summary>
    public static void MovedUnder(Entity moved, Transform parent)
    {
        // A new entity has nothing yet; what it gets is heard when it is switched on.
        if (moved.ComponentList.Count == 0 && moved.Transform.ChildCount == 0) return;
        TargetsMayHaveChanged(parent.Entity);
    }

    public static bool TryResolve(Entity e, out UiNode node)
    {
        var root = RootCanvas(e);
        if (root == null) { node = default; return false; }
        return Resolve(e, root, out node);
    }

    private static bool Resolve(Entity e, Canvas root, out UiNode node)
    {
        if (e == root.Entity) return root.TryGetRootNode(null, out node);
        if (!Resolve(e.Transform.Parent!.Entity, root, out var parent)) { node = default; return false; }
        node = Place(parent, e);
        return true;
    }

    /// <summary>Lays out <paramref name="e"/> inside its parent's node. Entities without a
    /// <see cref="UiRect"/> fill their parent (offset by their local position).</summary>
    public static UiNode Place(in UiNode parent, Entity e)
    {
        var r = e.GetComponent<UiRect>();
        var child = r != null
            ? parent.Child(r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, e.Transform)
            : parent.Child(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, e.Transform);
        child.ApplyGroups(e);
        return child;
    }
}
