namespace Kestrow.Cameras;

/// <summary>One camera shake: noise frequency and starting amplitude gains, how long it fades out, and the wait before it starts.</summary>
public class ShakeProfile
{
    public float frequency;
    public float intensity;
    /// <summary>Seconds over which the amplitude falls from <see cref="intensity"/> to 0.</summary>
    public float time;
    /// <summary>Seconds of game time between the request and the start.</summary>
    public float delay;

    public string name = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? nameof(ShakeProfile) : name;
}
