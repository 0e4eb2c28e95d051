using System.Numerics;
using Kestrow.Platform;
using Vandrel.Engine;

/// <summary>A set of clips with pitch and volume ranges to draw from.</summary>
public class SoundPreset
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    /// <summary>Pitch range (min, max).</summary>
    public Vector2 pitch = new(1f, 1f);
    /// <summary>Volume range (min, max).</summary>
    public Vector2 volume = new(1f, 1f);
}
