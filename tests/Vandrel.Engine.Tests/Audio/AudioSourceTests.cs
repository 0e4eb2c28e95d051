/*
 * Plays audio sources against a backend that records its voices, so tests can read volumes, play
 * counts and live voices as plain numbers. A test makes a Fixture, gets a source from its Source
 * method, plays it, and steps the world in frames of Dt so that clips run out. Voices belong to
 * the backend and are looked up there by the number held in AudioSource.Voice. The last test
 * leaves the world out and measures the backend alone.
 */
namespace Vandrel.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;

    private sealed class Fixture
    {
        public readonly MemoryLogSink LogLines = new();
        public readonly World World;
        public readonly AudioClip Beep = ClipSynth.Tone("Beep", 440f, 0.5f);
        public readonly AudioClip Coin = ClipSynth.Coin("Coin");

        public Fixture()
        {
            World = new World(new WorldOptions { RethrowExceptions = true, Log = new Log().AddSink(LogLines) });
        }

        /// <summary>
        /// Asks the world on each access and stores nothing, so a test that swaps the backend must
        /// keep the old one in a local first.
        /// </summary>
        public RecordingAudioBackend Backend => World.Audio.Recording!;

        /// <summary>
        /// PlayOnAwake is turned off before setup runs, so a source starts by itself only where a
        /// test turns it on again. Setup runs last and may replace the clip, even with null. The
        /// batch closes after setup and before the caller gets the source.
        /// </summary>
        public AudioSource Source(Action<AudioSource>? setup = null)
        {
            using (World.Batch())
            {
                var s = World.CreateEntity("Speaker").AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                s.Clip = Beep;
                setup?.Invoke(s);
                return s;
            }
        }

        public int Warnings(string fragment) => LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment));
    }

    /// <summary>
    /// The expected volume is source volume times master gain: -6.0206 dB is a gain of 0.5, so 0.5
    /// × 0.5 = 0.25. The same number must show in the recorded play, the live voice and the source
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, 1f)]
    [InlineData(0.5f, 0f, false, 0.5f)]
    [InlineData(0.5f, -6.0206f, false, 0.25f)]
    [InlineData(1f, -20f, false, 0.1f)]
    [InlineData(1f, -80f, false, 0f)]
    [InlineData(0.8f, 0f, true, 0f)]
    public void A_voice_is_as_loud_as_source_volume_times_master_unless_muted(float volume, float masterDb, bool mute, float expected)
    {
        var f = new Fixture();
        f.World.Audio.Mixer.SetFloat("MasterVolume", masterDb);
        var s = f.Source(x => { x.Volume = volume; x.Mute = mute; });
        s.Play();
        Assert.Equal(expected, f.Backend.LastPlay!.Value.Volume, 4);
        Assert.Equal(expected, f.Backend.VolumeOf(s.Voice), 4);
        Assert.Equal(expected, s.EffectiveVolume, 4);
    }

    [Fact]
    public void Changing_master_volume_mute_or_source_volume_reaches_voices_already_playing()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Volume = 0.5f);
        s.Play();
        s.PlayOneShot(f.Coin, 0.5f);
        int main = s.Voice;
        // The source exposes only its main voice, so the one-shot's number is taken from the
        // latest play, before anything else plays.
        int oneShot = f.Backend.LastPlay!.Value.Voice;

        f.World.Audio.Mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, f.Backend.VolumeOf(main));
        Assert.Equal(0f, f.Backend.VolumeOf(oneShot));

        // Both voices come back from silence at their own level: 0.5 for the main voice, and 0.5 ×
        // 0.5 = 0.25 for the one-shot, whose own scale must outlive the mute.
        f.World.Audio.Mixer.SetFloat("MasterVolume", 0f);
        Assert.Equal(0.5f, f.Backend.VolumeOf(main), 4);
        Assert.Equal(0.25f, f.Backend.VolumeOf(oneShot), 4);

        s.Mute = true;
        Assert.Equal(0f, f.Backend.VolumeOf(main));
        s.Mute = false;
        s.Volume = 1f;
        Assert.Equal(1f, f.Backend.VolumeOf(main), 4);
        Assert.Equal(0.5f, f.Backend.VolumeOf(oneShot), 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_and_end_by_themselves()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Volume = 0.8f);
        s.PlayOneShot(f.Coin, 0.5f);
        s.PlayOneShot(f.Coin, 0.25f);
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.OneShotCount);
        var last = f.Backend.LastPlay!.Value;
        // Source volume 0.8 times the one-shot's scale 0.25.
        Assert.Equal(0.2f, last.Volume, 4);
        Assert.False(last.Loop);

        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(3, f.Backend.ActiveVoiceCount);
        s.Play();                                   // restarting the main voice leaves the one-shots
        Assert.Equal(3, f.Backend.ActiveVoiceCount);

        // The coin lasts about 0.4 s, or 24 frames. Two more frames end both one-shots, while the
        // main voice, restarted just before with a 0.5 s clip, is still sounding.
        f.World.Step((int)(f.Coin.Length / Dt) + 2, Dt);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(1, f.Backend.ActiveVoiceCount);
        Assert.Equal(2, f.Backend.CountPlays(f.Coin));
    }

    [Fact]
    public void Stop_silences_the_main_voice_and_the_one_shots()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Loop = true);
        s.Play();
        s.PlayOneShot(f.Coin);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.ActiveVoiceCount);
        Assert.Equal(2, f.Backend.StopCount);
    }

    /// <summary>
    /// The clip is 0.5 s long, so pitch 2 ends it after 0.25 s and pitch 0.5 after 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(2f, false, 0.25f)]
    [InlineData(0.5f, false, 1f)]
    public void A_clip_that_does_not_loop_ends_after_its_length_over_its_pitch(float pitch, bool loop, float seconds)
    {
        var f = new Fixture();
        var s = f.Source(x => { x.Pitch = pitch; x.Loop = loop; });
        s.Play();
        // The end is bracketed by two frames on either side to absorb rounding: at pitch 1 the
        // clip ends near frame 30, so it is checked at 28 and at 32.
        f.World.Step((int)(seconds / Dt) - 2, Dt);
        Assert.True(s.IsPlaying);
        f.World.Step(4, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Voice);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Loop = true);
        s.Play();
        // 300 frames are 5 s, ten times the length of the clip.
        f.World.Step(300, Dt);
        Assert.True(s.IsPlaying);
        Assert.True(f.Backend.LastPlay!.Value.Loop);
    }

    [Fact]
    public void Pause_holds_every_voice_until_unpaused()
    {
        var f = new Fixture();
        var s = f.Source();
        s.Play();
        s.PlayOneShot(f.Coin);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(f.Backend.IsPaused(s.Voice));
        // Two seconds are longer than either clip, so both voices survive only if paused time does
        // not count towards their length. After UnPause, 40 frames (0.67 s) outlast the 0.5 s
        // clip.
        f.World.Step(120, Dt);
        Assert.Equal(2, f.Backend.ActiveVoiceCount);
        s.UnPause();
        Assert.True(s.IsPlaying);
        f.World.Step(40, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_is_heard_once_even_when_a_first_frame_call_picks_another_clip()
    {
        var f = new Fixture();
        var awake = f.Source(x => x.PlayOnAwake = true);
        f.World.Step(Dt);
        Assert.Equal(1, f.Backend.TotalPlays);
        Assert.True(awake.IsPlaying);

        // Play is called by hand while the awake play is still pending. The pending one must then
        // be dropped: the coin is heard once, and the beep count stays at the 1 left by the first
        // source.
        var picker = f.Source(x => x.PlayOnAwake = true);
        picker.Clip = f.Coin;
        picker.Play();
        f.World.Step(Dt);
        Assert.Equal(1, f.Backend.CountPlays(f.Coin));
        Assert.Equal(1, f.Backend.CountPlays(f.Beep));
    }

    [Fact]
    public void Deactivating_stops_the_source_and_activating_plays_it_again_on_awake()
    {
        var f = new Fixture();
        // The clip loops, so only the deactivation can end the voice. Activating counts as a new
        // awake, which makes the second play.
        var s = f.Source(x => { x.PlayOnAwake = true; x.Loop = true; });
        f.World.Step(Dt);
        Assert.True(s.IsPlaying);
        s.Entity.SetActive(false);
        Assert.Equal(0, f.Backend.ActiveVoiceCount);
        s.Entity.SetActive(true);
        f.World.Step(Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, f.Backend.TotalPlays);
    }

    [Fact]
    public void Playing_without_a_clip_or_on_an_inactive_source_warns_once_and_plays_nothing()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Clip = null);
        s.Play();
        s.Play();
        // This source does have a clip, so its refused Play adds nothing to the "has no clip"
        // count below.
        var off = f.Source();
        off.Entity.SetActive(false);
        off.Play();
        off.PlayOneShot(f.Coin);
        off.PlayOneShot(f.Coin);
        Assert.Equal(0, f.Backend.TotalPlays);
        Assert.Equal(1, f.Warnings("has no clip"));
        Assert.Equal(1, f.Warnings("PlayOneShot of 'Coin' is ignored"));
    }

    /// <summary>
    /// Volume is held to 0 to 1 with NaN taken as 0. Pitch has a floor of 0.05, which keeps length
    /// divided by pitch finite.
    /// </summary>
    [Fact]
    public void Volume_and_pitch_are_kept_in_range()
    {
        var f = new Fixture();
        var s = f.Source(x => { x.Volume = 3f; x.Pitch = 0f; });
        Assert.Equal(1f, s.Volume);
        Assert.Equal(0.05f, s.Pitch);
        s.Volume = float.NaN;
        Assert.Equal(0f, s.Volume);
        s.PlayOneShot(f.Coin, -2f);
        Assert.Equal(0f, f.Backend.LastPlay!.Value.Volume);
    }

    [Fact]
    public void A_new_backend_takes_over_and_the_old_one_is_stopped()
    {
        var f = new Fixture();
        var s = f.Source(x => x.Loop = true);
        s.Play();
        var old = f.Backend;
        var next = new RecordingAudioBackend();
        // The swap stops the voices on the old backend and does not carry them over, so the source
        // is silent until it is played again.
        f.World.Audio.Backend = next;
        Assert.Equal(0, old.ActiveVoiceCount);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal(1, next.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(RecordingAudioBackend.VoiceRoom + 50)]
    public void Voices_ending_together_allocate_nothing_however_many_sounded(int voices)
    {
        // A burst of shots sounds at once and ends in one update, more at once than ever before.
        var clip = ClipSynth.Tone("Shot", 880f, 0.1f);
        // The outer function builds and fills a fresh backend, and the one it returns is the
        // measured step, so the cost of starting voices stays out of the result. One update of 0.5
        // s passes the end of the 0.1 s clip for all voices together.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var backend = new RecordingAudioBackend();
            for (int i = 0; i < voices; i++) backend.Play(clip, 1f, 1f, loop: false);
            return () => backend.Update(0.5f);
        });
        Assert.Equal(0, bytes);
    }
}
