using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A small seeded random generator (xorshift64*) kept by value, so effects and synthesised
/// sounds are reproducible and draw numbers without allocating.</summary>
public struct FastRandom
{
    private ulong _state;

    public FastRandom(ulong seed)
    {
        _state = Mix(seed);
        if (_state == 0) _state = 0x9E3779B97F4A7C15UL;
    }

    /// <summary>SplitMix64 finaliser: spreads nearby seeds (entity ids, play counts) far apart.</summary>
    public static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        if (_state == 0) _state = 0x9E3779B97F4A7C15UL;
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return (uint)((_state * 2685821657736338717UL) >> 32);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => NextFloat() * 2f - 1f;

    /// <summary>A direction spread evenly over the sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Signed();
        float a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
