/*
 * Samples the easing functions and the keyframe curve at chosen times and compares the results
 * with values worked out by hand. The ease tests call EaseFunctions.Evaluate directly, with an
 * optional third argument that sets the overshoot or the number of flashes. The curve tests build
 * small AnimationCurve objects and read them at keys, between keys and outside them. No world or
 * tween is needed, so the tests share no state and can run in any order.
 */
namespace Vandrel.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Rows come from the enum itself, so a new Ease member is tested without touching this list.
    /// Custom is the one member left out.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) if (e != Ease.Custom) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // The ends are compared without tolerance, so a formula that gives 0.9999999 at the end
        // fails. Times outside 0 to 1 must give the end values too, not run the formula further.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // Continuous near both ends.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_eases_mirror_their_in_eases_and_in_out_ones_pass_the_middle(Ease inEase, Ease outEase)
    {
        // A mirrored pair obeys in(t) = 1 - out(1 - t). For the quad pair at 0.25 that is 0.0625 =
        // 1 - 0.9375.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(EaseFunctions.Evaluate(inEase, t), 1f - EaseFunctions.Evaluate(outEase, 1f - t), 1e-5);
        // This relies on the order of the enum: the in-out member must directly follow its out
        // member. Reordering Ease would make the cast pick another ease.
        var inOut = (Ease)((int)outEase + 1);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(inOut, 0.5f), 4);
    }

    /// <summary>
    /// Worked by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutQuad at 0.25 is 2 · 0.25² = 0.125,
    /// and OutSine at 0.5 is the sine of 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Back_eases_overshoot_by_their_parameter()
    {
        // Starting from 0, the minimum records just the dip below the start value.
        float least = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f) least = MathF.Min(least, EaseFunctions.Evaluate(Ease.InBack, t));
        Assert.InRange(least, -0.11f, -0.09f); // about 10 % with the default overshoot
        // The third argument sets the overshoot, so a larger one must dip deeper at the same time.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.3f, 4f) < EaseFunctions.Evaluate(Ease.InBack, 0.3f));
    }

    /// <summary>
    /// Odd legs rise and even legs fall. With two flashes the value peaks at time 0.5 and is back
    /// at 0 at time 1; with three it peaks at 1/3 and again at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 1f)]
    public void Flash_ends_at_the_end_for_an_odd_count_and_at_the_start_for_an_even_one(float flashes, float end)
    {
        Assert.Equal(end, EaseFunctions.Evaluate(Ease.Flash, 1f, flashes));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f / flashes, flashes), 4); // first flash peaks at the end value
    }
}

public class AnimationCurveTests
{
    [Fact]
    public void A_linear_curve_is_a_straight_line()
    {
        // Arguments are start time, start value, end time, end value. The slope is (10 - 2) / 4 =
        // 2, so time 2.5 gives 2 + 5 = 7.
        var c = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(2f, c.Evaluate(0f));
        Assert.Equal(4f, c.Evaluate(1f), 5);
        Assert.Equal(7f, c.Evaluate(2.5f), 5);
        Assert.Equal(10f, c.Evaluate(4f));
    }

    /// <summary>
    /// With both slopes 0 the cubic becomes 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_a_smooth_step(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Values_outside_the_keys_hold_the_end_values_and_keys_are_passed_exactly()
    {
        // The key at time 1 is passed first on purpose. The steep tangents would show up as wrong
        // values if the curve ran on past its end keys.
        var c = new AnimationCurve(new Keyframe(1f, 5f, 3f, 3f), new Keyframe(0f, 1f, 2f, 2f), new Keyframe(2f, -1f));
        Assert.Equal(0f, c[0].Time); // keys kept in time order
        Assert.Equal(1f, c.Evaluate(-3f));
        Assert.Equal(5f, c.Evaluate(1f));
        Assert.Equal(-1f, c.Evaluate(9f));
        Assert.Equal(0f, c.StartTime);
        Assert.Equal(2f, c.EndTime);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        // From 0 to 1 over one second, leaving with slope 2 and arriving with slope 0.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // h00·0 + h10·2 + h01·1 + h11·0 at s = 0.5: 0.125·2 + 0.5
        Assert.Equal(0.75f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // Put through the cubic sum, an infinite slope would give infinity or NaN, so this segment
        // has to be handled as a step.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(3f, c.Evaluate(1f));
    }

    [Fact]
    public void Bad_keys_are_refused_and_empty_curves_give_zero()
    {
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(0.5f));
        // A single key makes the curve constant at every time.
        c.AddKey(0.5f, 2f);
        Assert.Equal(2f, c.Evaluate(100f));
        // Two keys at one time would leave a segment of zero length, so the second is refused and
        // the message names the time.
        var ex = Assert.Throws<ArgumentException>(() => c.AddKey(0.5f, 3f));
        Assert.Contains("0.5", ex.Message);
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1f));
        c.RemoveKey(0);
        // One removal empties the curve, which also shows that the two refused keys were not
        // stored.
        Assert.Equal(0, c.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.RemoveKey(0));
    }
}
