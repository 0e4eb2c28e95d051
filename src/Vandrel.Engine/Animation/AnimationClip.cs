using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A named movement of a model over time: its length, whether it loops, the root motion it
/// carries, and the procedural <see cref="Motion"/> that gives the pose at each moment.
/// Clips are shared assets; an <see cref="Animator"/> plays them.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, ClipMotion motion)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An animation clip needs a name.", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Animation clip '{name}' needs a positive length in seconds.");
        ArgumentNullException.ThrowIfNull(motion);
        Name = name;
        Length = length;
        Loop = loop;
        Motion = motion;
    }

    public string Name { get; }
    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public ClipMotion Motion { get; }
    /// <summary>
    /// Displacement of the animated entity over one play of the clip, in its own axes (+Z forward).
    /// Applied only by an animator with <see cref="Animator.ApplyRootMotion"/> on.
    /// </summary>
    public Vector3 RootMotion { get; init; }

    /// <summary>Pose at <paramref name="time"/> seconds into the clip (wrapped when looping, held at the end otherwise).</summary>
    public Pose Sample(float time) => Motion.Evaluate(NormalizedAt(time));

    /// <summary>Normalised time in 0..1 that <paramref name="time"/> seconds map to.</summary>
    public float NormalizedAt(float time)
    {
        if (Loop)
        {
            float u = time / Length;
            u -= MathF.Floor(u);
            return u;
        }
        return Math.Clamp(time / Length, 0f, 1f);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";

    // ------------------------------------------------------------------ ready-made clips

    public static AnimationClip Idle(string name = "Idle", float length = 2.4f, float strength = 1f) =>
        new(name, length, true, new ClipMotion { Kind = MotionKind.Idle, Strength = strength });

    public static AnimationClip Run(string name = "Run", float length = 0.6f, float strength = 1f) =>
        new(name, length, true, new ClipMotion { Kind = MotionKind.Run, Strength = strength });

    public static AnimationClip Dance(string name = "Dance", float length = 1.6f, float strength = 1f) =>
        new(name, length, true, new ClipMotion { Kind = MotionKind.Dance, Strength = strength });

    /// <summary>A fall backwards that stays on the ground; carries a small knock-back as root motion.</summary>
    public static AnimationClip Death(string name = "Death", float length = 1.1f, float strength = 1f) =>
        new(name, length, false, new ClipMotion { Kind = MotionKind.Death, Strength = strength }) { RootMotion = new Vector3(0f, 0f, -0.4f) };

    public static AnimationClip Shoot(string name = "Shoot", float length = 0.25f, float strength = 1f) =>
        new(name, length, false, new ClipMotion { Kind = MotionKind.Shoot, Strength = strength });

    public static AnimationClip Attack(string name = "Attack", float length = 0.6f, float strength = 1f) =>
        new(name, length, false, new ClipMotion { Kind = MotionKind.Attack, Strength = strength });

    /// <summary>A clip made only of curves over normalised time.</summary>
    public static AnimationClip Custom(string name, float length, bool loop,
        Vector3Curve? position = null, Vector3Curve? euler = null, Vector3Curve? scale = null) =>
        new(name, length, loop, new ClipMotion { Kind = MotionKind.Custom, Position = position, Euler = euler, Scale = scale });
}
