/*
 * Checks the decibel mixer reached through World.Audio.Mixer: reading and setting its parameter by
 * name, the range it keeps, and how it answers bad calls. The tests build their world through
 * NewWorld, which returns a memory log beside it, so warnings and errors can be counted apart from
 * those of other tests. Values are read both in decibels from the mixer and as linear gain from
 * World.Audio.MasterVolume.
 */
namespace Vandrel.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static (World world, MemoryLogSink log) NewWorld()
    {
        var log = new MemoryLogSink();
        return (new World(new WorldOptions { RethrowExceptions = true, Log = new Log().AddSink(log) }), log);
    }

    [Fact]
    public void Muting_twice_by_the_exposed_parameter_restores_full_volume()
    {
        var (world, _) = NewWorld();
        var mixer = world.Audio.Mixer;
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(0f, db);
        Assert.Equal(1f, world.Audio.MasterVolume);

        // -80 dB must read as a gain of exactly 0, not the 0.0001 that the decibel formula gives.
        Assert.True(mixer.SetFloat("MasterVolume", -80f));
        Assert.Equal(0f, world.Audio.MasterVolume);
        mixer.SetFloat("MasterVolume", 0f);
        Assert.Equal(1f, world.Audio.MasterVolume);
    }

    [Theory]
    [InlineData(-200f, -80f)]
    [InlineData(50f, 20f)]
    [InlineData(-3f, -3f)]
    public void The_master_volume_stays_within_its_decibel_range(float set, float kept)
    {
        var (world, _) = NewWorld();
        world.Audio.Mixer.SetFloat("MasterVolume", set);
        Assert.Equal(kept, world.Audio.Mixer.MasterVolumeDb);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_bad_values_change_nothing()
    {
        var (world, log) = NewWorld();
        var mixer = world.Audio.Mixer;
        Assert.False(mixer.SetFloat("MusicVolume", -10f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        // The failed set and the failed get share one warning for the name.
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("'MusicVolume'"));

        mixer.SetFloat("MasterVolume", -12f);
        Assert.False(mixer.SetFloat("MasterVolume", float.NaN));
        Assert.Equal(-12f, mixer.MasterVolumeDb);
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("NaN"));
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.Equal(0f, mixer.MasterVolumeDb);
    }
}
