using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Once the scene has started and <see cref="_startDelay"/> seconds of game time have passed, tweens the
/// camera distance of the virtual camera on its entity to <see cref="_to"/>. A negative delay switches it off.
/// </summary>
public class CameraDistanceAnimation : SmartScript
{
    public float _startDelay;
    public float _to;
    public float _duration;
    public Ease _ease = Ease.Linear;
    /// <summary>The framing body: the virtual camera whose distance is animated.</summary>
    public VirtualCamera? _transposer;

    protected override void OnStart() => _ = StartAnimation();

    private async Task StartAnimation()
    {
        var world = World;
        try
        {
            _transposer = CameraPriority.Find(this);
            if (_transposer == null || _startDelay < 0f) return;
            await GameplaySugar.Seconds(_startDelay);
            if (IsDestroyed) return;
            Animate();
        }
        catch (Exception ex)
        {
            world.Log.Error($"CameraDistanceAnimation on '{Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Tweens the camera distance from where it is now to <see cref="_to"/>.</summary>
    public Tween Animate()
    {
        var vcam = _transposer ??= GetComponent<VirtualCamera>()
            ?? throw new InvalidOperationException($"CameraDistanceAnimation on '{Entity.Name}' needs a VirtualCamera on its own entity.");
        return World.Tweens.Float(vcam.CameraDistance, _to, _duration, v => vcam.CameraDistance = v)
            .SetEase(_ease)
            .SetTarget(vcam);
    }
}
