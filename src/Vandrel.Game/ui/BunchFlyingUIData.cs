using System.Numerics;

namespace Kestrow.UI;

/// <summary>How a bunch of reward icons bursts from a point and lands on the counter. Every range is (min, max).</summary>
public class BunchFlyingUIData
{
    /// <summary>Number of icons.</summary>
    public Vector2 count;
    /// <summary>Distance of the burst, in canvas units.</summary>
    public Vector2 sizeUpAmplitude;
    /// <summary>Seconds of the burst.</summary>
    public Vector2 sizeUpDuration;
    /// <summary>Scale reached during the burst.</summary>
    public Vector2 sizeUpScale;
    /// <summary>Seconds of the flight to the counter.</summary>
    public Vector2 afterMoveDuration;
    /// <summary>Scale reached during that flight.</summary>
    public Vector2 afterMoveScale;
    /// <summary>Vibration played at the burst and at each landing (device scale 1..255, milliseconds).</summary>
    public int hapticAmplitude;
    public int hapticDuration;
}
