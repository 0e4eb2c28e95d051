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

    private void Collect(bool draw)
    {
        _raycastCount = 0;
        if (draw) _drawList.Clear();
        SortCanvases();
        for (int i = 0; i < _sortedCount; i++)
        {
            Visit(_sorted[i].Entity, _sortedNodes[i], draw);
            _sorted[i] = null!;
        }
    }

    private void SortCanvases()
    {
        _sortedCount = 0;
        Camera? camera = null;
        bool cameraLooked = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested()) continue;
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
            }
            // Insertion keeps equal keys in enable order: world-space first (far to near), then by sort order.
            int at = _sortedCount;
            while (at > 0 && Before(c, distance, _sorted[at - 1], _sortedDistance[at - 1]))
            {
                _sorted[at] = _sorted[at - 1];
                _sortedNodes[at] = _sortedNodes[at - 1];
                _sortedDistance[at] = _sortedDistance[at - 1];
                at--;
            }
            _sorted[at] = c;
            _sortedNodes[at] = node;
            _sortedDistance[at] = distance;
            _sortedCount++;
        }
    }

    private static bool Before(Canvas a, float distA, Canvas b, float distB)
    {
        bool worldA = a.RenderMode == CanvasRenderMode.WorldSpace, worldB = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (worldA != worldB) return worldA;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return worldA && distA > distB;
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
