using System.Numerics;
using Kestrow.Platform;

namespace Vandrel.Game.Tests;

/// <summary>Physics queries answered by a rule on the ray, counting the casts.</summary>
public sealed class FakePhysics : IPhysicsQueries
{
    public Func<Vector3, Vector3, PhysicsHit?> Rule = (_, _) => null;
    public int Casts;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        Casts++;
        var h = Rule(origin, direction);
        hit = h ?? default;
        return h.HasValue;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, Collider[] results) => 0;
}

/// <summary>A physics body stand-in.</summary>
public class FakeBody : Component, IPhysicsBody
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool FreezeRotation { get; set; }
    public int Cleared;
    public void ClearConstraints() { FreezeRotation = false; Cleared++; }
}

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
