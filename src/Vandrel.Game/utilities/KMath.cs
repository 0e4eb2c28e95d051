using System.Numerics;
using Kestrow.Core;
using Kestrow.Databases;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// The game's random numbers, all from one generator per world seeded once per launch from a stored
/// counter (or the world's seed option), and rounding and tolerance helpers. Rounding is to the nearest integer with halves to even.
/// </summary>
public static class KMath
{
    private const int UnitSteps = 1 << 24;

    /// <summary>The generator and its counter, one per world; code running before any world draws from one of its thread.</summary>
    private sealed class Generator
    {
        public DataContainer<int>? SeedContainer;
        public Random Random = new(0);
        public int LastSeed;
    }

    [ThreadStatic] private static Generator? _worldless;
    private static Generator G => WorldState.IfAny<Generator>() ?? (_worldless ??= new Generator());

    /// <summary>The stored launch counter (key "_seed", default 0).</summary>
    public static DataContainer<int> _seed
    {
        get
        {
            var g = G;
            return g.SeedContainer ??= new DataContainer<int>("_seed", 0);
        }
    }

    /// <summary>
    /// The seed fixed for this run: the world's own seed option (<see cref="WorldOptions.Seed"/>), the one
    /// seed path of a run. <see cref="Init"/> still counts the launch but seeds with this value.
    /// </summary>
    public static int? FixedSeed => World.HasCurrent ? World.Current.Options.Seed : null;

    /// <summary>The seed given to the generator by the last <see cref="Init"/> or <see cref="SetSeed"/>.</summary>
    public static int LastSeed => G.LastSeed;

    /// <summary>
    /// Once per launch: reads the counter a, stores a + 1 and seeds the generator with
    /// (int)(last frame's duration in seconds × 1000 × a), so a fresh install always starts from seed 0.
    /// </summary>
    public static void Init()
    {
        int a = _seed.Value;
        _seed.Value = a + 1;
        float lastFrame = World.HasCurrent ? World.Current.Time.UnscaledDeltaTime : 0f;
        SetSeed(FixedSeed ?? (int)(lastFrame * 1000f * a));
    }

    /// <summary>Seeds the generator directly (a fixed seed for a run).</summary>
    public static void SetSeed(int seed)
    {
        var g = G;
        g.LastSeed = seed;
        g.Random = new Random(seed);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    private static float Unit() => G.Random.Next(0, UnitSteps + 1) / (float)UnitSteps;

    /// <summary>An index uniform in [0, count) for shuffles, from the same generator.</summary>
    internal static int RandomIndex(int count) => count <= 1 ? 0 : Math.Min((int)(Unit() * count), count - 1);

    /// <summary>Uniform in [min, max].</summary>
    public static float Random(float min, float max) => min + (max - min) * Unit();

    /// <summary>The float draw rounded (halves to even): both ends can come, each with half the weight of an inner value.</summary>
    public static int Random(int min, int max) => Round(Random((float)min, (float)max));

    public static float RandomByAmplitude(float a) => Random(-a, a);

    public static int RandomSign() => Random(0f, 1f) > 0.5f ? 1 : -1;

    public static float RandomFloat(Vector2 range) => Random(range.X, range.Y);

    /// <summary>The integer draw between the two ends, each truncated toward zero.</summary>
    public static int RandomInt(Vector2 range) => Random((int)range.X, (int)range.Y);

    public static Vector3 RandomPointInsideBox(Vector3 a, Vector3 b) =>
        new(Random(a.X, b.X), Random(a.Y, b.Y), Random(a.Z, b.Z));

    public static Vector3 RandomPointInsideBox(float x, float y, float z, bool includeNegative = true) =>
        new(Half(x, includeNegative), Half(y, includeNegative), Half(z, includeNegative));

    public static Vector3 RandomPointInsideBox(float a, bool includeNegative = true) => RandomPointInsideBox(a, a, a, includeNegative);

    public static Vector3 RandomPointInsideBox2D(float a, bool includeNegative = true) => RandomPointInsideBox(a, a, 0f, includeNegative);

    private static float Half(float v, bool includeNegative) => Random(includeNegative ? -v : 0f, v);

    /// <summary>The transform's position plus the box's centre plus a point within half its size (rotation and scale not applied).</summary>
    public static Vector3 RandomPointInsideBoxCollider(Transform transform, BoxCollider box)
    {
        var half = box.Size * 0.5f;
        return transform.Position + box.Center + new Vector3(Random(-half.X, half.X), Random(-half.Y, half.Y), Random(-half.Z, half.Z));
    }

    /// <summary>A rotation from Euler angles each uniform in [-360, 360] degrees.</summary>
    public static Quaternion RandomRotation() => MathUtil.FromEuler(Random(-360f, 360f), Random(-360f, 360f), Random(-360f, 360f));

    public static int Round(float val) => (int)MathF.Round(val, MidpointRounding.ToEven);

    public static bool Almost(float a, float b, float tolerance = 0.01f) => MathF.Abs(a - b) < tolerance;

    public static bool AlmostZero(float a, float tolerance = 0.01f) => MathF.Abs(a) < tolerance;

    public static bool Almost(Vector3 a, Vector3 b, float threshold = 0.01f) => Vector3.Distance(a, b) < threshold;

    public static Vector3 Multiply(Vector3 a, Vector3 b) => a * b;
}
