using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A virtual camera's shake: smooth seeded gradient noise on the three position axes and the three
/// rotation angles, scaled by <see cref="AmplitudeGain"/> and sped up by <see cref="FrequencyGain"/>.
/// </summary>
/// <remarks>
/// Each channel stays within its amplitude times the amplitude gain. The noise phase accumulates
/// (phase += delta × <see cref="Frequency"/> × <see cref="FrequencyGain"/>), so changing the frequency
/// gain changes the speed without a jump. The phase starts at 0, where every channel is 0.
/// </remarks>
public sealed class CameraNoise
{
    private const float PhasePeriod = 65536f; // the lattice hash repeats with this period, so wrapping is seamless

    /// <summary>Multiplies every amplitude; 0 keeps the camera still.</summary>
    public float AmplitudeGain;
    /// <summary>Multiplies <see cref="Frequency"/>.</summary>
    public float FrequencyGain = 1f;
    /// <summary>Largest offset along the camera's right, up and forward, in world units, at gain 1.</summary>
    public Vector3 PositionAmplitude = new(0.15f, 0.15f, 0.05f);
    /// <summary>Largest pitch, yaw and roll offsets in degrees at gain 1.</summary>
    public Vector3 RotationAmplitude = new(0.8f, 0.8f, 0.4f);
    /// <summary>Noise cycles per second at frequency gain 1.</summary>
    public float Frequency = 1.5f;
    /// <summary>Chooses the noise pattern; equal seeds shake alike.</summary>
    public int Seed;

    public float Phase { get; private set; }

    /// <summary>Moves the noise on by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        float p = Phase + deltaTime * Frequency * FrequencyGain;
        if (!float.IsFinite(p)) return;
        p %= PhasePeriod;
        if (p < 0f) p += PhasePeriod;
        Phase = p;
    }

    public void ResetPhase() => Phase = 0f;

    /// <summary>The present offsets: position in camera space (right, up, forward) and rotation as Euler degrees (pitch, yaw, roll).</summary>
    public void Sample(out Vector3 position, out Vector3 rotationDegrees)
    {
        float gain = AmplitudeGain;
        if (gain == 0f)
        {
            position = Vector3.Zero;
            rotationDegrees = Vector3.Zero;
            return;
        }
        float p = Phase;
        position = new Vector3(Channel(0, p) * PositionAmplitude.X, Channel(1, p) * PositionAmplitude.Y, Channel(2, p) * PositionAmplitude.Z) * gain;
        rotationDegrees = new Vector3(Channel(3, p) * RotationAmplitude.X, Channel(4, p) * RotationAmplitude.Y, Channel(5, p) * RotationAmplitude.Z) * gain;
    }

    /// <summary>Two octaves of gradient noise, in [-1, 1].</summary>
    private float Channel(int channel, float phase)
    {
        int seed = Seed * 7919 + channel * 104729;
        float n = Gradient(seed, phase) + 0.5f * Gradient(seed + 1, phase * 2f);
        return Math.Clamp(n / 1.5f, -1f, 1f);
    }

    /// <summary>One-dimensional gradient noise: 0 at whole numbers, smooth between, within [-1, 1].</summary>
    private static float Gradient(int seed, float x)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float u = x - fl;
        float g0 = LatticeGradient(seed, i), g1 = LatticeGradient(seed, i + 1);
        float n0 = g0 * u, n1 = g1 * (u - 1f);
        float fade = u * u * u * (u * (u * 6f - 15f) + 10f);
        // The interpolated value stays within ±0.5 for gradients in [-1, 1].
        return (n0 + (n1 - n0) * fade) * 2f;
    }

    private static float LatticeGradient(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)(i & 0xFFFF) * 374761393u + (uint)seed * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
