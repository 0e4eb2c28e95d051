using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Static helpers: distances, coin flips and chances from the game's random generator, random boxes, physics pushes.</summary>
public static class PowerManSugar
{
    public static float DistanceTo(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    public static float DistanceTo(Transform from, Transform to) => Vector3.Distance(from.Position, to.Position);

    public static float Abs(float value) => MathF.Abs(value);

    public static int Abs(int value) => Math.Abs(value);

    /// <summary>−1 or +1; the argument is not used.</summary>
    public static int RandomSign(object? ignored) => KMath.RandomSign();

    public static bool FlipCoin() => KMath.RandomSign() > 0;

    /// <summary>As <see cref="FlipCoin()"/>; the argument is not used.</summary>
    public static bool FlipCoin(object? ignored) => FlipCoin();

    /// <summary>True when <paramref name="chance"/> is at least a uniform random value in [0, 1].</summary>
    public static bool Yes(float chance) => chance >= KMath.Random(0f, 1f);

    public static bool No(float chance) => !Yes(chance);

    /// <summary>Each axis uniform in [−size, size], or [0, size] without negatives.</summary>
    public static Vector3 RandomPointInsideBox(Vector3 size, bool includeNegative = true) =>
        KMath.RandomPointInsideBox(size.X, size.Y, size.Z, includeNegative);

    /// <summary>x and z as <see cref="RandomPointInsideBox"/> with both half-extents <paramref name="size"/>; y = 0.</summary>
    public static Vector3 RandomPointInsideBoxY0(float size, bool includeNegative = true)
    {
        float lo = includeNegative ? -size : 0f;
        return new Vector3(KMath.Random(lo, size), 0f, KMath.Random(lo, size));
    }

    /// <summary>An impulse towards the target of a strength drawn from <paramref name="force"/>, plus a random angular impulse of up to a strength drawn from <paramref name="torque"/>.</summary>
    public static void AddForceAndTorque(Rigidbody body, Transform target, Vector2 force, Vector2 torque)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(target);
        var d = target.Position - body.Transform.Position;
        var dir = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
        body.AddForce(dir * KMath.RandomFloat(force), ForceMode.Impulse);
        AddRandomTorque(body, torque);
    }

    /// <summary>An explosion push from the target's position with strength, radius and upward lift drawn from their ranges, plus a random angular impulse.</summary>
    public static void AddExplosiveForceAndTorque(Rigidbody body, Transform target, Vector2 force, Vector2 radius, Vector2 upwards, Vector2 torque)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(target);
        body.AddExplosionForce(KMath.RandomFloat(force), target.Position, KMath.RandomFloat(radius), KMath.RandomFloat(upwards), ForceMode.Impulse);
        AddRandomTorque(body, torque);
    }

    private static void AddRandomTorque(Rigidbody body, Vector2 torque)
    {
        float m = KMath.RandomFloat(torque);
        body.AddTorque(new Vector3(KMath.Random(-m, m), KMath.Random(-m, m), KMath.Random(-m, m)), ForceMode.Impulse);
    }
}
