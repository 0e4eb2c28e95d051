/*
 * Checks haptics, the sound and vibration switches, and the components that play clips, on small
 * hand-built worlds instead of a loaded level. Results are read from recordings: Device.Vibrations
 * for haptics, a MixerView or the preferences for the switches, and the audio recording for plays.
 * Components whose fields matter at start-up are built inside a World.Batch, so the fields are
 * filled before the component begins its work. KHaptic and CommonGameplayFacade are static, so a
 * test creates its fixture before using them.
 */
using System.Numerics;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.UI;

public class SoundAndVibrationTests
{
    /// <summary>
    /// The gap is in seconds and the limit is inclusive: 0.3 lets the second haptic through, 0.29
    /// drops it. A dropped haptic is not queued, so the count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.29f, 1)]
    [InlineData(1f, 2)]
    public void Haptics_are_rate_limited_to_one_per_three_tenths_of_a_second(float gap, int expected)
    {
        using var f = GameFixture.Create();
        KHaptic.HapticLight();
        f.World.Step(gap);
        KHaptic.HapticLight();
        Assert.Equal(expected, f.World.Device.Vibrations.Count);
    }

    [Fact]
    public void A_haptic_uses_the_settings_duration_in_milliseconds_and_amplitude_on_the_device_scale()
    {
        using var f = GameFixture.Create();
        var s = CommonGameplayFacade._hapticData!;
        // The settings hold milliseconds and a 0 to 255 amplitude: 80 becomes 0.08 seconds and 255
        // becomes 1.
        s.heavyDuration = 80;
        s.heavyAmplitude = 255;
        KHaptic.HapticHard();
        var v = Assert.Single(f.World.Device.Vibrations);
        Assert.Equal(0.08f, v.Duration, 5);
        Assert.Equal(1f, v.Amplitude, 5);
    }

    [Fact]
    public void Reset_last_time_allows_the_next_haptic_at_once()
    {
        using var f = GameFixture.Create();
        f.World.Step(1f);
        KHaptic.Haptic(10, 100);
        // No time passes between these calls, so this one is dropped by the rate limit. The one
        // after ResetLastTime gets through, which makes two of three.
        KHaptic.Haptic(10, 100);
        KHaptic.ResetLastTime();
        KHaptic.Haptic(10, 100);
        Assert.Equal(2, f.World.Device.Vibrations.Count);
    }

    /// <summary>
    /// Builds a working sound switch with its button and cross. The switch reads the stored volume
    /// as it starts up, so a test that needs a saved value must store it before calling this.
    /// </summary>
    private static (SoundSwitcher Switch, MixerView Mixer, Button Button, Entity Cross) SoundSwitch(GameFixture f)
    {
        var mixer = new MixerView(f.World.Audio.Mixer);
        var button = f.Entity("Sound Button").AddComponent<Button>();
        var cross = f.Entity("Cross");
        SoundSwitcher s;
        // The batch holds back the start-up until the fields are set; the cross is already right
        // when this method returns, without a step.
        using (f.World.Batch())
        {
            s = f.Add<SoundSwitcher>("Sound");
            s.audioMixer = f.World.Audio.Mixer;
            s.audioButton = button;
            s.cross = cross;
        }
        return (s, mixer, button, cross);
    }

    [Fact]
    public void Muting_stores_minus_eighty_and_muting_again_restores_zero()
    {
        using var f = GameFixture.Create();
        var (_, mixer, button, cross) = SoundSwitch(f);
        f.World.Step(1f / 60f);
        // With nothing stored the sound is on: 0 in the mixer and no cross.
        Assert.Equal(0f, mixer.Values["MasterVolume"]);
        Assert.False(cross.ActiveSelf);

        button.Click();
        // The fallback of 1 is neither of the two stored values, so a missing entry fails the
        // check instead of passing as a real one.
        Assert.Equal(-80f, f.World.Preferences.GetFloat("MasterVolume", 1f));
        Assert.Equal(-80f, mixer.Values["MasterVolume"]);
        Assert.True(cross.ActiveSelf);

        button.Click();
        Assert.Equal(0f, f.World.Preferences.GetFloat("MasterVolume", 1f));
        Assert.Equal(0f, mixer.Values["MasterVolume"]);
        Assert.False(cross.ActiveSelf);
    }

    [Fact]
    public void The_saved_volume_reaches_the_mixer_of_the_next_scene_and_an_odd_value_switches_to_zero()
    {
        using var f = GameFixture.Create();
        f.World.Preferences.SetFloat("MasterVolume", -80f);
        var (_, mixer, button, cross) = SoundSwitch(f);
        Assert.True(cross.ActiveSelf);
        f.World.Step(1f / 60f);
        Assert.Equal(-80f, mixer.Values["MasterVolume"]);

        using var g = GameFixture.Create();
        // A value of -20 is neither mute (-80) nor 0. It counts as not muted, so the cross stays
        // hidden, yet the click stores 0 and does not mute.
        g.World.Preferences.SetFloat("MasterVolume", -20f);
        var (_, _, button2, cross2) = SoundSwitch(g);
        Assert.False(cross2.ActiveSelf);
        button2.Click();
        Assert.Equal(0f, g.World.Preferences.GetFloat("MasterVolume", 1f));
    }

