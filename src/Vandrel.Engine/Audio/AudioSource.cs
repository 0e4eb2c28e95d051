namespace Vandrel.Engine;

/// <summary>
/// Plays clips through the world's audio backend: one main voice (<see cref="Play"/>) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>).
/// </summary>
/// <remarks>
/// Every voice is as loud as <see cref="Volume"/> × the mixer's master volume (× the one-shot's
/// scale), or silent while <see cref="Mute"/> is on; changes to any of these reach voices already
/// playing. With <see cref="PlayOnAwake"/> the clip starts at the end of the frame in which the source
/// becomes enabled, unless <see cref="Play"/> or <see cref="Stop"/> was called first (so code that
/// picks the clip before the first frame is heard once). Disabling the source stops it.
/// </remarks>
public sealed class AudioSource : Component, IIndexedItem
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private int _voice;
    private bool _paused;
    private bool _awakePending;
    private int[] _oneShots = new int[4];
    private float[] _oneShotScales = new float[4];
    private int _oneShotCount;
    private HashSet<string>? _warned;
    internal int RegistryIndex = -1;
    int IIndexedItem.SetIndex { get => RegistryIndex; set => RegistryIndex = value; }

    public AudioClip? Clip;
    /// <summary>Applies from the next <see cref="Play"/>.</summary>
    public bool Loop;
    public bool PlayOnAwake = true;

    /// <summary>Linear volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback speed factor, 0.05..3 (pitch rises with speed).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 3f);
            PushPitch();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>The main voice is playing (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Backend.IsPlaying(_voice);
    public bool IsPaused => _paused;
    /// <summary>Backend number of the main voice; 0 when none.</summary>
    public int Voice => _voice;
    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;
    /// <summary>What the backend is told for the main voice: volume × master, or 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * AudioSystem.Of(World).MasterVolume;

    private IAudioBackend Backend => AudioSystem.Of(World).Backend;

    /// <summary>Plays <see cref="Clip"/> from the start on the main voice (one-shots go on).</summary>
    public void Play()
    {
        _awakePending = false;
        if (!CanPlay(Clip, "Play")) return;
        StopMain();
        _paused = false;
        _voice = Backend.Play(Clip!, EffectiveVolume, _pitch, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        int voice = Backend.Play(clip, EffectiveVolume * scale, _pitch, false);
        if (voice == 0) return;
        if (_paused) Backend.Pause(voice);
        if (_oneShotCount == _oneShots.Length)
        {
            Array.Resize(ref _oneShots, _oneShotCount * 2);
            Array.Resize(ref _oneShotScales, _oneShotCount * 2);
        }
        _oneShots[_oneShotCount] = voice;
        _oneShotScales[_oneShotCount++] = scale;
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _awakePending = false;
        _paused = false;
        StopAllVoices();
    }

    public void Pause()
    {
        if (_paused || (_voice == 0 && _oneShotCount == 0)) return;
        _paused = true;
        var b = Backend;
        if (_voice != 0) b.Pause(_voice);
        for (int i = 0; i < _oneShotCount; i++) b.Pause(_oneShots[i]);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        var b = Backend;
        if (_voice != 0) b.Resume(_voice);
        for (int i = 0; i < _oneShotCount; i++) b.Resume(_oneShots[i]);
    }

    protected internal override void OnEnabled()
    {
        AudioSystem.Of(World).Register(this);
        _awakePending = PlayOnAwake;
    }

    protected internal override void OnDisabled()
    {
        Stop();
        AudioSystem.Of(World).Unregister(this);
    }

    // ------------------------------------------------------------------ called by the audio system

    internal void PushVolume()
    {
        if (_voice == 0 && _oneShotCount == 0) return;
        var b = Backend;
        float v = EffectiveVolume;
        if (_voice != 0) b.SetVolume(_voice, v);
        for (int i = 0; i < _oneShotCount; i++) b.SetVolume(_oneShots[i], v * _oneShotScales[i]);
    }

    private void PushPitch()
    {
        if (_voice == 0 && _oneShotCount == 0) return;
        var b = Backend;
        if (_voice != 0) b.SetPitch(_voice, _pitch);
        for (int i = 0; i < _oneShotCount; i++) b.SetPitch(_oneShots[i], _pitch);
    }

    /// <summary>End of frame: starts a pending play-on-awake and forgets voices that have ended.</summary>
    internal void ForgetEndedVoices()
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (PlayOnAwake && Clip != null && IsActiveAndEnabled) Play();
        }
        var b = Backend;
        if (_voice != 0 && !b.IsPlaying(_voice))
        {
            _voice = 0;
            if (_oneShotCount == 0) _paused = false;
        }
        int write = 0;
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (!b.IsPlaying(_oneShots[i])) continue;
            _oneShots[write] = _oneShots[i];
            _oneShotScales[write++] = _oneShotScales[i];
        }
        _oneShotCount = write;
    }

    internal void StopAllVoices()
    {
        var b = Backend;
        StopMain();
        for (int i = 0; i < _oneShotCount; i++) b.Stop(_oneShots[i]);
        _oneShotCount = 0;
    }

    private void StopMain()
    {
        if (_voice == 0) return;
        Backend.Stop(_voice);
        _voice = 0;
    }

    private bool CanPlay(AudioClip? clip, string call)
    {
        if (clip == null)
        {
            WarnOnce(call + ":clip", $"AudioSource on '{Entity.Name}': {call} has no clip to play.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            WarnOnce(call + ":inactive", $"AudioSource on '{Entity.Name}' is disabled or inactive; {call} of '{clip.Name}' is ignored.");
            return false;
        }
        return true;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) World.Log.Warning(message);
    }
}
