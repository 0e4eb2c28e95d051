using System.Globalization;
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Shows every survived hit on its actor as a number that flies off the actor's screen position and
/// fades at the end. The killing blow shows none, since <see cref="Health.Damaged"/> is not raised for it.
/// </summary>
public class FloatingDamageNumbers : Unit
{
    public const float duration = 0.4f;
    public const float FadeDelay = 0.3f;
    public const string Format = " 0.#";

    /// <summary>Template of the flying number; it carries a <see cref="Text"/> (on its root or below).</summary>
    public string? damageText;
    public DamageTextRoot? textRoot;
    public Camera? currentCamera;
    private Health? _health;

    protected override void OnCreate()
    {
        _health = Get<Health>();
        if (_health != null) _health.Damaged += OnDamaged;
        textRoot = World.FindFirst<DamageTextRoot>();
        currentCamera = Camera.Main(World);
    }

    protected override void OnDestroyed()
    {
        if (_health != null) _health.Damaged -= OnDamaged;
    }

    /// <summary>The text a hit of <paramref name="value"/> shows: a space, then at most one decimal.</summary>
    public static string FormatDamage(float value) => value.ToString(Format, CultureInfo.InvariantCulture);

    private void OnDamaged(float value)
    {
        if (string.IsNullOrEmpty(damageText)) return;
        if (!textRoot.IsAlive()) textRoot = World.FindFirst<DamageTextRoot>();
        if (!currentCamera.IsAlive()) currentCamera = Camera.Main(World);
        if (textRoot == null || currentCamera == null) return;
        var screen = currentCamera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0f) return;
        var e = World.Instantiate(damageText, Vector3.Zero, Quaternion.Identity, textRoot.Transform);
        var text = e.GetComponent<Text>() ?? e.GetComponentInChildren<Text>();
        if (text != null) text.Value = FormatDamage(value);
        var rect = e.GetComponent<UiRect>();
        var start = rect != null ? rect.AnchoredPositionForScreenPoint(new Vector2(screen.X, screen.Y)) : Vector2.Zero;
        var startPoint = new Vector3(start, 0f);
        e.Transform.LocalPosition = startPoint;
        var offset = new Vector3(KMath.Random(-200, 199), KMath.Random(-200, 199), KMath.Random(-200, 199));
        var tweens = World.Tweens;
        tweens.LocalMove(e.Transform, startPoint + offset, duration).SetEase(Ease.InOutSine).OnComplete(() => e.World.Destroy(e));
        if (text != null) text.TweenFade(0f, duration - FadeDelay).SetDelay(FadeDelay);
    }
}
