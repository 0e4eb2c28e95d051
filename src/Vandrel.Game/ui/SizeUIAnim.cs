using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Scales its entity uniformly to <see cref="to"/> on the positive event and to <see cref="from"/> on the negative one.</summary>
public class SizeUIAnim : UIAnim
{
    public float from = 1f;
    public float to = 0.9f;
    /// <summary>The scales are offsets from the present scale.</summary>
    public bool _isRelative;

    public override void Positive() => Transform.TweenScale(to, duration).SetRelative(_isRelative);

    public override void Negative() => Transform.TweenScale(from, duration).SetRelative(_isRelative);
}
