namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: an audio source component as the sound classes use it (looked up on an entity
/// with <c>GetComponent&lt;IAudioSource&gt;()</c>). The engine's audio source should provide it.
/// </summary>
public interface IAudioSource
{
    IAudioClip? Clip { get; set; }
    float Pitch { get; set; }
    float Volume { get; set; }
    /// <summary>Whether the source starts playing by itself when created.</summary>
    bool PlayOnAwake { get; }
    void Play();
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>, over whatever plays already.</summary>
    void PlayOneShot(IAudioClip clip, float volume);
}
