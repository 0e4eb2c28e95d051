/*
 * Builds short sounds as arrays of float samples and wraps each finished array in an AudioClip. A
 * public method checks its arguments, gets an array from Buffer and fills it in one pass over the
 * samples. Pitched parts keep a running phase counted in cycles, which is read as a wave value,
 * then advanced by frequency / sampleRate and folded back by Wrap. Noise, Shot and Explosion end
 * with Normalise, so their volume is the peak of the finished clip; the other sounds multiply
 * volume in sample by sample. Calls share no state, since phase, filter values and the seeded
 * FastRandom are all locals.
 */
namespace Vandrel.Engine;

/// <summary>Basic oscillator shapes for <see cref="ClipSynth"/>.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Makes the game's sounds in code (there are no sound files): tones with an envelope, noise
/// bursts, sweeps, clicks, a coin chime, shots, explosions and short jingles. Mono, 22050 Hz by
/// default; the same arguments always give the same samples.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 22050;
    /// <summary>
    /// Radians in one cycle: phases run 0..1, while MathF.Sin wants radians.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>A steady tone that rises over <paramref name="attack"/> seconds and falls over <paramref name="release"/> at the end.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, float volume = 0.5f, Waveform wave = Waveform.Sine,
        float attack = 0.005f, float release = 0.08f, int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(name, frequency, sampleRate);
        var data = Buffer(name, duration, sampleRate);
        // The step is in cycles per sample: 440 Hz at 22050 gives about 0.01995, so one cycle
        // takes about 50 samples.
        float phase = 0f, step = frequency / sampleRate;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = Oscillator(wave, phase) * volume * Envelope(i, data.Length, sampleRate, attack, release);
            phase = Wrap(phase + step);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>
    /// White noise that dies away exponentially (<paramref name="decay"/> per second), darkened by a
    /// one-pole filter: <paramref name="brightness"/> 1 is raw noise, towards 0 a dull rumble.
    /// </summary>
    public static AudioClip Noise(string name, float duration, float volume = 0.5f, float decay = 8f, float brightness = 1f,
        uint seed = 1, int sampleRate = DefaultSampleRate)
    {
        var data = Buffer(name, duration, sampleRate);
        var random = new FastRandom(seed);
        // The floor of 0.01 keeps the filter moving; with a at 0, y would stay at 0 and the clip
        // would be silent.
        float a = Math.Clamp(brightness, 0.01f, 1f), y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)sampleRate;
            // Moves y the fraction a of the way to the new random value. At 1 it is that value; at
            // 0.01 fast changes are mostly smoothed out.
            y += a * (random.Signed() - y);
            data[i] = y * MathF.Exp(-decay * t) * Envelope(i, data.Length, sampleRate, 0.001f, 0.01f);
        }
        // Filtering lowers the level by an amount that depends on brightness and seed, so volume
        // can only be applied once the peak is known.
        Normalise(data, volume);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it): a laser or a rising whoosh.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, float volume = 0.4f, Waveform wave = Waveform.Square,
        float release = 0.05f, int sampleRate = DefaultSampleRate)
    {
        // Both ends must be above 0 for the ratio to be usable, and the glide stays between them,
        // so checking the ends covers the whole sweep.
        CheckFrequency(name, fromHz, sampleRate);
        CheckFrequency(name, toHz, sampleRate);
        var data = Buffer(name, duration, sampleRate);
        float phase = 0f, ratio = toHz / fromHz;
        for (int i = 0; i < data.Length; i++)
        {
            float u = i / (float)data.Length;
            // Equal times give equal ratios: from 880 to 220 Hz the ratio is 0.25, and halfway f
            // is 440. Because u stays below 1, toHz is approached but not quite reached.
            float f = fromHz * MathF.Pow(ratio, u);
            data[i] = Oscillator(wave, phase) * volume * Envelope(i, data.Length, sampleRate, 0.003f, release);
            // Adding up steps, rather than computing phase from time, keeps the wave continuous
            // while f changes.
            phase = Wrap(phase + f / sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A very short tick for buttons.</summary>
    public static AudioClip Click(string name, float volume = 0.6f, int sampleRate = DefaultSampleRate)
    {
        var data = Buffer(name, 0.025f, sampleRate);
        var random = new FastRandom(7);
        float phase = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)sampleRate;
            float body = Oscillator(Waveform.Sine, phase) * 0.7f + random.Signed() * 0.3f;
            // This decay stands in for Envelope: after 0.025 s it is down to about 0.004.
            data[i] = body * volume * MathF.Exp(-t * 220f);
            phase = Wrap(phase + 1800f / sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>The classic two-note coin chime (B5 then E6).</summary>
    public static AudioClip Coin(string name, float volume = 0.45f, int sampleRate = DefaultSampleRate)
    {
        const float first = 0.07f, total = 0.4f;
        var data = Buffer(name, total, sampleRate);
        float phase = 0f;
        // At 22050 Hz the second note starts at sample 1543 of 8820. The phase is not reset there,
        // so the wave runs on into the new frequency.
        int split = (int)(first * sampleRate);
        for (int i = 0; i < data.Length; i++)
        {
            bool high = i >= split;
            float f = high ? 1318.5f : 987.8f;
            // Time restarts at the split, so the second note decays from full level while the
            // first holds steady.
            float local = high ? (i - split) / (float)sampleRate : i / (float)sampleRate;
            float env = high ? MathF.Exp(-local * 9f) : 1f;
            data[i] = Oscillator(Waveform.Square, phase) * 0.6f * volume * env * Envelope(i, data.Length, sampleRate, 0.002f, 0.03f);
            phase = Wrap(phase + f / sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A gunshot: a bright noise crack over a falling low thump. <paramref name="pitch"/> scales both.</summary>
    public static AudioClip Shot(string name, float volume = 0.6f, float pitch = 1f, uint seed = 3, int sampleRate = DefaultSampleRate)
    {
        // Higher pitch shortens the shot: 2 gives 0.09 s. The lower bound of 0.25 limits the
        // length to 0.72 s, even for a pitch of 0.
        float duration = 0.18f / MathF.Max(0.25f, pitch);
        var data = Buffer(name, duration, sampleRate);
        var random = new FastRandom(seed);
        float phase = 0f, y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)sampleRate;
            y += 0.6f * (random.Signed() - y);
            float crack = y * MathF.Exp(-t * 38f * pitch);
            // The thump glides from 160 down to 60 Hz over the clip, times pitch.
            float f = (160f - 100f * Math.Min(1f, t / duration)) * pitch;
            float thump = MathF.Sin(phase * Tau) * MathF.Exp(-t * 22f * pitch);
            phase = Wrap(phase + f / sampleRate);
            data[i] = (crack * 0.7f + thump * 0.5f) * Envelope(i, data.Length, sampleRate, 0.0005f, 0.01f);
        }
        Normalise(data, volume);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A dull boom that rolls away.</summary>
    public static AudioClip Explosion(string name, float volume = 0.8f, float duration = 0.8f, uint seed = 5, int sampleRate = DefaultSampleRate)
    {
        var data = Buffer(name, duration, sampleRate);
        var random = new FastRandom(seed);
        float y1 = 0f, y2 = 0f, phase = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)sampleRate;
            y1 += 0.18f * (random.Signed() - y1);
            // A second filter fed by the first dulls the noise further than one pass would.
            y2 += 0.25f * (y1 - y2);
            float boom = MathF.Sin(phase * Tau) * MathF.Exp(-t * 9f);
            phase = Wrap(phase + (70f - 40f * Math.Min(1f, t / duration)) / sampleRate);
            // The noise decays at half the rate of the boom, so the rumble forms the tail. Both
            // rates are fixed, so a longer duration extends the tail without slowing the decay.
            data[i] = (y2 * 2.5f * MathF.Exp(-t * 4.5f) + boom * 0.6f) * Envelope(i, data.Length, sampleRate, 0.002f, 0.1f);
        }
        Normalise(data, volume);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>Notes one after another, each <paramref name="noteLength"/> seconds with a short decay; a frequency of 0 is a rest.</summary>
    public static AudioClip Jingle(string name, float[] frequencies, float noteLength = 0.14f, float volume = 0.4f,
        Waveform wave = Waveform.Triangle, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        if (frequencies.Length == 0) throw new ArgumentException($"Jingle '{name}' needs at least one note.", nameof(frequencies));
        // Only an exact 0 counts as a rest; negative and NaN frequencies are rejected here, before
        // any samples are made.
        for (int n = 0; n < frequencies.Length; n++)
            if (frequencies[n] != 0f) CheckFrequency(name, frequencies[n], sampleRate);
        var data = Buffer(name, noteLength * frequencies.Length + 0.15f, sampleRate);
        // At least 1, because a note shorter than one sample would otherwise make the division
        // below fail.
        int perNote = Math.Max(1, (int)(noteLength * sampleRate));
        float phase = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            // The cap lets the last note ring through the extra 0.15 s. With three notes of 3087
            // samples, sample 10000 gives 3, capped to 2, and local continues at about 0.17 s.
            int note = Math.Min(i / perNote, frequencies.Length - 1);
            float f = frequencies[note];
            float local = (i - note * perNote) / (float)sampleRate;
            if (f <= 0f) { data[i] = 0f; continue; }
            // Each note rises from 0 over 4 ms, then decays; Envelope shapes only the clip as a
            // whole.
            data[i] = Oscillator(wave, phase) * volume * MathF.Exp(-local * 6f) * MathF.Min(1f, local / 0.004f)
                      * Envelope(i, data.Length, sampleRate, 0.002f, 0.1f);
            phase = Wrap(phase + f / sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    // ------------------------------------------------------------------ helpers

    private static float[] Buffer(string name, float duration, int sampleRate)
    {
        // Written as a negated test so that NaN is rejected too.
        if (!(duration > 0f) || duration > 60f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Sound '{name}' needs a duration above 0 and at most 60 seconds.");
        if (sampleRate is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sound '{name}' needs a sample rate of 1000..192000 Hz.");
        // A tiny duration can round to 0 samples; the result always has at least one.
        return new float[Math.Max(1, (int)MathF.Round(duration * sampleRate))];
    }

    /// <summary>
    /// Keeps each step below half a cycle per sample, the limit above which a tone would alias to a
    /// lower one. At 22050 Hz, 11025 itself is refused, as is NaN.
    /// </summary>
    private static void CheckFrequency(string name, float hz, int sampleRate)
    {
        if (!(hz > 0f) || hz >= sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(hz), hz, $"Sound '{name}' needs frequencies above 0 and below {sampleRate / 2} Hz (half its sample rate).");
    }

    /// <summary>
    /// Expects phase in 0..1 and returns -1..1. Triangle gives -1 at 0, 0 at 0.25, 1 at 0.5 and 0
    /// at 0.75. An undefined Waveform value plays as a sine.
    /// </summary>
    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * Tau),
    };

    /// <summary>
    /// Drops whole cycles, so 2.3 becomes 0.3. The piecewise shapes need this range, and a small
    /// phase keeps its float precision in long clips.
    /// </summary>
    private static float Wrap(float phase) => phase >= 1f ? phase - MathF.Floor(phase) : phase;

    /// <summary>Linear fade in and out, so no sound starts or ends with a click.</summary>
    private static float Envelope(int i, int count, int sampleRate, float attack, float release)
    {
        // The time left is 0 at the last sample, so with a release above 0 the clip ends on
        // exactly 0.
        float t = i / (float)sampleRate, end = (count - 1 - i) / (float)sampleRate;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, end / release) : 1f;
        // In a short clip the two ramps overlap and full level is not reached: 0.04 s with attack
        // 0.005 and release 0.08 peaks at about 0.44.
        return a * r;
    }

    /// <summary>
    /// Scales in place so the loudest sample lands on peak, held to 0..1: with a maximum of 0.4 and
    /// peak 0.6, every sample is multiplied by 1.5.
    /// </summary>
    private static void Normalise(float[] data, float peak)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        // An all-zero array is left as it is, which avoids dividing by 0.
        if (max <= 0f) return;
        float k = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }
}
