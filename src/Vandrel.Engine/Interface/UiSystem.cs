using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The interface of one world: its canvases, sprites and text measurer, the pointer events and
/// what the window draws. Added to the world by the first canvas (or <see cref="For"/>).
/// </summary>
/// <remarks>
/// Each frame, right after the input snapshot, it lays out every canvas, finds the top-most raycast
/// target under the pointer (canvases by order, then later siblings first; inactive entities,
/// disabled graphics and canvas groups that let the pointer through are skipped) and sends:
/// exit and enter as the pointer moves between elements (exits innermost first, enters outermost
/// first), pointer-down to the nearest entity at or above the hit with a down handler, drag begin and
/// drag once the press moved <see cref="DragThreshold"/> pixels, pointer-up to what received the
/// press, and a click when the release lands on the same click handler the press found. Down, click,
/// drag and enter reach no entity below a non-interactable canvas group.
/// </remarks>
public sealed class UiSystem : IFrameSystem
{
    private struct RaycastEntry
    {
        public Graphic Graphic;
        public UiNode Node;
        public Matrix3x2 FromScreen;
    }

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private Canvas[] _sorted = new Canvas[8];
    private UiNode[] _sortedNodes = new UiNode[8];
    private float[] _sortedDistance = new float[8];
    private int _sortedCount;
    private RaycastEntry[] _raycast = new RaycastEntry[64];
    private int _raycastCount;
    private readonly UiDrawList _drawList = new();
    private readonly PointerEventData _event = new();
    private List<Entity> _hovered = new();
    private List<Entity> _nextHovered = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    private bool _pressActive, _dragging, _pointerOver;
    private Entity? _downEntity, _upEntity, _clickEntity, _dragEntity;

    private UiSystem(World world)
    {
        _world = world;
        Sprites = new SpriteLibrary();
    }

    /// <summary>The interface of <paramref name="world"/>, added on first use.</summary>
    public static UiSystem For(World world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem(world));

    /// <summary>Whether the pointer is over interface in <paramref name="world"/> (false without one).</summary>
    public static bool IsPointerOverInterface(World world) => world.GetSystem<UiSystem>()?.IsPointerOverInterface() ?? false;

    public World World => _world;
    public SpriteLibrary Sprites { get; }

