using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>The money counter's icon that reward icons fly into; it punches on every arrival, from its rest scale.</summary>
public class FlyingUIIcon : SmartScript
{
    private Tween _punch;
    private Vector3 _originalScale;

    protected override void OnCreate() => _originalScale = Transform.LocalScale;

    /// <summary>Restarts the punch from the rest scale: repeated arrivals never stack.</summary>
    public void Punch()
    {
        _punch.Kill(false);
        Transform.LocalScale = _originalScale;
        _punch = TweenSugar.PunchUI(Transform);
    }
}
