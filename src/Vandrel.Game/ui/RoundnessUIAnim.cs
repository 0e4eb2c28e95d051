using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Tweens the corner roundness of rounded images to a radius on the positive event and back to the first recorded radius on the negative one.</summary>
public class RoundnessUIAnim : UIAnim
{
    public float to = 12f;
    public List<Image> targets = new();
    /// <summary>The four corner radii of the first target, recorded on creation.</summary>
    public Vector4 originalRadius;

    protected override void OnCreate()
    {
        if (targets.Count > 0) originalRadius = targets[0].CornerRadii;
    }

    public override void Positive() => AnimateTo(to);

    public override void Negative() => AnimateTo(originalRadius.X);

    /// <summary>Each target goes from its present first corner radius to <paramref name="radius"/>, all four corners together.</summary>
    private void AnimateTo(float radius)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var image = targets[i];
            World.Tweens.Float(image.CornerRadii.X, radius, duration, v => image.SetCornerRadius(v)).SetTarget(image);
        }
    }
}
