using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// A slider over an actor that shows its health: on every change that leaves the actor alive it appears at
/// full opacity, stays <see cref="showDuration"/> seconds and fades out over <see cref="fadeDuration"/>.
/// The lethal change does not update it. While fully transparent the bar's canvas is switched off, so a
/// crowd of hidden bars costs nothing to lay out, and so is its slider, whose frame call (following its
/// state's tint) would otherwise visit every hidden bar of the crowd every frame for nothing seen;
/// switched on again it takes its state's tint at once.
/// </summary>
public class HealthBar : Component
{
    public Health? targetHealth;
    public ColorGradient? gradient;
    public Image? fill;
    public float fadeDuration = 0.7f;
    public float showDuration = 2f;
    public Slider? slider;
    public CanvasGroup? canvasGroup;
    public Tween fadeTween;
    public bool isInited;

    private Canvas? _canvas;
    private Health? _subscribed;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _faded, _update;

    private float _authoredAlpha = 1f;

    protected override void OnCreate()
    {
        slider = Entity.GetComponent<Slider>();
        canvasGroup = Entity.GetComponent<CanvasGroup>();
        if (canvasGroup != null) _authoredAlpha = canvasGroup.Alpha;
        _canvas = Entity.GetComponentInParent<Canvas>(includeInactive: true);
        SyncCanvas();
        // The delegates of the bar's life, made with it: a pooled actor's first hit or spawn makes none.
        // They read the field rather than capture a local: a capture would cost an object on every hit.
        _update = UpdateHealth;
        _getAlpha = () => canvasGroup?.Alpha ?? 0f;
        _setAlpha = a => { if (canvasGroup != null) canvasGroup.Alpha = a; };
        _faded = SyncCanvas;
    }

    protected override void OnStart()
    {
        if (targetHealth != null && !isInited) Init();
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.PointsChanged -= _update;
        _subscribed = null;
    }

    protected override void OnEnabled()
    {
        // Re-enabled after an initialisation: listen again.
        if (isInited && targetHealth != null && _subscribed == null) Subscribe(targetHealth);
    }

    /// <summary>Binds the bar to <paramref name="health"/> and initialises it.</summary>
    public void SetHealth(Health health)
    {
        ArgumentNullException.ThrowIfNull(health);
        targetHealth = health;
        canvasGroup ??= Entity.GetComponent<CanvasGroup>();
        Init();
    }

    /// <summary>Stops a running fade and gives the bar its authored opacity again (a pooled actor taken again).</summary>
    public void ResetView()
    {
        if (fadeTween.IsActive) fadeTween.Kill();
        fadeTween = Tween.None;
        if (canvasGroup != null) canvasGroup.Alpha = _authoredAlpha;
        SyncCanvas();
    }

    private void Init()
    {
        isInited = true;
        Subscribe(targetHealth!);
        if (slider != null)
        {
            slider.Max = targetHealth!.MaxPoints;
            slider.Value = targetHealth.MaxPoints;
        }
        if (fill != null && gradient != null) fill.Color = gradient.Evaluate(1f);
    }

    private void Subscribe(Health health)
    {
        if (_subscribed == health) return;
        // One delegate for the bar's life: a pooled bar subscribes again on every spawn.
        _update ??= UpdateHealth;
        if (_subscribed != null) _subscribed.PointsChanged -= _update;
        health.PointsChanged += _update;
        _subscribed = health;
    }

    private void UpdateHealth()
    {
        fadeTween = AirBattleSugar.KillTo0(fadeTween);
        var health = targetHealth;
        if (health == null || health.CurrentPoints <= 0f) return;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
            SyncCanvas();
            _getAlpha ??= () => canvasGroup?.Alpha ?? 0f;
            _setAlpha ??= a => { if (canvasGroup != null) canvasGroup.Alpha = a; };
            _faded ??= SyncCanvas;
            fadeTween = World.Tweens.Fade(canvasGroup, _getAlpha, _setAlpha, 0f, fadeDuration).SetDelay(showDuration).OnComplete(_faded);
        }
        if (slider != null)
        {
            slider.Max = health.MaxPoints;
            slider.Value = health.CurrentPoints;
            if (fill != null && gradient != null) fill.Color = gradient.Evaluate(slider.NormalizedValue);
        }
    }

    private void SyncCanvas()
    {
        if (_canvas == null || canvasGroup == null) return;
        bool visible = canvasGroup.Alpha > 0f;
        if (_canvas.Enabled != visible) _canvas.Enabled = visible;
        if (slider != null && slider.Enabled != visible) slider.Enabled = visible;
    }
}
