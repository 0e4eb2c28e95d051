namespace Vandrel.Engine;

/// <summary>One call to play, as a <see cref="RecordingAudioBackend"/> saw it.</summary>
public readonly record struct AudioPlayback(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, float Time);

/// <summary>
/// The sound device of a world without one (headless runs and tests): plays nothing, but keeps
/// every voice's state as a device would (voices that do not loop end after their clip's length
/// divided by their pitch) and records each play, so tests can check what was heard and how loud.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private const int KeepPlays = 1024;

    private struct Voice
    {
        public AudioClip Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        /// <summary>Seconds of the clip (at pitch 1) still to play.</summary>
        public float Remaining;
    }

    /// <summary>Voices there is room for from the start: a crowded fight has a few dozen sounding at once.</summary>
    public const int VoiceRoom = 256;

    private readonly Dictionary<int, Voice> _voices = new(VoiceRoom);
    // Room for every voice to end in one update: the list grows with the voices, never in the update.
    private readonly List<int> _ended = new(VoiceRoom);
    private readonly List<AudioPlayback> _plays = new(KeepPlays * 2);
    private readonly HashSet<AudioClip> _loaded = new(ReferenceEqualityComparer.Instance);
    private int _nextVoice;
    private float _time;

    public bool IsAudible => false;

    /// <summary>The most recent plays, oldest first (the last 1024 at least).</summary>
    public IReadOnlyList<AudioPlayback> Plays => _plays;
    /// <summary>Every play since the start (or the last <see cref="ClearRecord"/>).</summary>
    public int TotalPlays { get; private set; }
    public int StopCount { get; private set; }
    public int ActiveVoiceCount => _voices.Count;
    public AudioPlayback? LastPlay => _plays.Count > 0 ? _plays[^1] : null;

    public bool IsLoaded(AudioClip clip) => _loaded.Contains(clip);

    /// <summary>How many recorded plays used <paramref name="clip"/>.</summary>
    public int CountPlays(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _plays.Count; i++) if (ReferenceEquals(_plays[i].Clip, clip)) n++;
        return n;
    }

    /// <summary>Present volume of a live voice; 0 when it has ended.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
    public float PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;
    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    public void ClearRecord()
    {
        _plays.Clear();
        TotalPlays = 0;
        StopCount = 0;
    }

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
    }

    public void Unload(AudioClip clip)
    {
        if (!_loaded.Remove(clip)) return;
        _ended.Clear();
        foreach (var (id, v) in _voices) if (ReferenceEquals(v.Clip, clip)) _ended.Add(id);
        for (int i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
        int id = ++_nextVoice;
        if (_nextVoice == int.MaxValue) _nextVoice = 0;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Remaining = clip.Length };
        if (_ended.Capacity < _voices.Count) _ended.Capacity = Math.Max(_ended.Capacity * 2, _voices.Count);
        if (_plays.Count >= KeepPlays * 2) _plays.RemoveRange(0, KeepPlays);
        _plays.Add(new AudioPlayback(id, clip, volume, pitch, loop, _time));
        TotalPlays++;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice)) StopCount++;
    }

    public void Pause(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = true, 0f);
    public void Resume(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = false, 0f);
    public void SetVolume(int voice, float volume) => Change(voice, static (ref Voice v, float x) => v.Volume = x, volume);
    public void SetPitch(int voice, float pitch) => Change(voice, static (ref Voice v, float x) => v.Pitch = x, pitch);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(float realDelta)
    {
        if (!(realDelta > 0f)) return;
        _time += realDelta;
        _ended.Clear();
        foreach (var entry in _voices)
        {
            int id = entry.Key;
            ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_voices, id);
            if (v.Paused) continue;
            v.Remaining -= realDelta * v.Pitch;
            if (v.Remaining > 0f) continue;
            if (v.Loop) v.Remaining += v.Clip.Length * MathF.Ceiling(-v.Remaining / v.Clip.Length + 1e-6f);
            else _ended.Add(id);
        }
        for (int i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
    }

    private delegate void VoiceChange(ref Voice voice, float value);

    private void Change(int voice, VoiceChange change, float value)
    {
        ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v)) return;
        change(ref v, value);
    }
}
