/*
 * Maps integer voice ids to raylib sounds, or forwards calls to a silent backend chosen once at
 * construction. Play loads the clip on first use, borrows a sound for the voice and returns its
 * id; Stop, Unload and Update take the voice out and hand that sound back to its clip for reuse.
 * Update has to run regularly, because it alone restarts loops and notices voices that have run
 * out.
 */
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib's sound device. Each clip becomes one raylib sound,
/// with aliases (sharing its samples) for voices that overlap; looping voices are restarted when
/// they run out. Without a ready device (as under Xvfb) every call goes to a silent
/// <see cref="RecordingAudioBackend"/>, so the game behaves the same with or without a sound card.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Voices of one clip that may sound at once; more are dropped.</summary>
    private const int MaxVoicesPerClip = 16;

    /// <summary>
    /// One clip's sounds. FreeAliases holds the idle part of AllAliases; the full list is kept so
    /// that unloading also reaches aliases in use.
    /// </summary>
    private sealed class LoadedClip
    {
        public Sound Sound;
        public bool MainInUse;
        public readonly List<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    /// <summary>
    /// A struct held by value in the dictionary: changing a copy from TryGetValue would not change
    /// the stored voice.
    /// </summary>
    private struct Voice
    {
        public LoadedClip Clip;
        public Sound Sound;
        public bool IsAlias;
        public bool Loop;
        public bool Paused;
    }

    private readonly Log _log;
    private readonly RecordingAudioBackend? _silent;
    /// <summary>
    /// Keys compare by reference, so two clip objects with equal content load separately.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(RecordingAudioBackend.VoiceRoom);
    // Room for every voice to end in one update: the list grows with the voices, never in the update.
    private readonly List<int> _ended = new(RecordingAudioBackend.VoiceRoom);
    /// <summary>
    /// The last id handed out. Ids start at 1, since Play returns 0 when nothing was started.
    /// </summary>
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioBackend(Log log, bool ready)
    {
        _log = log;
        if (!ready) _silent = new RecordingAudioBackend();
    }

    /// <summary>Opens the sound device and makes this the world's audio backend.</summary>
    public static RaylibAudioBackend Attach(World world)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        var backend = new RaylibAudioBackend(world.Log, ready);
        if (ready) world.Log.Info("Audio device ready.");
        else world.Log.Info("No audio device is ready: the game runs silent.");
        world.Audio.Backend = backend;
        return backend;
    }

    public bool IsAudible => _silent == null;

    public void Load(AudioClip clip)
    {
        if (_silent != null)
        {
            _silent.Load(clip);
            return;
        }
        LoadNow(clip);
    }

    private unsafe LoadedClip? LoadNow(AudioClip clip)
    {
        // A clip already loaded returns its entry, so Load and Play can both come here without
        // loading twice.
        if (_clips.TryGetValue(clip, out var loaded)) return loaded;
        var pcm = clip.ToPcm16();
        Sound sound;
        // The array stays pinned while raylib reads it through the pointer; raylib copies the
        // samples, so the pin can end after the call.
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        // A failed clip is not stored, so the next Play tries it again and logs again.
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"Audio: the sound device could not take clip '{clip.Name}' ({clip}).");
            return null;
        }
        loaded = new LoadedClip { Sound = sound };
        _clips[clip] = loaded;
        return loaded;
    }

    public void Unload(AudioClip clip)
    {
        if (_silent != null)
        {
            _silent.Unload(clip);
            return;
        }
        if (!_clips.TryGetValue(clip, out var loaded)) return;
        // Ids are gathered first because Stop removes entries from _voices. The list is scratch
        // space shared with Update, and each use clears it first.
        _ended.Clear();
        foreach (var (id, v) in _voices) if (v.Clip == loaded) _ended.Add(id);
        for (int i = 0; i < _ended.Count; i++) Stop(_ended[i]);
        // Only after its voices have stopped may the clip's sounds be freed.
        UnloadClip(loaded);
        _clips.Remove(clip);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_silent != null) return _silent.Play(clip, volume, pitch, loop);
        var loaded = LoadNow(clip);
        if (loaded == null) return 0;
        Sound sound;
        bool alias;
        // The clip's own sound is used first, then an idle alias, then a new one. With a limit of
        // 16 that is the main sound plus at most 15 aliases, so a 17th overlapping voice gets 0.
        if (!loaded.MainInUse)
        {
            sound = loaded.Sound;
            loaded.MainInUse = true;
            alias = false;
        }
        else if (loaded.FreeAliases.Count > 0)
        {
            sound = loaded.FreeAliases[^1];
            loaded.FreeAliases.RemoveAt(loaded.FreeAliases.Count - 1);
            alias = true;
        }
        else if (loaded.AllAliases.Count < MaxVoicesPerClip - 1)
        {
            sound = Raylib.LoadSoundAlias(loaded.Sound);
            loaded.AllAliases.Add(sound);
            alias = true;
        }
        else return 0;

        // Volume and pitch are set on every start because a reused sound still carries its last
        // voice's settings.
        Raylib.SetSoundVolume(sound, DeviceVolume(volume));
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        int id = ++_nextVoice;
        // After int.MaxValue is handed out the counter returns to 0, so the next id is 1 and never
        // negative.
        if (_nextVoice == int.MaxValue) _nextVoice = 0;
        _voices[id] = new Voice { Clip = loaded, Sound = sound, IsAlias = alias, Loop = loop };
        // Growing here keeps Update from allocating: with capacity 64 and 65 voices, it becomes
        // 128.
        if (_ended.Capacity < _voices.Count) _ended.Capacity = Math.Max(_ended.Capacity * 2, _voices.Count);
        return id;
    }

    public void Stop(int voice)
    {
        if (_silent != null)
        {
            _silent.Stop(voice);
            return;
        }
        // An id that is unknown or already ended is ignored, so its sound cannot be released
        // twice.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Release(v);
    }

    public void Pause(int voice)
    {
        if (_silent != null)
        {
            _silent.Pause(voice);
            return;
        }
        // The reference points into the dictionary, so setting Paused changes the stored voice. No
        // voice may be added or removed while it is in use.
        ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v) || v.Paused) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (_silent != null)
        {
            _silent.Resume(voice);
            return;
        }
        ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v) || !v.Paused) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent != null) _silent.SetVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, DeviceVolume(volume));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent != null) _silent.SetPitch(voice, pitch);
        else if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// A paused voice still counts as playing, and a finished one does until the next Update
    /// removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _silent?.IsPlaying(voice) ?? _voices.ContainsKey(voice);

    public void Update(float realDelta)
    {
        if (_silent != null)
        {
            _silent.Update(realDelta);
            return;
        }
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // voice would be released or restarted.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            // A loop starts again only at the Update after it runs out, so the gap depends on how
            // often Update is called.
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        for (int i = 0; i < _ended.Count; i++)
            if (_voices.Remove(_ended[i], out var v)) Release(v);
    }

    /// <summary>
    /// Makes the sound available to the next Play of the clip; the caller has already removed the
    /// voice.
    /// </summary>
    private static void Release(in Voice v)
    {
        if (v.IsAlias) v.Clip.FreeAliases.Add(v.Sound);
        else v.Clip.MainInUse = false;
    }

    /// <summary>raylib takes 0..1; the mixer allows a little gain above full, which would only clip.</summary>
    private static float DeviceVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static void UnloadClip(LoadedClip c)
    {
        // Aliases share the main sound's samples, so they go before it.
        foreach (var alias in c.AllAliases) Raylib.UnloadSoundAlias(alias);
        c.AllAliases.Clear();
        c.FreeAliases.Clear();
        Raylib.UnloadSound(c.Sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent != null) return;
        // Voices stop first, then sounds are unloaded, and the device closes last because the
        // earlier calls need it.
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        _voices.Clear();
        foreach (var c in _clips.Values) UnloadClip(c);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
