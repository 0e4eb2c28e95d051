using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The launch logo's animation, in real time: the logo fades and grows in, holds, and at the end hands over
/// to <see cref="TulloLogoAdaptive.ActivateFirstIn"/>. The logo is drawn at the scale of its fitted height
/// to its authored one, so a logo made shorter for a tall screen shrinks as a whole.
/// </summary>
public class LogoIntro : SmartScript
{
    public float fadeIn = 0.8f;
    public float duration = 2.2f;
    public CanvasGroup? group;
    public Transform? emblem;
    public TulloLogoAdaptive? adaptive;

    private float _elapsed;
    private bool _done;
    private UiRect? _rect;
    private float _authoredHeight;

    protected override void OnCreate()
    {
        group ??= Entity.GetComponent<CanvasGroup>();
        adaptive ??= Entity.GetComponent<TulloLogoAdaptive>();
        _rect = Entity.GetComponent<UiRect>();
        _authoredHeight = _rect?.SizeDelta.Y ?? 0f;
        Show(0f);
    }

    protected override void OnUpdate()
    {
        if (_done) return;
        _elapsed += World.Time.UnscaledDeltaTime;
        Show(_elapsed);
        if (_elapsed < duration) return;
        _done = true;
        if (adaptive != null) adaptive.ActivateFirstIn();
        else World.Log.Error($"LogoIntro on '{Entity.Name}' has no TulloLogoAdaptive to hand over to; the game cannot start.");
    }

    private void Show(float t)
    {
        float k = fadeIn > 0f ? Math.Clamp(t / fadeIn, 0f, 1f) : 1f;
        float eased = 1f - (1f - k) * (1f - k) * (1f - k);
        if (group != null) group.Alpha = eased;
        if (emblem != null) emblem.LocalScale = new Vector3(0.82f + 0.18f * eased);
        if (_rect != null && _authoredHeight > 0f) Transform.LocalScale = new Vector3(_rect.SizeDelta.Y / _authoredHeight);
    }
}
