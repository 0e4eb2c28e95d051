namespace Kestrow.Utilities;

/// <summary>The three vibration strengths: durations in milliseconds, amplitudes on the device scale (1..255).</summary>
public class HapticSettings : SingletonData<HapticSettings>
{
    public int lightAmplitude;
    public int lightDuration;
    public int mediumAmplitude;
    public int mediumDuration;
    public int heavyAmplitude;
    public int heavyDuration;
}
