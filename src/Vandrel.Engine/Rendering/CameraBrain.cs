namespace Vandrel.Engine;

/// <summary>
/// Drives the real camera on its entity from the live virtual camera, blending when the live one changes.
/// </summary>
/// <remarks>
/// Once a frame, at the very end of the after-frame phase (see <see cref="CameraRegistry"/>), the brain
/// takes the enabled virtual camera of highest priority (on a tie, the one enabled or re-prioritised
/// last), updates it and writes its position, rotation and field of view into the entity's transform
/// and <see cref="Camera"/>. When the live camera changes, the picture moves from the old one to the
/// new one over <see cref="DefaultBlend"/> seconds with an ease-in-out curve; the frame of the change
/// still shows the old camera. A change while a blend runs starts a new blend from the picture of
/// that moment. The first live camera, or a blend time of 0, cuts. With no virtual camera enabled,
/// the camera stays where it is.
/// </remarks>
public sealed class CameraBrain : Component
{
    private CameraRegistry? _registry;
    private Camera? _camera;
    private VirtualCamera? _blendFrom;
    private CameraState _fromState;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _blendStartedThisFrame;

    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float DefaultBlend = 2f;
    /// <summary>Blend and damp in real time instead of game time (keeps moving while the game is paused).</summary>
    public bool IgnoreTimeScale;

    /// <summary>The live virtual camera, or null when none is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>The camera a running blend comes from; null when not blending or when blending from a mid-blend picture.</summary>
    public VirtualCamera? BlendingFrom => IsBlending ? _blendFrom : null;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>How far the running blend has come, eased (0 = old picture, 1 = live camera); 1 when not blending.</summary>
    public float BlendWeight => IsBlending ? EaseInOut(_blendElapsed / _blendDuration) : 1f;

    /// <summary>The placement written into the camera by the last update.</summary>
    public CameraState Output { get; private set; }

    /// <summary>Raised when the live virtual camera changes, with the new one and the previous one (either may be null).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    /// <summary>The real camera on this entity, or null.</summary>
    public Camera? Camera
    {
        get
        {
            if (_camera == null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    protected internal override void OnEnabled()
    {
        _registry = CameraRegistry.Of(World);
        _registry.Add(this);
    }

    protected internal override void OnDisabled() => CameraRegistry.Of(World).Remove(this);

    /// <summary>Smooth 0 → 1 over 0..1: slow at both ends (3t² − 2t³).</summary>
    internal static float EaseInOut(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    internal void UpdateBrain()
    {
        var registry = _registry ??= CameraRegistry.Of(World);
        var time = World.Time;
        float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        int frame = time.FrameCount;
        var camera = Camera;
        float aspect = camera?.Aspect ?? World.Screen.Aspect;

        var live = registry.HighestPriority;
        if (live != ActiveVirtualCamera)
        {
            var previous = ActiveVirtualCamera;
            BeginTransition(previous, frame, dt, aspect);
            ActiveVirtualCamera = live;
            RaiseLiveCameraChanged(live, previous);
        }
        if (live == null || live.IsDestroyed)
        {
            _blendDuration = 0f;
            return;
        }

        live.Tick(frame, dt, aspect);
        var output = live.State;
        if (IsBlending)
        {
            if (_blendStartedThisFrame) _blendStartedThisFrame = false;
            else _blendElapsed += dt;
            if (_blendFrom != null && _blendFrom.IsActiveAndEnabled)
            {
                _blendFrom.Tick(frame, dt, aspect);
                _fromState = _blendFrom.State;
            }
            if (IsBlending) output = CameraState.Lerp(_fromState, output, EaseInOut(_blendElapsed / _blendDuration));
        }
        Output = output;
        Transform.SetPositionAndRotation(output.Position, output.Rotation);
        if (camera != null) camera.FieldOfView = output.FieldOfView;
    }

    private void BeginTransition(VirtualCamera? previous, int frame, float dt, float aspect)
    {
        bool wasBlending = IsBlending;
        _blendElapsed = 0f;
        _blendStartedThisFrame = false;
        if (previous == null || !(DefaultBlend > 0f))
        {
            _blendDuration = 0f;
            _blendFrom = null;
            return;
        }
        _blendDuration = DefaultBlend;
        _blendStartedThisFrame = true;
        if (wasBlending || !previous.IsActiveAndEnabled)
        {
            // Start from the picture on screen now, so the change does not jump.
            _blendFrom = null;
            _fromState = Output;
        }
        else
        {
            _blendFrom = previous;
            previous.Tick(frame, dt, aspect);
            _fromState = previous.State;
        }
    }

    private void RaiseLiveCameraChanged(VirtualCamera? live, VirtualCamera? previous)
    {
        var handler = LiveCameraChanged;
        if (handler == null) return;
        try { handler(live, previous); }
        catch (Exception ex) when (!World.Options.RethrowExceptions)
        {
            World.Log.Error($"A live camera change handler on '{Entity.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }
}
