using System.Numerics;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Small static helpers of the combat code: cancelling a tween back to its start, range mapping, screen-plane angles.</summary>
public static class AirBattleSugar
{
    /// <summary>If the tween is live, jumps it back to its start and kills it without completing; always returns none.</summary>
    public static Tween KillTo0(Tween tween)
    {
        if (!tween.IsActive) return Tween.None;
        tween.Rewind();
        tween.Kill();
        return Tween.None;
    }

    /// <summary>Clamps <paramref name="data"/> into <paramref name="input"/> (min, max), maps it to a fraction and returns that fraction of <paramref name="output"/>.</summary>
    public static float DoubleLerp(float data, Vector2 input, Vector2 output)
    {
        float lo = MathF.Min(input.X, input.Y), hi = MathF.Max(input.X, input.Y);
        float d = data < lo ? lo : data > hi ? hi : data;
        float span = input.Y - input.X;
        float t = span == 0f ? 0f : (d - input.X) / span;
        return output.X + (output.Y - output.X) * t;
    }

    /// <summary>360 minus the z Euler angle (degrees) of the rotation that turns world up onto <paramref name="to"/> − <paramref name="from"/>.</summary>
    public static float AngleBetween360(Vector3 from, Vector3 to)
    {
        var r = FromToRotation(Vector3.UnitY, to - from);
        float z = MathUtil.Wrap360(MathUtil.ToEuler(r).Z);
        if (z >= 360f) z -= 360f;
        return 360f - z;
    }

    public static float AngleBetween360(Transform? from, Transform? to)
    {
        if (from == null || to == null) throw new ArgumentNullException(nameof(AngleBetween360), "AngleBetween360 needs both transforms.");
        return AngleBetween360(from.Position, to.Position);
    }

    /// <summary>The shortest rotation that turns <paramref name="a"/> onto <paramref name="b"/> (identity for a zero vector).</summary>
    internal static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return Quaternion.Identity;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Half a turn about any axis square to a.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
