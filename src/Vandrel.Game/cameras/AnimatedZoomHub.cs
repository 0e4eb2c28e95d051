using System.Numerics;
using Kestrow.Common;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Zooms the virtual camera on its entity by changing its camera distance. The distance is carried by a
/// proxy child entity ("VirtualBlendable") whose local x is moved by blendable relative moves, so zoom
/// changes that overlap add up instead of fighting; the distance is copied from the proxy in the call
/// chosen by <see cref="_updateType"/>.
/// </summary>
public class AnimatedZoomHub : SmartScript
{
    public const string ProxyName = "VirtualBlendable";

    public Ease _ease = Ease.Linear;
    public UpdateType _updateType = UpdateType.EveryFrame;
    public float _to;
    public float _duration;
    public bool _playAtStart;
    /// <summary>The framing body: the virtual camera whose distance is zoomed.</summary>
    public VirtualCamera? _transposer;
    public Transform? _virtualBlendable;

    /// <summary>The camera distance, read and written directly.</summary>
    public float Zoom
    {
        get => RequireTransposer().CameraDistance;
        set => RequireTransposer().CameraDistance = value;
    }

    protected override void OnStart()
    {
        _transposer = CameraPriority.Find(this);
        if (_transposer == null) return;
        var proxy = World.CreateEntity(ProxyName, Transform);
        proxy.Transform.LocalPosition = new Vector3(_transposer.CameraDistance, 0f, 0f);
        _virtualBlendable = proxy.Transform;
        if (_playAtStart) AddRelativeZoom(_to, _duration);
    }

    /// <summary>Adds <paramref name="to"/> to the camera distance over <paramref name="duration"/> seconds, on top of any zoom still running.</summary>
    public void AddRelativeZoom(float to, float duration)
    {
        var proxy = _virtualBlendable ?? throw new InvalidOperationException($"AnimatedZoomHub on '{Entity.Name}' cannot zoom before its first frame (it has no {ProxyName} proxy yet).");
        World.Tweens.BlendableLocalMoveBy(proxy, new Vector3(to, 0f, 0f), duration).SetEase(_ease);
    }

    /// <summary>The inspector's test action: the authored zoom once more.</summary>
    public void AddRelativeZoomDebug() => AddRelativeZoom(_to, _duration);

    public void UpdateZoom()
    {
        if (_virtualBlendable == null || _transposer == null || _transposer.IsDestroyed) return;
        _transposer.CameraDistance = _virtualBlendable.LocalPosition.X;
    }

    protected override void OnUpdate()
    {
        if (_updateType == UpdateType.EveryFrame) UpdateZoom();
    }

    protected override void OnPhysicsStep()
    {
        if (_updateType == UpdateType.EveryPhysicsStep) UpdateZoom();
    }

    protected override void OnLateUpdate()
    {
        if (_updateType == UpdateType.AfterEveryFrame) UpdateZoom();
    }

    private VirtualCamera RequireTransposer() =>
        _transposer ??= GetComponent<VirtualCamera>()
            ?? throw new InvalidOperationException($"AnimatedZoomHub on '{Entity.Name}' needs a VirtualCamera on its own entity.");
}
