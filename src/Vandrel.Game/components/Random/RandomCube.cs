using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

internal static class RandomCube
{
    /// <summary>A point with each axis uniform in [−size, size] of that axis.</summary>
    public static Vector3 Point(Vector3 size) =>
        new(KMath.RandomByAmplitude(size.X), KMath.RandomByAmplitude(size.Y), KMath.RandomByAmplitude(size.Z));
}
