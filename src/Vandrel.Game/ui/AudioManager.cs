using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The scene's player of one-shot sounds; registers itself with the facade on creation.</summary>
public class AudioManager : Component
{
    /// <summary>The source that plays the one-shots (this entity's when not set).</summary>
    public IAudioSource? audioSource;

    protected override void OnCreate()
    {
        audioSource ??= Entity.GetComponent<IAudioSource>();
        CommonGameplayFacade._audioManager = this;
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>, over whatever plays already.</summary>
    public void PlayOneShot(IAudioClip? clip, float volume)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip, volume);
    }
}
