namespace Kestrow.Platform;

/// <summary>INTEGRATION SEAM: an audio mixer with exposed float parameters (the master volume in decibels).</summary>
public interface IAudioMixer
{
    void SetFloat(string parameter, float value);
    bool TryGetFloat(string parameter, out float value);
}
