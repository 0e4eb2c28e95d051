namespace Vandrel.Engine;

/// <summary>
/// The poses a world's animators sampled lately, by motion and normalised time. Characters that play
/// the same clip in step (a crowd spawned together walks in step for as long as it lives) then share
/// one sample instead of each working out the same sines. A motion cannot change once it is made, so
/// its pose is a function of the time alone and a kept sample is exactly what sampling again would
/// give; a sample whose place is taken is simply worked out again next time.
/// </summary>
internal sealed class PoseSamples
{
    private const int Bits = 7;

    private struct Entry
    {
        public ClipMotion? Motion;
        public uint Time;
        public Pose Pose;
    }

    private readonly Entry[] _entries = new Entry[1 << Bits];

    public static PoseSamples Of(World world) => world.GetOrAddService(static _ => new PoseSamples());

    /// <summary>The clip's pose <paramref name="time"/> seconds in (the caller wraps or holds the time), as <see cref="ClipMotion.Evaluate"/> gives it.</summary>
    public Pose Sample(AnimationClip clip, float time)
    {
        var motion = clip.Motion;
        float u = time / clip.Length;
        // The time's bits, not its value: 0 and -0, or two NaNs, may sample differently.
        uint bits = BitConverter.SingleToUInt32Bits(u);
        uint slot = ((bits ^ (uint)motion.SampleKey * 0x9E3779B9u) * 0x85EBCA6Bu) >> (32 - Bits);
        ref var e = ref _entries[slot];
        if (ReferenceEquals(e.Motion, motion) && e.Time == bits) return e.Pose;
        var pose = motion.Evaluate(u);
        e.Motion = motion;
        e.Time = bits;
        e.Pose = pose;
        return pose;
    }
}
