using System.Globalization;
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Shows every survived hit on its actor as a number that flies off the actor's screen position and
/// fades at the end. The killing blow shows none, since <see cref="Health.Damaged"/> is not raised for it.
/// Landed numbers wait in the text root for the next hits instead of being destroyed.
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

    [ThreadStatic] private static Dictionary<float, string>? _texts;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static Dictionary<float, string> Texts => _texts ??= new();

    /// <summary>The text a hit of <paramref name="value"/> shows: a space, then at most one decimal.</summary>
    public static string FormatDamage(float value)
    {
        // A fight deals a handful of distinct amounts: their texts are made once.
        if (Texts.TryGetValue(value, out var text)) return text;
        text = value.ToString(Format, CultureInfo.InvariantCulture);
        if (Texts.Count < 512) Texts[value] = text;
        return text;
    }

    private void OnDamaged(float value)
    {
        if (string.IsNullOrEmpty(damageText)) return;
        if (!textRoot.IsAlive()) textRoot = World.FindFirst<DamageTextRoot>();
        if (!currentCamera.IsAlive()) currentCamera = Camera.Main(World);
        if (textRoot == null || currentCamera == null) return;
        var screen = currentCamera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0f) return;
        var number = textRoot.Take(damageText);
        var rect = number.Rect;
        var start = rect != null ? rect.AnchoredPositionForScreenPoint(new Vector2(screen.X, screen.Y)) : Vector2.Zero;
        var startPoint = new Vector3(start, 0f);
        var offset = new Vector3(KMath.Random(-200, 199), KMath.Random(-200, 199), KMath.Random(-200, 199));
        number.Fly(FormatDamage(value), startPoint, startPoint + offset, duration, FadeDelay);
    }
}
