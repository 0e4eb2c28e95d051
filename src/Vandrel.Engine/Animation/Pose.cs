using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// An offset from a model's rest placement: a translation, a rotation and a scale factor, all
/// expressed in the space of the model's parent (the animated entity), pivoting on its origin.
/// </summary>
public struct Pose : IEquatable<Pose>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public Pose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>No offset: the rest pose itself.</summary>
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>A pose from Euler degrees (applied Z, then X, then Y, like transforms).</summary>
    public static Pose FromEuler(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        new(position, MathUtil.FromEuler(eulerDegrees), scale);

    public readonly bool IsIdentity =>
        Position == Vector3.Zero && Scale == Vector3.One && Rotation == Quaternion.Identity;

    /// <summary>Blends from <paramref name="a"/> towards <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Pose Lerp(in Pose a, in Pose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Pose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t));
    }

    /// <summary>Adds <paramref name="add"/>, scaled by <paramref name="weight"/>, on top of <paramref name="basePose"/>.</summary>
    public static Pose Additive(in Pose basePose, in Pose add, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        var rot = Quaternion.Slerp(Quaternion.Identity, add.Rotation, weight);
        return new Pose(
            basePose.Position + add.Position * weight,
            Quaternion.Normalize(rot * basePose.Rotation),
            basePose.Scale * Vector3.Lerp(Vector3.One, add.Scale, weight));
    }

    /// <summary>
    /// Writes this pose onto a transform relative to its rest values: the rest placement is scaled,
    /// then rotated about the parent's origin, then moved. A body standing on its parent's origin
    /// therefore leans and falls from the feet.
    /// </summary>
    public readonly void ApplyTo(Transform target, Vector3 restPosition, Quaternion restRotation, Vector3 restScale)
    {
        target.LocalPosition = Vector3.Transform(restPosition * Scale, Rotation) + Position;
        target.LocalRotation = Rotation * restRotation;
        target.LocalScale = restScale * Scale;
    }

    public readonly bool Equals(Pose o) => Position == o.Position && Rotation == o.Rotation && Scale == o.Scale;
    public override readonly bool Equals(object? obj) => obj is Pose p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Scale);
    public static bool operator ==(Pose a, Pose b) => a.Equals(b);
    public static bool operator !=(Pose a, Pose b) => !a.Equals(b);
    public override readonly string ToString() => $"Pose(pos {Position}, euler {MathUtil.ToEuler(Rotation)}, scale {Scale})";
}
