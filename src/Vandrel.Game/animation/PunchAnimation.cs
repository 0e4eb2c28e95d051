using System.Numerics;
using Kestrow.Animations;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Punches its target's scale, from the rest scale of its own entity each time (punches never stack).</summary>
public class PunchAnimation : KAnimation
{
    /// <summary>Use the interface punch preset of <see cref="TweenSettings"/> instead of the values below.</summary>
    public bool _isPunchUI;
    public int _vibratio;
    public float _elasity;
    private Vector3? _originalScale;
    private Tween _lastPunch;

    /// <summary>The local scale of the component's own entity, recorded on the first read.</summary>
    public Vector3 OriginalScale => _originalScale ??= Transform.LocalScale;

    protected override Tween CreateTween()
    {
        _lastPunch.Kill(false);
        Transform.LocalScale = OriginalScale;
        var t = Target;
        var punch = _isPunchUI
            ? TweenSugar.PunchUI(t)
            : t.Entity.World.Tweens.PunchScale(t, new Vector3(CalculatedTo), CalculatedDuration, _vibratio, _elasity);
        _lastPunch = punch;
        return punch;
    }
}