    [Fact]
    public void Switching_vibration_off_stores_one_shows_the_cross_and_stops_haptics()
    {
        using var f = GameFixture.Create();
        var button = f.Entity("Vibration Button").AddComponent<Button>();
        var cross = f.Entity("Cross");
        using (f.World.Batch())
        {
            var s = f.Add<VibrationSwitcher>("Vibration");
            s.vibrationButton = button;
            s.cross = cross;
        }
        Assert.False(cross.ActiveSelf);
        button.Click();
        // The stored flag is inverted: 1 means vibration is off and 0 means it is on. The fallback
        // of -1 exposes a missing entry.
        Assert.Equal(1f, f.World.Preferences.GetFloat("Vibration", -1f));
        Assert.True(cross.ActiveSelf);
        KHaptic.HapticMedium();
        Assert.Empty(f.World.Device.Vibrations);

        button.Click();
        Assert.Equal(0f, f.World.Preferences.GetFloat("Vibration", -1f));
        Assert.False(cross.ActiveSelf);
        // No time has passed since the suppressed haptic above, so this one being recorded shows
        // that a haptic blocked by the switch does not start the rate limit.
        KHaptic.HapticMedium();
        Assert.Single(f.World.Device.Vibrations);
    }

    [Fact]
    public void The_switches_survive_a_relaunch()
    {
        using var first = GameFixture.WithSaveFolder();
        var button = first.Entity("Vibration Button").AddComponent<Button>();
        using (first.World.Batch())
        {
            // The cross is left unset here, and the click must store the flag all the same.
            first.Add<VibrationSwitcher>("Vibration").vibrationButton = button;
        }
        button.Click();
        var (_, _, soundButton, _) = SoundSwitch(first);
        soundButton.Click();
        using var second = first.Relaunch();
        Assert.Equal(1f, second.World.Preferences.GetFloat("Vibration", -1f));
        Assert.Equal(-80f, second.World.Preferences.GetFloat("MasterVolume", -1f));
    }

    [Fact]
    public void The_audio_manager_registers_itself_and_plays_one_shots()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Audio");
        var source = e.AddComponent<AudioSource>();
        // Keeps the source from playing by itself, so the recording holds just the one-shots.
        source.PlayOnAwake = false;
        var manager = e.AddComponent<AudioManager>();
        // Adding the component is enough to register it; no step is needed.
        Assert.Same(manager, CommonGameplayFacade._audioManager);
        manager.PlayOneShot(AudioFakes.Clip("shot"), 0.5f);
        manager.PlayOneShot(AudioFakes.Clip("boom"), 1f);
        // A null clip is ignored without an exception and leaves no entry among the recorded
        // plays, which read as clip name, "@" and volume.
        manager.PlayOneShot(null, 1f);
        Assert.Equal(new[] { "shot@0.5", "boom@1" }, AudioFakes.Played(f.World));
    }

    [Fact]
    public void A_preset_without_clips_leaves_the_previous_clip_playing()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Speaker");
        var source = e.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var player = e.AddComponent<SoundPresetPlayer>();
        var previous = AudioFakes.Clip("old");
        source.Clip = previous;
        source.Pitch = 1.3f;
        // This preset has no clips. Play must then leave the clip and the pitch of 1.3 alone and
        // still start the source, which gives "old@1".
        player.soundPresets = new[] { new SoundPreset() };
        player.Play();
        Assert.Same(previous, source.Clip);
        Assert.Equal(1.3f, source.Pitch);
        Assert.Equal(new[] { "old@1" }, AudioFakes.Played(f.World));
    }

    [Fact]
    public void A_preset_sets_clip_pitch_and_volume_within_its_ranges()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Speaker");
        AudioSource source;
        using (f.World.Batch())
        {
            source = e.AddComponent<AudioSource>();
            // Play is not called in this test: the sound comes from PlayOnAwake. The single
            // recorded play being "hit" shows that the preset was applied before the source
            // started.
            source.PlayOnAwake = true;
            e.AddComponent<SoundPresetPlayer>().soundPresets = new[] { new SoundPreset { clips = new[] { AudioFakes.Clip("hit") }, pitch = new Vector2(0.9f, 1.1f), volume = new Vector2(0.4f, 0.6f) } };
        }
        f.World.Step(1f / 60f);
        Assert.Equal("hit", source.Clip!.Name);
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
        Assert.InRange(source.Volume, 0.4f, 0.6f);
        var played = f.World.Audio.Recording!.Plays;
        Assert.Single(played);
        Assert.Equal("hit", played[0].Clip.Name);
    }

    [Fact]
    public void State_driven_players_play_on_their_states()
    {
        using var f = GameFixture.Create();
        var runEntity = f.Entity("RunSound");
        var winEntity = f.Entity("WinSound");
        using (f.World.Batch())
        {
            runEntity.AddComponent<AudioSource>().PlayOnAwake = false;
            runEntity.AddComponent<SoundPresetPlayer>().soundPresets = new[] { new SoundPreset { clips = new[] { AudioFakes.Clip("start") } } };
            // In this test PlaySoundOnWin reacts to RunningState, whatever its name suggests; it
            // has the entity's preset player play "start".
            runEntity.AddComponent<PlaySoundOnWin>();
            winEntity.AddComponent<AudioSource>().PlayOnAwake = false;
            winEntity.AddComponent<PlayWinAudioOnWin>()._clips = new[] { AudioFakes.Clip("fanfare") };
        }
        var machine = CommonGameplayFacade._stateMachine!;
        machine.Push(new RunningState());
        Assert.Equal(new[] { "start" }, f.World.Audio.Recording!.Plays.Select(p => p.Clip.Name));
        machine.Push(new WinState());
        // The list still holds "start" once, so entering WinState adds the fanfare without
        // repeating the first sound.
        Assert.Equal(new[] { "start", "fanfare" }, f.World.Audio.Recording!.Plays.Select(p => p.Clip.Name));
    }
}
