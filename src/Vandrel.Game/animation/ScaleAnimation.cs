using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>Scales its target uniformly to the end value, or (from-mode) from the end value back to its present scale.</summary>
public class ScaleAnimation : KAnimation
{
    protected override Tween CreateTween()
    {
        var t = Target;
        var tweens = t.Entity.World.Tweens;
        if (_isFrom) return tweens.Scale(t, t.LocalScale.X, CalculatedDuration).From(CalculatedTo);
        return tweens.Scale(t, CalculatedTo, CalculatedDuration);
    }
}
