using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>A preset of a short code-fired tween: how long, how strong, how eased.</summary>
public class TweenData
{
    /// <summary>Seconds.</summary>
    public float duration;
    public float amplitude;
    public Ease ease;
}

/// <summary>A punch preset: a <see cref="TweenData"/> with the punch's oscillations per second and elasticity.</summary>
public class PunchData : TweenData
{
    public int vibrato;
    public float elasticity;
}

/// <summary>A shake preset: a <see cref="TweenData"/> with the shake's oscillations per second and randomness (degrees).</summary>
public class ShakeData : TweenData
{
    public int vibrato;
    public float randomness;
}
