/*
 * Checks the conversion between decibels and linear gain, which follows 10^(dB/20) above -80 dB
 * and is exactly 0 from there down.
 */
namespace Vandrel.Engine.Tests.Audio;

public class DecibelsTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_convert_to_linear_gain_and_minus_eighty_is_silent(float db, float linear)
    {
        Assert.Equal(linear, Decibels.ToLinear(db), 4);
    }

    /// <summary>
    /// Zero and negative gains have no usable logarithm and 1e-9 would be -180 dB, so all three
    /// land on the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void Linear_gain_converts_back_with_silence_at_minus_eighty(float linear, float db)
    {
        Assert.Equal(db, Decibels.FromLinear(linear), 3);
    }
}
