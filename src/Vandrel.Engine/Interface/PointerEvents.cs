using System.Numerics;

namespace Vandrel.Engine;

/// <summary>What a pointer event carries. One instance per interface system, reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (top-left origin).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The top-most graphic under the pointer, or null.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The entity that received the pointer-down of the current press.</summary>
    public Entity? PressEntity { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Unscaled time of this event.</summary>
    public float Time { get; internal set; }
}

/// <summary>Receives the press of the pointer over its element (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press that went down on it, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a click: pressed and released over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer came over the element or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the element and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A press on it moved farther than the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Every frame the pointer moves while dragging a press that started on it.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The drag that started on it ended (the pointer was released).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
