namespace Vandrel.Engine;

/// <summary>What a layer of an <see cref="Animator"/> is playing: the state it is in or fading to.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, AnimationClip clip, float normalizedTime, float weight, bool inTransition)
    {
        Name = name;
        Clip = clip;
        NormalizedTime = normalizedTime;
        Weight = weight;
        IsInTransition = inTransition;
    }

    /// <summary>False when the layer plays nothing; the other members are then empty.</summary>
    public bool IsValid => Clip != null;
    /// <summary>The controller state's name, or the clip's name for a clip played directly.</summary>
    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Plays so far: the whole part counts finished loops; a clip that does not loop stops at 1.</summary>
    public float NormalizedTime { get; }
    public float Length => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;
    /// <summary>Blend weight of this state within its layer, 0..1.</summary>
    public float Weight { get; }
    public bool IsInTransition { get; }

    public bool IsName(string name) => Name == name;
    public override string ToString() => IsValid ? $"{Name} at {NormalizedTime:0.###} (weight {Weight:0.###})" : "(nothing)";
}
