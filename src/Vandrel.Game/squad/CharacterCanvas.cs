using System.Numerics;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>
/// The floating canvas over a character; it holds the character's <see cref="Kestrow.Gameplay.HealthBar"/>
/// and, after every frame, faces the way the main camera looks, however the character turns. While its
/// canvas is switched off (a bar faded out) nothing of it is seen, so it does not turn until it shows:
/// its after-frame call sleeps, and the canvas wakes it when it is switched on again.
/// </summary>
public class CharacterCanvas : Component
{
    private HealthBar? _bar;
    private Camera? _camera;
    private Canvas? _canvas;
    private Action<bool>? _shown;

    /// <summary>The health bar on this canvas or below it (inactive ones included).</summary>
    public HealthBar? HealthBar => _bar.IsAlive() ? _bar : _bar = Entity.GetComponentInChildren<HealthBar>(includeInactive: true);

    /// <summary>The camera this canvas faces (the main camera, taken at creation and again when it is gone).</summary>
    public Camera? FacedCamera => _camera;

    protected override void OnCreate()
    {
        _camera = Camera.Main(World);
        _canvas = Entity.GetComponent<Canvas>();
        if (_canvas != null)
        {
            _shown = Shown;
            _canvas.ShownChanged += _shown;
        }
    }

    protected override void OnDestroyed()
    {
        if (_canvas != null && _shown != null) _canvas.ShownChanged -= _shown;
    }

    // Any change wakes it: shown, it turns on its next call; hidden or destroyed, that call decides as before.
    private void Shown(bool shown) => WakeLateUpdate();

    protected override void OnLateUpdate()
    {
        // A crowd's bars are hidden most of the time: turning them would cost every enemy a matrix a
        // frame, and even visiting them costs, so a hidden one sleeps until its canvas shows again.
        if (_canvas != null && !_canvas.Enabled)
        {
            SleepLateUpdate();
            return;
        }
        if (!_camera.IsAlive()) _camera = Camera.Main(World);
        if (_camera == null) return;
        var look = _camera.Transform.Rotation;
        var now = Transform.Rotation;
        // Most frames nothing turned: leave the transform (and its children's matrices) alone.
        if (MathF.Abs(Quaternion.Dot(look, now)) > 0.99999f) return;
        Transform.Rotation = look;
    }
}
