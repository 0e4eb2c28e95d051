namespace Vandrel.Engine;

/// <summary>
/// The world's sound: the <see cref="Mixer"/>, the <see cref="Backend"/> that reaches the device,
/// and the enabled <see cref="AudioSource"/>s, whose voices it keeps in step with the master volume.
/// Reach it as <c>world.Audio</c>.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly World _world;
    private IAudioBackend _backend;
    private readonly IndexedSet<AudioSource> _sources = new(32);

    private AudioSystem(World world)
    {
        _world = world;
        _backend = new RecordingAudioBackend();
        Mixer = new AudioMixer(world.Log);
        Mixer.Changed += RefreshVolumes;
    }

    public static AudioSystem Of(World world) => world.GetOrAddService(static w => new AudioSystem(w));

    public AudioMixer Mixer { get; }

    /// <summary>
    /// Where voices go. Replacing it stops every voice of the old one (sources forget what they
    /// were playing); the host sets it once, before anything plays.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            for (int i = 0; i < _sources.Count; i++) _sources[i].StopAllVoices();
            _backend = value;
        }
    }

    /// <summary>The backend when it is the recording one (headless runs and tests), else null.</summary>
    public RecordingAudioBackend? Recording => _backend as RecordingAudioBackend;

    /// <summary>Linear master gain, from the mixer's "MasterVolume".</summary>
    public float MasterVolume => Mixer.MasterVolume;

    public int SourceCount => _sources.Count;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    private void RefreshVolumes()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].PushVolume();
    }

    void IFrameSystem.LateFrame()
    {
        _backend.Update(_world.Time.UnscaledDeltaTime);
        for (int i = 0; i < _sources.Count; i++) _sources[i].ForgetEndedVoices();
    }
}
