using System.Numerics;
using SpriteAsset = Vandrel.Engine.Sprite;

namespace Vandrel.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple,
    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount, method and origin.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal fills use Left or Right (anything else means Left),
/// vertical fills Bottom or Top (anything else means Bottom), radial fills all four.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>
/// Draws a sprite (by name from the interface's <see cref="SpriteLibrary"/>; none draws a plain
/// rectangle) over its element, tinted by its colour: simple, sliced or partly filled, optionally
/// with rounded corners.
/// </summary>
public sealed class Image : Graphic
{
    private string? _sprite;
    private SpriteAsset? _resolved;
    private int _resolvedVersion = -1;
    private SpriteLibrary? _resolvedFrom;
    private bool _warnedMissing;
    private float _fillAmount = 1f;

    public ImageType Type = ImageType.Simple;
    /// <summary>A simple image keeps the sprite's aspect, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Bottom;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise = true;
    /// <summary>Scales the sprite's pixels-per-unit for sliced borders (2 halves the borders).</summary>
    public float PixelsPerUnitMultiplier = 1f;
    /// <summary>Corner radii in canvas units: top left, top right, bottom right, bottom left.
    /// Drawn for simple images; zero keeps square corners.</summary>
    public Vector4 CornerRadii;
    /// <summary>Above 0, a point hits only where the sprite's alpha reaches this value.</summary>
    public float AlphaHitThreshold;

    /// <summary>Name of the sprite in the sprite library; null draws a plain rectangle.</summary>
    public string? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            _resolvedVersion = -1;
            _warnedMissing = false;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets all four corner radii.</summary>
    public void SetCornerRadius(float radius) => CornerRadii = new Vector4(MathF.Max(0f, radius));

    /// <summary>The sprite drawn, or null (none named, or the name is not registered).</summary>
    public SpriteAsset? ResolvedSprite
    {
        get
        {
            if (_sprite == null) return null;
            var lib = UiSystem.For(World).Sprites;
            if (_resolvedFrom == lib && _resolvedVersion == lib.Version) return _resolved;
            _resolved = lib.Find(_sprite);
            _resolvedFrom = lib;
            _resolvedVersion = lib.Version;
            if (_resolved == null && !_warnedMissing)
            {
                _warnedMissing = true;
                World.Log.Warning($"Image on '{Entity.Name}' names sprite '{_sprite}', which is not registered; it draws as a plain rectangle.");
            }
            return _resolved;
        }
    }

    /// <summary>The part of the local rectangle the sprite covers (smaller than the element with preserve aspect).</summary>
    private void DrawnRect(in UiNode node, SpriteAsset? sprite, out Vector2 min, out Vector2 max)
    {
        min = node.RectMin;
        max = node.RectMax;
        if (!PreserveAspect || sprite == null || Type != ImageType.Simple) return;
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return;
        float aspect = sprite.Aspect;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) * 0.5f;
        min = centre - fitted * 0.5f;
        max = centre + fitted * 0.5f;
    }

    internal override bool HitTest(Vector2 local, in UiNode node)
    {
        if (AlphaHitThreshold <= 0f) return true;
        var sprite = ResolvedSprite;
        if (sprite == null) return true;
        DrawnRect(node, sprite, out var min, out var max);
        if (local.X < min.X || local.X > max.X || local.Y < min.Y || local.Y > max.Y) return false;
        float u = (local.X - min.X) / (max.X - min.X);
        float v = (max.Y - local.Y) / (max.Y - min.Y);
        return sprite.AlphaAt(u, v) >= AlphaHitThreshold;
    }

    internal override void Populate(UiDrawList list, in UiNode node, Color color)
    {
        var sprite = ResolvedSprite;
        DrawnRect(node, sprite, out var min, out var max);
        switch (Type)
        {
            case ImageType.Filled:
                ImageGeometry.Filled(list, sprite, node.ToScreen, min, max, FillMethod, FillOrigin, FillClockwise, _fillAmount, color);
                break;
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                ImageGeometry.Sliced(list, sprite, node.ToScreen, min, max, PixelsPerUnitMultiplier, color);
                break;
            default:
                if (CornerRadii != Vector4.Zero) ImageGeometry.Rounded(list, sprite, node.ToScreen, min, max, CornerRadii, color);
                else list.AddQuad(sprite, null, node.ToScreen, min, max, Vector2.Zero, Vector2.One, color);
                break;
        }
    }
}

/// <summary>Draws a render texture (an effect camera's picture, for instance) over its element.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;
    /// <summary>The part of the texture shown: x, y (from the top), width, height in 0..1.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);

    internal override void Populate(UiDrawList list, in UiNode node, Color color)
    {
        if (Texture == null) return;
        list.AddQuad(null, Texture, node.ToScreen, node.RectMin, node.RectMax,
            new Vector2(UvRect.X, UvRect.Y), new Vector2(UvRect.X + UvRect.Z, UvRect.Y + UvRect.W), color);
    }
}
