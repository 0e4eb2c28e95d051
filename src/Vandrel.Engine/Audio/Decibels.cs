namespace Vandrel.Engine;

/// <summary>Conversions between decibels and linear gain; −80 dB and below count as silence.</summary>
public static class Decibels
{
    public const float Silent = -80f;

    /// <summary>Linear gain of <paramref name="db"/>: 0 dB is 1, −6 dB about 0.5, −80 dB or less (and NaN) 0.</summary>
    public static float ToLinear(float db)
    {
        if (float.IsNaN(db) || db <= Silent) return 0f;
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>Decibels of a linear gain; 0 or less gives −80.</summary>
    public static float FromLinear(float linear)
    {
        if (!(linear > 0f)) return Silent;
        return MathF.Max(Silent, 20f * MathF.Log10(linear));
    }
}
