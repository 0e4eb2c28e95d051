namespace Vandrel.Engine;

/// <summary>The standard easing shapes of a tween; <see cref="Custom"/> means "use the tween's curve".</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Goes back and forth between start and end; the number of flashes is the first ease parameter (3 by default). An odd count ends at the end value, an even one at the start.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
    /// <summary>Eased by an <see cref="AnimationCurve"/> given with <c>SetEase(curve)</c>.</summary>
    Custom,
}

/// <summary>Evaluates the easing shapes: normalised time 0..1 in, eased progress out (0 at 0, 1 at 1, may overshoot in between).</summary>
public static class EaseFunctions
{
    public const float DefaultBackOvershoot = 1.70158f;
    public const float DefaultElasticAmplitude = 1f;
    public const float DefaultElasticPeriod = 0.3f;
    public const int DefaultFlashCount = 3;

    /// <summary>
    /// Eased progress at normalised time <paramref name="t"/>. <paramref name="param1"/> is the overshoot
    /// of back eases, the amplitude of elastic ones and the flash count of flash ones; <paramref name="param2"/>
    /// is the period of elastic eases. NaN selects the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float param1 = float.NaN, float param2 = float.NaN)
    {
        // The end points are exact so that a finished tween lands exactly on its end value.
        if (t <= 0f) return 0f;
        if (t >= 1f) return IsFlash(ease) ? FlashEnd(param1) : 1f;
        switch (ease)
        {
            case Ease.Linear: case Ease.Custom: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return PowIn(t, 2);
            case Ease.OutQuad: return PowOut(t, 2);
            case Ease.InOutQuad: return PowInOut(t, 2);
            case Ease.InCubic: return PowIn(t, 3);
            case Ease.OutCubic: return PowOut(t, 3);
            case Ease.InOutCubic: return PowInOut(t, 3);
            case Ease.InQuart: return PowIn(t, 4);
            case Ease.OutQuart: return PowOut(t, 4);
            case Ease.InOutQuart: return PowInOut(t, 4);
            case Ease.InQuint: return PowIn(t, 5);
            case Ease.OutQuint: return PowOut(t, 5);
            case Ease.InOutQuint: return PowInOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) * 0.5f;
            case Ease.InElastic: return ElasticIn(t, param1, param2);
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, param1, param2);
            case Ease.InOutElastic:
                return t < 0.5f ? ElasticIn(2f * t, param1, param2) * 0.5f : 1f - ElasticIn(2f - 2f * t, param1, param2) * 0.5f;
            case Ease.InBack: return BackIn(t, Overshoot(param1));
            case Ease.OutBack: return 1f - BackIn(1f - t, Overshoot(param1));
            case Ease.InOutBack:
            {
                float s = Overshoot(param1) * 1.525f;
                return t < 0.5f ? BackIn(2f * t, s) * 0.5f : 1f - BackIn(2f - 2f * t, s) * 0.5f;
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) * 0.5f : (1f + BounceOut(2f * t - 1f)) * 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashValue(ease, t, param1);
            default: return t;
        }
    }

    private static bool IsFlash(Ease e) => e is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash;

    private static float PowIn(float t, int n) => Pow(t, n);
    private static float PowOut(float t, int n) => 1f - Pow(1f - t, n);
    private static float PowInOut(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) * 0.5f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float Overshoot(float p) => float.IsNaN(p) ? DefaultBackOvershoot : p;

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) ? DefaultElasticAmplitude : amplitude;
        float p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod : period;
        float s;
        if (a < 1f) { a = 1f; s = p / 4f; }
        else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static int FlashCount(float p) => float.IsNaN(p) ? DefaultFlashCount : Math.Max(1, (int)MathF.Round(p));

    private static float FlashEnd(float p) => FlashCount(p) % 2 == 1 ? 1f : 0f;

    // Each flash is one leg between start and end; the In/Out/InOut variants shape every leg.
    private static float FlashValue(Ease ease, float t, float param)
    {
        int n = FlashCount(param);
        float u = t * n;
        int leg = Math.Min((int)u, n - 1);
        float f = u - leg;
        f = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => PowInOut(f, 2),
            _ => f,
        };
        return leg % 2 == 0 ? f : 1f - f;
    }
}
