using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The built-in movements a clip can describe; <see cref="Custom"/> uses only the clip's curves.</summary>
public enum MotionKind
{
    /// <summary>A gentle side-to-side sway with a slight breath.</summary>
    Idle,
    /// <summary>A two-step bob with a forward lean and a little roll.</summary>
    Run,
    /// <summary>A full spin about the vertical axis with hops.</summary>
    Dance,
    /// <summary>A fall backwards onto the ground, held at the end.</summary>
    Death,
    /// <summary>A short recoil backwards.</summary>
    Shoot,
    /// <summary>A lunge forwards and back.</summary>
    Attack,
    /// <summary>Nothing but the curves.</summary>
    Custom,
}

/// <summary>
/// A pose over normalised clip time, made in code so a renderer needs nothing special: one of the
/// built-in movements scaled by <see cref="Strength"/>, plus optional curves of position offset,
/// Euler offset (degrees) and scale factor.
/// </summary>
public sealed class ClipMotion
{
    private const float Tau = MathF.PI * 2f;
    private static int _lastKey;

    /// <summary>Tells motions apart in <see cref="PoseSamples"/>.</summary>
    internal readonly int SampleKey = Interlocked.Increment(ref _lastKey);

    public MotionKind Kind { get; init; } = MotionKind.Custom;
    /// <summary>Multiplies the built-in movement's offsets and angles (1 = as designed, 0 = none).</summary>
    public float Strength { get; init; } = 1f;
    /// <summary>Height the Death movement lifts the fallen body by, so a body lying on its back rests on the ground instead of in it.</summary>
    public float LyingHeight { get; init; } = 0.35f;
    /// <summary>Added position offset over normalised time.</summary>
    public Vector3Curve? Position { get; init; }
    /// <summary>Added Euler offset in degrees over normalised time.</summary>
    public Vector3Curve? Euler { get; init; }
    /// <summary>Scale factor over normalised time (multiplies the built-in one).</summary>
    public Vector3Curve? Scale { get; init; }

    /// <summary>The pose at normalised time <paramref name="u"/> in 0..1 (the caller wraps or clamps it).</summary>
    public Pose Evaluate(float u)
    {
        Vector3 pos = Vector3.Zero, euler = Vector3.Zero, scale = Vector3.One;
        float k = Strength;
        switch (Kind)
        {
            case MotionKind.Idle:
            {
                float p = u * Tau;
                euler = new Vector3(1.2f * MathF.Sin(2f * p), 0f, 2.5f * MathF.Sin(p)) * k;
                scale = new Vector3(1f, 1f + 0.02f * k * MathF.Sin(2f * p), 1f);
                break;
            }
            case MotionKind.Run:
            {
                float p = u * Tau;
                // |sin| has two humps per cycle: one per step.
                pos = new Vector3(0f, 0.12f * MathF.Abs(MathF.Sin(p)), 0f) * k;
                euler = new Vector3(10f, 3f * MathF.Sin(p), 4f * MathF.Sin(p)) * k;
                break;
            }
            case MotionKind.Dance:
            {
                float p = u * Tau;
                pos = new Vector3(0f, 0.3f * MathF.Abs(MathF.Sin(p)), 0f) * k;
                euler = new Vector3(0f, 360f * u, 6f * MathF.Sin(2f * p) * k);
                break;
            }
            case MotionKind.Death:
            {
                // Accelerates like a fall, lands at 70 % of the clip, bounces a little and settles.
                float a = Math.Clamp(u / 0.7f, 0f, 1f);
                float fall = a * a;
                float bounce = u > 0.7f ? 6f * MathF.Sin(MathF.PI * Math.Clamp((u - 0.7f) / 0.3f, 0f, 1f)) : 0f;
                euler = new Vector3(-90f * fall + bounce, 0f, 0f) * k;
                pos = new Vector3(0f, LyingHeight * fall, 0f) * k;
                break;
            }
            case MotionKind.Shoot:
            {
                float kick = u < 0.2f ? u / 0.2f : 1f - Ease((u - 0.2f) / 0.8f);
                pos = new Vector3(0f, 0f, -0.08f * kick) * k;
                euler = new Vector3(-6f * kick, 0f, 0f) * k;
                break;
            }
            case MotionKind.Attack:
            {
                float lunge = u < 0.35f ? MathF.Sin(MathF.PI * 0.5f * u / 0.35f) : MathF.Cos(MathF.PI * 0.5f * Math.Clamp((u - 0.35f) / 0.65f, 0f, 1f));
                pos = new Vector3(0f, -0.05f * lunge, 0.4f * lunge) * k;
                euler = new Vector3(20f * lunge, 0f, 0f) * k;
                break;
            }
        }
        if (Position != null) pos += Position.Evaluate(u);
        if (Euler != null) euler += Euler.Evaluate(u);
        if (Scale != null) scale *= Scale.Evaluate(u);
        var rot = euler == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEuler(euler);
        return new Pose(pos, rot, scale);
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
