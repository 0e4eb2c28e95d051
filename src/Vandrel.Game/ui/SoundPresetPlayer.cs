using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Plays a random clip of a random preset with a random pitch and volume from the preset's ranges.</summary>
public class SoundPresetPlayer : SmartScript
{
    public SoundPreset[] soundPresets = Array.Empty<SoundPreset>();
    public AudioSource? _audioSource;

    protected override void OnStart()
    {
        Reinit();
        if (_audioSource is { PlayOnAwake: true }) _audioSource.Play();
    }

    /// <summary>Draws a preset and sets the source's clip, pitch and volume from it; a preset without clips leaves the source as it was.</summary>
    public void Reinit()
    {
        var preset = soundPresets.GetRandomElement();
        _audioSource ??= Entity.GetComponent<AudioSource>();
        if (_audioSource == null || preset.clips.Length == 0) return;
        _audioSource.Clip = preset.clips.GetRandomElement();
        _audioSource.Pitch = KMath.RandomFloat(preset.pitch);
        _audioSource.Volume = KMath.RandomFloat(preset.volume);
    }

    public void Play()
    {
        Reinit();
        _audioSource?.Play();
    }
}
