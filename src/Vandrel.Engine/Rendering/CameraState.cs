using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Where a camera is, where it looks and how wide: what a virtual camera produces and a brain blends.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>Straight interpolation of position and field of view, spherical of rotation; <paramref name="t"/> is clamped to 0..1.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }

    public override readonly string ToString() => $"CameraState({Position}, {MathUtil.ToEuler(Rotation)}°, fov {FieldOfView:0.##})";
}
