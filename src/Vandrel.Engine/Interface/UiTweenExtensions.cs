using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Tweens of interface values: fades and colours of graphics and canvas groups, fill amounts,
/// anchored moves. Each tween belongs to the component it animates, so killing its tweens stops it.</summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the graphic's colour alpha; red, green and blue stay as they are.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        graphic.World.Tweens.FadeColor(graphic, () => graphic.Color, c => graphic.Color = c, alpha, duration);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        graphic.World.Tweens.ColorTo(graphic, () => graphic.Color, c => graphic.Color = c, to, duration);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.Fade(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        image.World.Tweens.Fade(image, () => image.FillAmount, v => image.FillAmount = v, to, duration);

    /// <summary>Moves the anchored position (the local X and Y; Z stays).</summary>
    public static Tween TweenAnchorPos(this UiRect rect, Vector2 to, float duration) =>
        rect.World.Tweens.LocalMove(rect.Transform, new Vector3(to, rect.Transform.LocalPosition.Z), duration);

    public static Tween TweenSizeDelta(this UiRect rect, Vector2 to, float duration) =>
        rect.World.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration).SetTarget(rect);
}