    /// <summary>Metrics for text layout; the window sets its font's, headless runs keep the approximation.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value), "The interface needs a text measurer; use ApproximateTextMeasurer.Instance for none.");
    }

    /// <summary>Shows texts in the player's language; null shows them as authored.</summary>
    public ITextTranslator? Translator { get; set; }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The entity under the pointer that received the last pointer-down and is still held.</summary>
    public Entity? PressedEntity => _pressActive ? _downEntity ?? _clickEntity : null;
    public bool IsDragging => _dragging;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    // ------------------------------------------------------------------ layout pass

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

    // ------------------------------------------------------------------ raycasts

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

    // ------------------------------------------------------------------ pointer events

    void IFrameSystem.EarlyUpdate()
    {
        Collect(draw: false);
        var input = _world.Input;
        var pos = input.PointerPosition;
        var hit = RaycastTop(pos);
        _pointerOver = hit != null;
        _event.Position = pos;
        _event.Delta = input.PointerDelta;
        _event.Hit = hit;
        _event.Time = _world.Time.UnscaledTime;

        UpdateHover(hit);
        if (input.PointerPressed && input.PointerReleased && input.PointerHeld)
        {
            // Released and pressed again within one frame: the old press ends first.
            Release(hit);
            Press(hit);
        }
        else
        {
            if (input.PointerPressed) Press(hit);
            if (input.PointerHeld && !input.PointerPressed) Drag(pos);
            if (input.PointerReleased) Release(hit);
        }
    }

    /// <summary>
    /// Presses and releases <paramref name="target"/> as a pointer click on its centre would (a key or
    /// gamepad button standing for the pointer): down, up and click reach the handlers at or above it.
    /// Returns false, sending nothing, when it is inactive, not interactable, or covered by other interface.
    /// </summary>
    public bool Click(Entity target)
    {
        if (!Allows(target)) return false;
        var rect = target.GetComponent<UiRect>();
        if (rect == null) return false;
        var centre = rect.GetScreenRect().Center;
        var top = RaycastTop(centre);
        if (top == null || (!top.Entity.Transform.IsChildOf(target.Transform) && !target.Transform.IsChildOf(top.Entity.Transform))) return false;
        if (_pressActive) Release(null, allowClick: false);
        _event.Position = centre;
        _event.Delta = Vector2.Zero;
        _event.Hit = top;
        Press(top);
        Release(top);
        return true;
    }

    private static bool Allows(Entity? e) => e != null && !e.IsDestroyed && e.ActiveInHierarchy && CanvasGroup.IsInteractableInHierarchy(e);

    private static Entity? FindHandler<T>(Entity? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Entity;
        }
        return null;
    }

    private void Send<T>(Entity? e, Action<T, PointerEventData> call, string what) where T : class
    {
        if (e == null || e.IsDestroyed) return;
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, _event); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                _world.Log.Error($"{c.GetType().Name} on '{e.Name}' failed {what}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        _nextHovered.Clear();
        for (var t = hit?.Entity.Transform; t != null; t = t.Parent)
            if (CanvasGroup.IsInteractableInHierarchy(t.Entity)) _nextHovered.Add(t.Entity);
        // Exits innermost first, then enters outermost first.
        for (int i = 0; i < _hovered.Count; i++)
        {
            var e = _hovered[i];
            if (!_nextHovered.Contains(e)) Send<IPointerExitHandler>(e, static (h, d) => h.OnPointerExit(d), "when the pointer left");
        }
        for (int i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var e = _nextHovered[i];
            if (!_hovered.Contains(e)) Send<IPointerEnterHandler>(e, static (h, d) => h.OnPointerEnter(d), "when the pointer came");
        }
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
    }

    private void Press(Graphic? hit)
    {
        if (_pressActive) Release(hit, allowClick: false);
        var start = hit?.Entity;
        _event.PressPosition = _event.Position;
        _event.IsDragging = false;
        _pressActive = true;
        _dragging = false;
        _downEntity = Gate(FindHandler<IPointerDownHandler>(start));
        _upEntity = Gate(FindHandler<IPointerUpHandler>(start));
        _clickEntity = Gate(FindHandler<IPointerClickHandler>(start));
        _dragEntity = Gate(FindHandler<IDragHandler>(start) ?? FindHandler<IBeginDragHandler>(start));
        _event.PressEntity = _downEntity ?? _clickEntity;
        Send<IPointerDownHandler>(_downEntity, static (h, d) => h.OnPointerDown(d), "on pointer down");
    }

    private static Entity? Gate(Entity? e) => Allows(e) ? e : null;

    private void Drag(Vector2 pos)
    {
        if (!_pressActive || _dragEntity == null) return;
        if (!Allows(_dragEntity)) return;
        bool began = false;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _event.PressPosition) < DragThreshold) return;
            _dragging = true;
            _event.IsDragging = true;
            began = true;
            Send<IBeginDragHandler>(_dragEntity, static (h, d) => h.OnBeginDrag(d), "when a drag began");
        }
        if (began || _event.Delta != Vector2.Zero)
            Send<IDragHandler>(_dragEntity, static (h, d) => h.OnDrag(d), "while dragged");
    }

    private void Release(Graphic? hit, bool allowClick = true)
    {
        if (!_pressActive) return;
        _pressActive = false;
        Send<IPointerUpHandler>(_upEntity, static (h, d) => h.OnPointerUp(d), "on pointer up");
        if (allowClick && _clickEntity != null && FindHandler<IPointerClickHandler>(hit?.Entity) == _clickEntity && Allows(_clickEntity))
            Send<IPointerClickHandler>(_clickEntity, static (h, d) => h.OnPointerClick(d), "on click");
        if (_dragging) Send<IEndDragHandler>(_dragEntity, static (h, d) => h.OnEndDrag(d), "when a drag ended");
        _dragging = false;
        _event.IsDragging = false;
        _downEntity = _upEntity = _clickEntity = _dragEntity = null;
        _event.PressEntity = null;
    }
}
