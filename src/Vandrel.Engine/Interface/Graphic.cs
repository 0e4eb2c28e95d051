using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Base of what an interface element draws (images, texts): a colour, a tint driven by controls
/// (button states) and multiplied into it, and whether the pointer can hit it.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The authored colour; fades and colour tweens change it.</summary>
    public Color Color = Color.White;
    /// <summary>Multiplied into <see cref="Color"/> when drawing; controls set it for their state tints.</summary>
    public Color Tint = Color.White;
    private bool _raycastTarget = true;

    /// <summary>Whether the pointer hits this graphic (and so whatever handles events above it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            if (value && Entity != null) UiLayout.TargetsMayHaveChanged(Entity);
        }
    }

    // Switched on, a target may be hit below a canvas that held none; a graphic that is none (a
    // damage number's text) changes nothing there. Sealed: a kind of graphic that took the call over
    // and forgot the base would leave its canvas passed over by the pointer for good.
    protected internal sealed override void OnEnabled()
    {
        if (_raycastTarget) UiLayout.TargetsMayHaveChanged(Entity);
    }

    public float Alpha
    {
        get => Color.A;
        set => Color.A = value;
    }

    /// <summary>The element's rectangle, when it has one.</summary>
    public UiRect? Rect => GetComponent<UiRect>();

    /// <summary>Whether a point of the element's local space (origin at the pivot) hits this graphic;
    /// the layout has checked already that it is inside the rectangle.</summary>
    internal virtual bool HitTest(Vector2 local, in UiNode node) => true;

    /// <summary>Adds this graphic's drawing to the list, in the node's screen placement.</summary>
    internal abstract void Populate(UiDrawList list, in UiNode node, Color color);
}
