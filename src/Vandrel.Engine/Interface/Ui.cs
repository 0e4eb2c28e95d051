/*
 * Builds common interface elements by creating an entity, adding its components and returning the
 * main one for the caller to adjust further. CreateRect and CreateStretched lay the base for the
 * elements under a canvas: the image, text, button and slider builders start from them and add
 * graphics and behaviour on top. Nothing is kept between calls; the new entities belong to the
 * parent's world, or to the one passed in for a canvas.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Shortcuts for building interface trees in code (scenes, templates, tests).</summary>
public static class Ui
{
    /// <summary>An overlay canvas with the default reference resolution that fits any window shape.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0, Transform? parent = null)
    {
        var e = world.CreateEntity(name, parent);
        var canvas = e.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, each <paramref name="unit"/> world units.</summary>
    public static Canvas CreateWorldCanvas(World world, string name, Transform? parent, Vector2 size, float unit = 0.01f)
    {
        var e = world.CreateEntity(name, parent);
        // Scales canvas units to world units: with the default 0.01, a canvas 200 units wide
        // measures 2 in its parent's space.
        e.Transform.LocalScale = new Vector3(unit);
        var rect = e.AddComponent<UiRect>();
        rect.SizeDelta = size;
        var canvas = e.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>An element of fixed size anchored at one point of its parent (the centre by default).</summary>
    public static UiRect CreateRect(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        // The world is taken from the parent, so parent must not be null here, unlike for the
        // canvases.
        var e = parent.Entity.World.CreateEntity(name, parent);
        var rect = e.AddComponent<UiRect>();
        // Anchor and pivot default separately: giving only an anchor leaves the pivot at the
        // element's centre.
        rect.SetAnchor(anchor ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>An element that fills its parent, inset on every side.</summary>
    public static UiRect CreateStretched(string name, Transform parent, float inset = 0f)
    {
        var e = parent.Entity.World.CreateEntity(name, parent);
        var rect = e.AddComponent<UiRect>();
        rect.Stretch(inset);
        return rect;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 size, string? sprite = null, Color? color = null,
        Vector2 anchoredPosition = default, Vector2? anchor = null)
    {
        // No pivot is passed on, so the image is placed by its centre even when anchored to a
        // corner.
        var rect = CreateRect(name, parent, size, anchoredPosition, anchor);
        var image = rect.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text CreateText(string name, Transform parent, string value, float fontSize, Vector2 size,
        Vector2 anchoredPosition = default, Vector2? anchor = null, Color? color = null)
    {
        // The size also sets where the text wraps; a width of zero turns wrapping off.
        var rect = CreateRect(name, parent, size, anchoredPosition, anchor);
        var text = rect.Entity.AddComponent<Text>();
        text.Value = value;
        // Throws ArgumentOutOfRangeException unless the size is positive and finite; the entity
        // has been created by then.
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A button: an image (its target graphic) with a stretched label child when <paramref name="label"/> is given.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, string? label = null, string? sprite = BuiltInSprites.Rounded,
        Color? color = null, Vector2 anchoredPosition = default, Vector2? anchor = null, float fontSize = 40f)
    {
        var image = CreateImage(name, parent, size, sprite, color, anchoredPosition, anchor);
        // Only the built-in rounded sprite is switched to sliced drawing; for another sprite the
        // caller picks the type on the returned button's image.
        if (sprite == BuiltInSprites.Rounded) image.Type = ImageType.Sliced;
        var button = image.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        // Null makes no child, while an empty string still makes a label that can be filled later.
        if (label != null)
        {
            // The inset of 8 applies to all sides: a button of 200 by 60 leaves the label 184 by
            // 44.
            var textRect = CreateStretched("Label", image.Transform, 8f);
            // A Text does not catch the pointer by default, so the label leaves that to the image
            // under it.
            var text = textRect.Entity.AddComponent<Text>();
            text.Value = label;
            text.FontSize = fontSize;
            // The color argument reaches only the image; the label starts white.
            text.Color = Color.White;
        }
        return button;
    }

    /// <summary>A horizontal slider: background, a fill area with its fill, and a handle area with a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, Color? fill = null, bool handle = true,
        Vector2 anchoredPosition = default, Vector2? anchor = null)
    {
        var root = CreateRect(name, parent, size, anchoredPosition, anchor);
        var background = root.Entity.AddComponent<Image>();
        background.Color = new Color(0.15f, 0.15f, 0.15f, 0.8f);

        var fillArea = CreateStretched("Fill Area", root.Transform);
        // Fills the whole area at first; the slider gets this rect below to show its value.
        var fillRect = CreateStretched("Fill", fillArea.Transform);
        fillRect.Entity.AddComponent<Image>().Color = fill ?? new Color(0.3f, 0.85f, 0.35f);

        var slider = root.Entity.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // Without a handle, HandleRect and TargetGraphic are left as the Slider component sets
        // them.
        if (handle)
        {
            var handleArea = CreateStretched("Handle Slide Area", root.Transform);
            var handleRect = CreateRect("Handle", handleArea.Transform, new Vector2(size.Y * 1.4f, 0));
            // Replaces the centre anchor from CreateRect with the full height of the area's left
            // edge.
            handleRect.AnchorMin = new Vector2(0, 0);
            handleRect.AnchorMax = new Vector2(0, 1);
            // With the height stretched, the Y value adds to the area's height instead of setting
            // it: a slider 20 high gives a handle 28 wide and 20 + 8 = 28 high, a square for the
            // round knob.
            handleRect.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
            var knob = handleRect.Entity.AddComponent<Image>();
            knob.Sprite = BuiltInSprites.Circle;
            knob.PreserveAspect = true;
            slider.HandleRect = handleRect;
            slider.TargetGraphic = knob;
        }
        // Comes last because the fill and handle rects must be assigned before they can be brought
        // in line with the slider's value.
        slider.UpdateVisuals();
        return slider;
    }
}
