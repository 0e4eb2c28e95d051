using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors and pivot in 0..1
/// of the parent (origin bottom left), a size delta added to the anchored extent, and the anchored
/// position, which is the entity's <see cref="Transform.LocalPosition"/> X and Y in canvas units
/// (y up), so transform tweens move, punch, scale and turn elements. The local scale scales the
/// element and its children about its pivot.
/// </summary>
/// <remarks>
/// The element's size is <c>parentSize × (AnchorMax − AnchorMin) + SizeDelta</c>; its pivot sits at
/// the point of the anchor rectangle given by <see cref="Pivot"/>, moved by the anchored position.
/// Screen values are in pixels with the origin at the top left, y down, as the window reports them.
/// </remarks>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);

    /// <summary>Added to the extent between the anchors: with equal anchors it is the element's size.</summary>
    public Vector2 SizeDelta;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = CheckUnit(value, "anchor min"); }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = CheckUnit(value, "anchor max"); }
    public Vector2 Pivot { get => _pivot; set => _pivot = CheckUnit(value, "pivot"); }

    /// <summary>The pivot's offset from its anchor point, in canvas units: the local position's X and Y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    private Vector2 CheckUnit(Vector2 v, string what)
    {
        if (!(v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f))
            throw new ArgumentOutOfRangeException(nameof(v), v, $"The {what} of '{Entity?.Name}' must lie within 0..1 on both axes.");
        return v;
    }

    /// <summary>Sets both anchors to one point (a fixed-size element).</summary>
    public void SetAnchor(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The outermost canvas this element belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas => UiLayout.RootCanvas(Entity);

    /// <summary>The element's size in its own canvas units (before scale), from the current layout.</summary>
    public Vector2 Size => UiLayout.TryResolve(Entity, out var n) ? n.Size : SizeDelta;

    /// <summary>The element's rectangle in its local space: origin at the pivot, y up.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            if (!UiLayout.TryResolve(Entity, out var n)) return (-_pivot * SizeDelta, (Vector2.One - _pivot) * SizeDelta);
            return (n.RectMin, n.RectMax);
        }
    }

    /// <summary>The four corners on the screen: bottom left, top left, top right, bottom right of the element.
    /// False when the element is not on a canvas that is placed (a world-space canvas behind the camera).</summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        if (!UiLayout.TryResolve(Entity, out var n)) return false;
        var min = n.RectMin; var max = n.RectMax;
        corners[0] = Vector2.Transform(min, n.ToScreen);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), n.ToScreen);
        corners[2] = Vector2.Transform(max, n.ToScreen);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), n.ToScreen);
        return true;
    }

    /// <summary>The screen rectangle that holds the element (its bounds when rotated); empty when not placed.</summary>
    public ScreenRect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        return GetScreenCorners(c) ? ScreenRect.Bounds(c) : default;
    }

    /// <summary>The pivot's position on the screen. Setting it moves the anchored position there.</summary>
    public Vector2 ScreenPosition
    {
        get => UiLayout.TryResolve(Entity, out var n) ? Vector2.Transform(Vector2.Zero, n.ToScreen) : new Vector2(float.NaN);
        set => AnchoredPosition = AnchoredPositionForScreenPoint(value);
    }

    /// <summary>The anchored position that puts this element's pivot at <paramref name="screen"/>
    /// (what a flight to another element's <see cref="ScreenPosition"/> tweens to).</summary>
    public Vector2 AnchoredPositionForScreenPoint(Vector2 screen)
    {
        var parent = Transform.Parent;
        if (parent == null || UiLayout.RootCanvas(Entity) is not { } root || root.Entity == Entity)
            throw new InvalidOperationException($"'{Entity.Name}' is not an element below a canvas, so it has no anchored position on the screen.");
        if (!UiLayout.TryResolve(parent.Entity, out var p) || !p.ScreenToLocal(screen, out var local))
            return AnchoredPosition;
        var lo = p.RectMin + p.Size * _anchorMin;
        var hi = p.RectMin + p.Size * _anchorMax;
        return local - (lo + (hi - lo) * _pivot);
    }

    /// <summary>Converts a screen point into this element's local space (origin at the pivot, canvas units, y up).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        return UiLayout.TryResolve(Entity, out var n) && n.ScreenToLocal(screen, out local);
    }

    /// <summary>Converts a point of this element's local space to the screen.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) =>
        UiLayout.TryResolve(Entity, out var n) ? Vector2.Transform(local, n.ToScreen) : new Vector2(float.NaN);

    /// <summary>Whether the screen point falls inside the element's (possibly turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        UiLayout.TryResolve(Entity, out var n) && n.ScreenToLocal(screen, out var local) && n.LocalContains(local);

    /// <summary>Static form of <see cref="ContainsScreenPoint"/>, false for a missing rectangle.</summary>
    public static bool RectContainsScreenPoint(UiRect? rect, Vector2 screen) => rect.IsAlive() && rect!.ContainsScreenPoint(screen);
}
