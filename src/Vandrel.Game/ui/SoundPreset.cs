using System.Numerics;
using Kestrow.Platform;

/// <summary>A set of clips with pitch and volume ranges to draw from.</summary>
public class SoundPreset
{
    public IAudioClip[] clips = Array.Empty<IAudioClip>();
    /// <summary>Pitch range (min, max).</summary>
    public Vector2 pitch = new(1f, 1f);
    /// <summary>Volume range (min, max).</summary>
    public Vector2 volume = new(1f, 1f);
}
