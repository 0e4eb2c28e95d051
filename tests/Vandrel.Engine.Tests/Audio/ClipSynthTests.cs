/*
 * Checks the clips that ClipSynth generates, and how AudioClip checks its input and converts to
 * 16-bit samples. Generators pairs a kind with its expected length and Make builds the clip for
 * that kind, so a new kind must be added to both. The theory then runs the same checks of length,
 * format, loudness and ending over all of them.
 */
namespace Vandrel.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// The jingle has three entries of 0.14 s and a tail of 0.15 s, 0.57 s in all. Its entry of
    /// frequency 0 takes up time like the others.
    /// </summary>
    public static TheoryData<string, float> Generators => new()
    {
        { "tone", 0.3f },
        { "noise", 0.2f },
        { "sweep", 0.25f },
        { "click", 0.025f },
        { "coin", 0.4f },
        { "shot", 0.18f },
        { "explosion", 0.8f },
        { "jingle", 3 * 0.14f + 0.15f },
    };

    /// <summary>
    /// A kind without its own arm falls through to the jingle and raises no error.
    /// </summary>
    private static AudioClip Make(string kind) => kind switch
    {
        "tone" => ClipSynth.Tone("t", 440f, 0.3f),
        "noise" => ClipSynth.Noise("n", 0.2f, brightness: 0.3f),
        "sweep" => ClipSynth.Sweep("s", 1800f, 300f, 0.25f),
        "click" => ClipSynth.Click("c"),
        "coin" => ClipSynth.Coin("k"),
        "shot" => ClipSynth.Shot("p"),
        "explosion" => ClipSynth.Explosion("e"),
        _ => ClipSynth.Jingle("j", new[] { 523.3f, 0f, 784f }),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generated_sounds_have_their_length_are_audible_stay_in_range_and_fade_out(string kind, float seconds)
    {
        var clip = Make(kind);
        Assert.InRange(clip.Length, seconds - 0.002f, seconds + 0.002f);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(ClipSynth.DefaultSampleRate, clip.SampleRate);
        float peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{kind} ends with a click ({clip.Samples[^1]})");
        // A second clip made with the same arguments must match sample for sample, so the noise
        // has to be repeatable too.
        Assert.Equal(clip.Samples.ToArray(), Make(kind).Samples.ToArray());
    }

    [Fact]
    public void A_tone_has_the_asked_frequency()
    {
        var clip = ClipSynth.Tone("a", 441f, 1f, attack: 0f, release: 0f);
        int crossings = 0;
        var s = clip.Samples;
        // Counts upward zero crossings, one per cycle. The range leaves room for the first cycle,
        // which may have no negative sample before it.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 440, 442);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_the_sound_named()
    {
        var nyquist = Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Tone("Whistle", 20000f, 0.1f));
        Assert.Contains("Whistle", nyquist.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Noise("Hiss", 0f));
        Assert.Throws<ArgumentException>(() => ClipSynth.Jingle("Nothing", Array.Empty<float>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], channels: 3));
        // Five samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[5], channels: 2));
    }

    [Fact]
    public void Pcm_conversion_clamps_and_scales()
    {
        var clip = new AudioClip("pcm", new[] { 0f, 1f, -1f, 2f, 0.5f, float.NaN }, 2, 8000);
        // 0.5 × 32767 = 16383.5 rounds to 16384, 2 is clamped to full scale, and NaN becomes 0.
        // Full negative is -32767, so the scale is the same both ways.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 16384, 0 }, clip.ToPcm16());
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3f / 8000f, clip.Length, 6);
    }
}
