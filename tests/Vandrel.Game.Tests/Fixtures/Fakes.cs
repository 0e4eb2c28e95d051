using System.Numerics;
using Kestrow.Platform;

namespace Vandrel.Game.Tests;

/// <summary>Short silent clips and what the recording audio backend was asked to play.</summary>
public static class AudioFakes
{
    public static AudioClip Clip(string name) => new(name, new float[64]);

    /// <summary>Every play that reached the backend, as "clip@volume".</summary>
    public static string[] Played(World world) =>
        world.Audio.Recording!.Plays.Select(p => $"{p.Clip.Name}@{p.Volume:0.###}").ToArray();
}

/// <summary>Reads a mixer's exposed values the way the switch tests want them.</summary>
public sealed class MixerView
{
    private readonly AudioMixer _mixer;
    public MixerView(AudioMixer mixer) { _mixer = mixer; }
    public IReadOnlyDictionary<string, float> Values =>
        _mixer.GetFloat("MasterVolume", out var v) ? new Dictionary<string, float> { ["MasterVolume"] = v } : new Dictionary<string, float>();
}
