using System.Numerics;

namespace Vandrel.Engine;

/// <summary>How a canvas is placed on the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the screen, scaled from its reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>Sits at its entity's world position seen through the main camera (health bars, labels over heads).</summary>
    WorldSpace,
}

/// <summary>How an overlay canvas turns the screen size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and the height ratio by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// The reference resolution fits inside the safe area whatever its shape: the canvas grows beyond
    /// the reference along the longer side, so centred content stays whole and edge-anchored content
    /// moves out to the edges.
    /// </summary>
    Expand,
}

/// <summary>
/// The root of an interface: every entity below it is an interface element, laid out by its
/// <see cref="UiRect"/> in canvas units (y up) and drawn in hierarchy order, later siblings on top.
/// Canvases draw by <see cref="SortOrder"/>, world-space canvases (far to near) under overlay ones.
/// </summary>
/// <remarks>
/// An overlay canvas measures <see cref="Size"/> canvas units, the screen divided by
/// <see cref="ScaleFactor"/>; the scale blends, in log space, the width ratio and the height ratio
/// of the screen to <see cref="ReferenceResolution"/> by <see cref="MatchWidthOrHeight"/>
/// (0 follows the width, 1 the height). A world-space canvas takes its size and pivot from its own
/// <see cref="UiRect"/> (100×100 when it has none), one canvas unit being one world unit times its
/// entity's scale, and always faces the screen. A canvas below another canvas is laid out as an
/// ordinary element of the outer one.
/// </remarks>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _match;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>
    /// Set by the frame's raycast pass when nothing at or below the canvas can be a raycast target
    /// (a crowd's health bars let the pointer through), so that the next frames pass it over without
    /// reading its elements; cleared by whatever could make one below it: a graphic that is a target
    /// switched on, or one made a target, a canvas group that stops letting the pointer through or
    /// starts afresh from the groups above, an element moved in (<see cref="UiLayout.TargetsMayHaveChanged"/>).
    /// Whatever only takes targets away, or adds none, leaves it.
    /// </summary>
    internal bool HoldsNoTargets;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Canvas '{Entity?.Name}' needs a positive reference resolution.");
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales with the screen width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Match width or height of canvas '{Entity?.Name}' must be within 0..1.");
            _match = value;
        }
    }

    /// <summary>Screen pixels per canvas unit of an overlay canvas, from the current screen size.</summary>
    public float ScaleFactor => ScaleFor(World.Screen.Width, World.Screen.Height);

    /// <summary>The overlay canvas's extent in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>The scale factor of an overlay canvas on a screen of the given pixel size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            // The safe area is what must hold the reference; the screen itself is still covered.
            var (min, max) = World.Screen.SafeArea;
            float w = max.X > min.X && max.X - min.X <= screenWidth ? max.X - min.X : screenWidth;
            float h = max.Y > min.Y && max.Y - min.Y <= screenHeight ? max.Y - min.Y : screenHeight;
            return MathF.Min(w / _referenceResolution.X, h / _referenceResolution.Y);
        }
        float logW = MathF.Log2(screenWidth / _referenceResolution.X);
        float logH = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    /// <summary>Converts a screen point (pixels, top-left origin) to canvas units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        if (!TryGetRootNode(null, out var node) || !node.ScreenToLocal(screen, out var local)) return new Vector2(float.NaN);
        return local - node.RectMin;
    }

    /// <summary>Converts a point in canvas units (bottom-left origin, y up) to screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        if (!TryGetRootNode(null, out var node)) return new Vector2(float.NaN);
        return Vector2.Transform(canvasPoint + node.RectMin, node.ToScreen);
    }

    protected internal override void OnCreate() => UiSystem.For(World).CanvasMade();
    protected internal override void OnDestroyed() => World.GetSystem<UiSystem>()?.CanvasGone();
    /// <summary>Raised with true when the canvas becomes active and enabled (it is laid out and drawn again), with false when it stops.</summary>
    public event Action<bool>? ShownChanged;

    protected internal override void OnEnabled()
    {
        UiSystem.For(World).AddCanvas(this);
        ShownChanged?.Invoke(true);
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<UiSystem>()?.RemoveCanvas(this);
        ShownChanged?.Invoke(false);
    }

    /// <summary>
    /// The canvas's own layout node; false for a world-space canvas behind the camera or without one.
    /// <paramref name="camera"/> is the main camera when known (null looks it up).
    /// </summary>
    internal bool TryGetRootNode(Camera? camera, out UiNode node)
    {
        node = default;
        node.Alpha = 1f;
        node.Interactable = true;
        node.BlocksRaycasts = true;
        CanvasGroup.ApplyInherited(Entity, ref node);
        var screen = World.Screen;
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            float s = ScaleFactor;
            node.Size = new Vector2(screen.Width / s, screen.Height / s);
            node.Pivot = Vector2.Zero;
            node.ToScreen = new Matrix3x2(s, 0, 0, -s, 0, screen.Height);
            return true;
        }

        camera ??= Camera.Main(World);
        if (camera == null) return false;
        var rect = GetComponent<UiRect>();
        node.Size = rect?.SizeDelta ?? new Vector2(100, 100);
        node.Pivot = rect?.Pivot ?? new Vector2(0.5f);
        if (!CanvasProjection.WorldToScreen(camera, Transform.Position, out var at, out float pixelsPerUnit))
            return false;
        float k = pixelsPerUnit * Transform.LossyScale.X;
        node.ToScreen = new Matrix3x2(k, 0, 0, -k, at.X, at.Y);
        return true;
    }

    /// <summary>Whether another canvas lies above this one (then this one is an ordinary element).</summary>
    internal bool IsNested()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Entity.GetComponent<Canvas>() != null) return true;
        return false;
    }
}
