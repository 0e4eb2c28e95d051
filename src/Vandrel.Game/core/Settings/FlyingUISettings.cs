/*
 * Plain values that start at zero, with a null `animationEase`, until the `CoreSettings` instance
 * holding them is filled in.
 */
using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Utils;

/// <summary>Tuning of the flying reward icons.</summary>
public class FlyingUISettings
{
    public Vector2 claimCount;
    public float updateMoneyDbDelay;
    public float startScale;
    public float endScale;
    public float animationsDuration;
    public KCurve? animationEase;
    public Vector2 rainAmplitude;
}
