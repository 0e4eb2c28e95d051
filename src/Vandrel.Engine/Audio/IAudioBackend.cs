namespace Vandrel.Engine;

/// <summary>
/// What the engine asks of a sound device. The host gives one (the window's plays through the
/// sound card); without one the world uses a <see cref="RecordingAudioBackend"/>. A voice is one
/// playing instance of a clip, named by a positive number; 0 means "none".
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }
    /// <summary>Prepares a clip for playing (idempotent); playing an unloaded clip loads it first.</summary>
    void Load(AudioClip clip);
    void Unload(AudioClip clip);
    /// <summary>Starts a voice at a linear volume (0..1 and above) and pitch (speed factor); returns its number, or 0 when nothing could be played.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Started, not stopped and not finished; a paused voice still counts.</summary>
    bool IsPlaying(int voice);
    /// <summary>Called once per frame with the real time passed (ended voices are forgotten here).</summary>
    void Update(float realDelta);
}
