using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The layout pass: canvases sorted and every element placed, and the draw list built from the same walk.</summary>
public sealed partial class UiSystem
{
    /// <summary>Lays out every canvas and refreshes the raycast targets (the frame does it itself;
    /// call it after changing the interface when a query must see the change at once).</summary>
    public void RefreshLayout() => Collect(draw: false);

    /// <summary>Lays out every canvas and returns what to draw, in order. The list is reused.</summary>
    public UiDrawList BuildDrawList()
    {
        Collect(draw: true);
        return _drawList;
    }

    /// <param name="draw">Builds the draw list too; without it only the raycast targets are gathered.</param>
    /// <param name="frame">The frame's own pass (see <see cref="Canvas.HoldsNoTargets"/>).</param>
    private void Collect(bool draw, bool frame = false)
    {
        _raycastCount = 0;
        if (draw) _drawList.Clear();
        SortCanvases(targetsOnly: !draw, frame && !draw && !_world.InBatch);
        for (int i = 0; i < _sortedCount; i++)
        {
            int k = _order[i];
            Visit(_sorted[k].Entity, _sortedNodes[k], draw);
            _sorted[k] = null!;
        }
    }

    /// <summary>
    /// Lists the canvases to lay out in enable order, then orders them: world-space first (far to
    /// near), then by sort order, equal keys in enable order. Only indices move, and a stable result
    /// comes from a sort with the enable order as the last key, so a crowd's hundreds of shown health
    /// bars cost n log n small steps a frame instead of an insertion's n² moves of their nodes.
    /// </summary>
    /// <remarks>
    /// With <paramref name="targetsOnly"/> (the pass that only gathers raycast targets) a canvas none of
    /// whose elements can be a target is left out before it is placed: a shown health bar lets the
    /// pointer through, and projecting, sorting and walking a crowd's hundreds of them found nothing.
    /// The order is a total one (a listed canvas never has a distance that is not a number, see
    /// below), so the canvases that are listed keep the order they have among all of them. With
    /// <paramref name="remember"/> (the frame's pass, when no batch is open: what a batch adds is made,
    /// and heard of, only at its end) a canvas found so is marked and passed over without a look
    /// until something that could make a target below it happens (<see cref="Canvas.HoldsNoTargets"/>).
    /// </remarks>
    private void SortCanvases(bool targetsOnly, bool remember)
    {
        _sortedCount = 0;
        Camera? camera = null;
        bool cameraLooked = false;
        bool unordered = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (remember && c.HoldsNoTargets) continue;
            if (!c.IsActiveAndEnabled) continue;
            if (targetsOnly && !MayHoldTargets(c.Entity, blocked: false))
            {
                if (remember) c.HoldsNoTargets = true;
                continue;
            }
            if (c.IsNested()) continue;
            float distance = 0;
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                if (!cameraLooked) { camera = Camera.Main(_world); cameraLooked = true; }
                if (camera == null) continue;
                distance = Vector3.Distance(camera.Transform.Position, c.Transform.Position);
            }
            if (!c.TryGetRootNode(camera, out var node)) continue;
            if (_sortedCount == _sorted.Length)
            {
                Array.Resize(ref _sorted, _sorted.Length * 2);
                Array.Resize(ref _sortedNodes, _sortedNodes.Length * 2);
                Array.Resize(ref _sortedDistance, _sortedDistance.Length * 2);
                Array.Resize(ref _order, _order.Length * 2);
            }
            int k = _sortedCount++;
            _sorted[k] = c;
            _sortedNodes[k] = node;
            _sortedDistance[k] = distance;
            _order[k] = k;
            unordered |= float.IsNaN(distance);
        }
        if (_sortedCount < 2) return;
        if (!unordered)
        {
            _order.AsSpan(0, _sortedCount).Sort(_compareListed);
            return;
        }
        // A distance that is not a number orders against nothing: keep the insertion's own answer then.
        // It does not arise: a difference of positions that holds one puts the canvas's depth in front
        // of the camera out of number too, and such a canvas is not placed (TryGetRootNode).
        for (int n = 1; n < _sortedCount; n++)
        {
            int k = _order[n];
            int at = n;
            while (at > 0 && Before(_sorted[k], _sortedDistance[k], _sorted[_order[at - 1]], _sortedDistance[_order[at - 1]]))
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = k;
        }
    }

    private readonly Comparison<int> _compareListed;

    private int CompareListed(int a, int b)
    {
        if (a == b) return 0;
        if (Before(_sorted[a], _sortedDistance[a], _sorted[b], _sortedDistance[b])) return -1;
        if (Before(_sorted[b], _sortedDistance[b], _sorted[a], _sortedDistance[a])) return 1;
        return a.CompareTo(b);
    }

    private static bool Before(Canvas a, float distA, Canvas b, float distB)
    {
        bool worldA = a.RenderMode == CanvasRenderMode.WorldSpace, worldB = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (worldA != worldB) return worldA;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return worldA && distA > distB;
    }

    /// <summary>
    /// Whether the elements at and below <paramref name="e"/> may hold a raycast target: an enabled
    /// graphic that is a target, with no enabled canvas group on its way up to the canvas (the canvas's
    /// own included) that lets the pointer through, unless a group that ignores its parents stands
    /// below that one. The groups above the canvas can only take targets away, so false means that
    /// laying the canvas out would find none; it reads the elements and their components, not where
    /// they are placed.
    /// </summary>
    private static bool MayHoldTargets(Entity e, bool blocked)
    {
        var comps = e.ComponentList;
        bool restart = false, blocks = true, target = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g)
            {
                if (!g.Enabled || g.IsDestroyed) continue;
                restart |= g.IgnoreParentGroups;
                blocks &= g.BlocksRaycasts;
            }
            else if (c is Graphic graphic && graphic.RaycastTarget && graphic.Enabled && !graphic.IsDestroyed) target = true;
        }
        // As UiNode.ApplyGroups: a group that ignores its parents starts afresh, then every group counts.
        if (restart) blocked = false;
        if (!blocks) blocked = true;
        if (target && !blocked) return true;
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Entity;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (MayHoldTargets(child, blocked)) return true;
        }
        return false;
    }

    private void Visit(Entity e, in UiNode node, bool draw)
    {
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (draw)
            {
                var color = g.Color * g.Tint;
                color.A *= node.Alpha;
                if (color.A > 0f) g.Populate(_drawList, node, color);
            }
            if (g.RaycastTarget && node.BlocksRaycasts && Matrix3x2.Invert(node.ToScreen, out var inv))
            {
                if (_raycastCount == _raycast.Length) Array.Resize(ref _raycast, _raycast.Length * 2);
                ref var entry = ref _raycast[_raycastCount++];
                entry.Graphic = g;
                entry.Node = node;
                entry.FromScreen = inv;
            }
        }
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Entity;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var childNode = UiLayout.Place(node, child);
            Visit(child, childNode, draw);
        }
    }
}
