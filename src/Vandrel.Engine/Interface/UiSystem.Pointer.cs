/*
 * Turns the pointer state and the topmost raycast hit into handler calls on entities, and lets
 * code fake a click through the same steps. Each frame lays out the targets, raycasts once, fills
 * the shared event, updates hover, then runs press, drag and release. A press picks its receivers
 * by walking up from the hit and keeps them until the release, so drag and up reach them wherever
 * the pointer has gone. The event's position, delta and hit must be set before any of these steps,
 * because handlers read them from it.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Pointer events: hover, press, drag, release and click, sent each frame right after the input snapshot.</summary>
public sealed partial class UiSystem
{
    void IFrameSystem.EarlyUpdate()
    {
        // The raycast below reads the targets this pass gathers, so it must come first.
        Collect(draw: false, frame: true);
        var input = _world.Input;
        var pos = input.PointerPosition;
        var hit = RaycastTop(pos);
        _pointerOver = hit != null;
        _event.Position = pos;
        _event.Delta = input.PointerDelta;
        _event.Hit = hit;
        _event.Time = _world.Time.UnscaledTime;

        UpdateHover(hit);
        // All three flags together mean the button is down again at the end of the frame. A quick
        // tap has pressed and released without held, and takes the other branch: press, then
        // release.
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
        // The hit may be a child of the target, such as a label on a button, or one of its
        // ancestors; anything else counts as covering it.
        if (top == null || (!top.Entity.Transform.IsChildOf(target.Transform) && !target.Transform.IsChildOf(top.Entity.Transform))) return false;
        // A pointer press in progress shares the same fields, so it ends first, without a click.
        if (_pressActive) Release(null, allowClick: false);
        _event.Position = centre;
        _event.Delta = Vector2.Zero;
        _event.Hit = top;
        Press(top);
        Release(top);
        return true;
    }

    private static bool Allows(Entity? e) => e != null && !e.IsDestroyed && e.ActiveInHierarchy && CanvasGroup.IsInteractableInHierarchy(e);

    /// <summary>
    /// Returns the nearest entity at or above the start with an active, enabled component of this
    /// type, without asking whether it is interactable.
    /// </summary>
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

    /// <summary>
    /// Calls every active handler on the one entity. Unless exceptions are rethrown, a failing
    /// handler is logged and the rest still run.
    /// </summary>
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

    /// <summary>
    /// Lists run innermost first. Moving between two children of one button exits the first and
    /// enters the second, while the button, in both lists, hears nothing.
    /// </summary>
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

    /// <summary>
    /// Applied after the search, so a handler that is not interactable swallows the event instead
    /// of passing it to an ancestor.
    /// </summary>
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
        // The frame that starts a drag sends a drag event even with zero delta; later frames need
        // movement.
        if (began || _event.Delta != Vector2.Zero)
            Send<IDragHandler>(_dragEntity, static (h, d) => h.OnDrag(d), "while dragged");
    }

    private void Release(Graphic? hit, bool allowClick = true)
    {
        if (!_pressActive) return;
        // Cleared before the sends, so a release reached again from a handler returns at once.
        _pressActive = false;
        Send<IPointerUpHandler>(_upEntity, static (h, d) => h.OnPointerUp(d), "on pointer up");
        // The click needs the same nearest click handler at press and release, and is checked
        // again because the up handler may have disabled it. Having dragged does not cancel it.
        if (allowClick && _clickEntity != null && FindHandler<IPointerClickHandler>(hit?.Entity) == _clickEntity && Allows(_clickEntity))
            Send<IPointerClickHandler>(_clickEntity, static (h, d) => h.OnPointerClick(d), "on click");
        if (_dragging) Send<IEndDragHandler>(_dragEntity, static (h, d) => h.OnEndDrag(d), "when a drag ended");
        _dragging = false;
        _event.IsDragging = false;
        _downEntity = _upEntity = _clickEntity = _dragEntity = null;
        _event.PressEntity = null;
    }
}
