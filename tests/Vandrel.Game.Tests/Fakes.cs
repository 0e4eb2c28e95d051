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

public sealed class FakeClip : IAudioClip
{
    public FakeClip(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>An audio source that records what it was asked to play.</summary>
public class FakeAudioSource : Component, IAudioSource
{
    public IAudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public readonly List<string> Played = new();
    public void Play() => Played.Add("play:" + (Clip?.Name ?? "-"));
    public void PlayOneShot(IAudioClip clip, float volume) => Played.Add($"once:{clip.Name}@{volume}");
}

public sealed class FakeMixer : IAudioMixer
{
    public readonly Dictionary<string, float> Values = new();
    public void SetFloat(string parameter, float value) => Values[parameter] = value;
    public bool TryGetFloat(string parameter, out float value) => Values.TryGetValue(parameter, out value);
}

public sealed class FakeButton : IButton
{
    private Action? _click;
    public void AddClickListener(Action listener) => _click += listener;
    public void Click() => _click?.Invoke();
}
