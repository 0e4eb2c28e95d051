using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Tweens its graphics' colour (or only alpha) to a colour on the positive event and back to the recorded colours on the negative one.</summary>
public class ColorUIAnim : UIAnim
{
    public Color to = new(0f, 0f, 0f, 0.7f);
    public bool isAlphaOnly;
    /// <summary>The colour is added to each graphic's recorded colour, per channel.</summary>
    public bool isRelative;
    public List<Graphic> targetGraphics = new();
    public List<Color> originalColors = new();

    protected override void OnCreate()
    {
        originalColors.Clear();
        for (int i = 0; i < targetGraphics.Count; i++) originalColors.Add(targetGraphics[i].Color);
    }

    public override void Positive()
    {
        for (int i = 0; i < targetGraphics.Count && i < originalColors.Count; i++)
        {
            var g = targetGraphics[i];
            var original = originalColors[i];
            if (isAlphaOnly) g.TweenFade(to.A + (isRelative ? original.A : 0f), duration);
            else g.TweenColor(isRelative ? to + original : to, duration);
        }
    }

    public override void Negative()
    {
        for (int i = 0; i < targetGraphics.Count && i < originalColors.Count; i++)
        {
            var g = targetGraphics[i];
            if (isAlphaOnly) g.TweenFade(originalColors[i].A, duration);
            else g.TweenColor(originalColors[i], duration);
        }
    }
}
