/*
 * Checks the course and the end value of tweens on transforms, plain values, colours and
 * components. A test builds a target, starts a tween on it, steps the inherited world and compares
 * what it reads back. The base class steps by Dt, an eighth of a second that a binary float holds
 * exactly, so a linear tween stands at known fractions whenever it is sampled. A few tests step
 * more finely to catch a peak or a bound. Intermediate values go through the tolerance helpers,
 * while many end values must match exactly.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Tweening;

/// <summary>
/// xUnit creates a new instance for each test case, and the World is an instance field, so no tween
/// or entity carries over from one case to the next.
/// </summary>
public class TweenShapeTests : TweenTestWorld
{
    /// <summary>Sums the yaw turned frame by frame, so whole turns are counted.</summary>
    private float TurnedYaw(Transform t, float seconds, bool local)
    {
        // Each frame must turn by less than 180 degrees, or DeltaAngle would take the other way
        // round. The steepest case here, 720 degrees in 2 s, makes 16 frames of 45 degrees each.
        float turned = 0f;
        float last = local ? t.LocalEulerAngles.Y : t.EulerAngles.Y;
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            float now = local ? t.LocalEulerAngles.Y : t.EulerAngles.Y;
            turned += MathUtil.DeltaAngle(last, now);
            last = now;
        }
        return turned;
    }

    /// <summary>
    /// The end rotation alone can't tell a full turn from no turn: 720 and 360 degrees both end at
    /// identity, and -450 ends like -90. The summed yaw tells them apart, so both checks are
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(720f, false)]
    [InlineData(360f, false)]
    [InlineData(-450f, true)]
    [InlineData(270f, true)]
    public void Rotation_turns_by_the_full_given_angle(float yaw, bool local)
    {
        var t = NewTransform();
        if (local) t.TweenLocalRotate(new Vector3(0, yaw, 0), 2f).SetEase(Ease.Linear);
        else t.TweenRotate(new Vector3(0, yaw, 0), 2f).SetEase(Ease.Linear);

        Near(yaw, TurnedYaw(t, 2f, local), 0.01f);
        SameRotation(MathUtil.FromEuler(0, yaw, 0), t.Rotation);
    }

    /// <summary>
    /// The parent already gives 90 degrees, so a world yaw of 180 leaves 90 for the local rotation.
    /// A tween that wrote its end value as a local rotation would end at 270 in world space.
    /// </summary>
    [Fact]
    public void Rotation_of_a_child_turns_in_world_space()
    {
        var parent = NewTransform("parent");
        parent.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        var child = World.CreateEntity("child", parent).Transform;
        child.TweenRotate(new Vector3(0, 180, 0), 1f).SetEase(Ease.Linear);
        Run(1f);
        SameRotation(MathUtil.FromEuler(0, 180, 0), child.Rotation);
        SameRotation(MathUtil.FromEuler(0, 90, 0), child.LocalRotation);
    }

    /// <summary>
    /// From yaw 0, a target of 270 is reached by turning -90, and 720 is the same pose as the
    /// start, so nothing turns. The sign and size of the sum show which way was taken.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(90f, 90f)]
    [InlineData(720f, 0f)]
    public void Shortest_rotation_takes_the_short_way(float target, float expectedTurn)
    {
        var t = NewTransform();
        t.TweenLocalRotate(new Vector3(0, target, 0), 1f, RotateMode.Shortest).SetEase(Ease.Linear);
        Near(expectedTurn, TurnedYaw(t, 1f, local: true), 0.01f);
        SameRotation(MathUtil.FromEuler(0, target, 0), t.LocalRotation);
    }

    /// <summary>
    /// The expected 75 is the present 30 plus the given 45. Without SetRelative the same call would
    /// aim at 45.
    /// </summary>
    [Fact]
    public void Relative_shortest_rotation_adds_the_angles_to_the_present_ones()
    {
        var t = NewTransform();
        t.LocalRotation = MathUtil.FromEuler(0, 30, 0);
        t.TweenLocalRotate(new Vector3(0, 45, 0), 1f, RotateMode.Shortest).SetRelative();
        Run(1f);
        SameRotation(MathUtil.FromEuler(0, 75, 0), t.LocalRotation);
    }

    [Fact]
    public void Vector_scale_and_uniform_scale_reach_their_ends()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.TweenScale(new Vector3(1, 2, 3), 0.5f);
        // The single number stands for all three axes, so the end is (0.25, 0.25, 0.25).
        b.TweenScale(0.25f, 0.5f);
        Run(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalScale);
        Assert.Equal(new Vector3(0.25f), b.LocalScale);
    }

    [Fact]
    public void Jump_rises_by_its_power_in_each_hop_and_lands_on_the_point()
    {
        var t = NewTransform();
        // Two hops of power 2 share one second, so each lasts 0.5 s and peaks at its middle.
        // Linear ease keeps time and path in step: at 0.25 s x is a quarter of 4 and y is at its
        // full 2.
        t.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);

        Run(0.25f);
        Near(new Vector3(1, 2, 0), t.Position); // top of the first hop
        Run(0.25f);
        Near(new Vector3(2, 0, 0), t.Position); // between the hops
        Run(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    /// <summary>
    /// The parent stands at x = 10, so mixing up world and local space would show as an offset of
    /// 10. Halfway through its only hop the child is at half of z = 3 and at the full power of 1.
    /// </summary>
    [Fact]
    public void Local_jump_lands_on_the_local_point()
    {
        var parent = NewTransform("parent", new Vector3(10, 0, 0));
        var child = World.CreateEntity("child", parent).Transform;
        child.TweenLocalJump(new Vector3(0, 0, 3), 1f, 1, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(new Vector3(0, 1, 1.5f), child.LocalPosition);
        Run(0.5f);
        Assert.Equal(new Vector3(0, 0, 3), child.LocalPosition);
    }

    /// <summary>
    /// Chooses the animated property in the theories below. It has to be public because public test
    /// methods take it as a parameter.
    /// </summary>
    public enum Channel { Position, Scale, Rotation }

    [Theory]
    [InlineData(Channel.Position, 10f, 1f)]
    [InlineData(Channel.Scale, 8f, 1f)]
    [InlineData(Channel.Scale, 0f, 0f)]
    [InlineData(Channel.Rotation, 10f, 0.5f)]
    public void Punch_swings_out_and_returns_exactly_to_the_start(Channel channel, float vibrato, float elasticity)
    {
        // Position, scale and rotation all start away from their defaults, so a punch that
        // returned to zero, one or identity instead of the recorded start would fail.
        var t = NewTransform(position: new Vector3(1, 2, 3));
        t.LocalScale = new Vector3(1.5f);
        t.LocalRotation = MathUtil.FromEuler(0, 30, 0);
        var startPosition = t.LocalPosition;
        var startScale = t.LocalScale;
        var startRotation = t.LocalRotation;
        // Rotation punches are angles, so the vector is scaled by 50 to (10, 20, 30); 0.2 to 0.6
        // of a degree would hardly show.
        var punch = new Vector3(0.2f, 0.4f, 0.6f) * (channel == Channel.Rotation ? 50f : 1f);
        var tween = channel switch
        {
            Channel.Position => t.TweenPunchPosition(punch, 0.5f, vibrato, elasticity),
            Channel.Scale => t.TweenPunchScale(punch, 0.5f, vibrato, elasticity),
            _ => t.TweenPunchRotation(punch, 0.5f, vibrato, elasticity),
        };
        tween.SetEase(Ease.Linear);

        bool moved = false;
        for (int i = 0; i < 32; i++)
        {
            // 32 steps of 1/64 s make exactly 0.5 s, so the last step lands on the end of the
            // tween with no rounding remainder.
            World.Step(0.5f / 32f);
            moved |= t.LocalPosition != startPosition || t.LocalScale != startScale || t.LocalRotation != startRotation;
        }

        Assert.True(moved);
        // The three properties are compared in every case, which also shows that a punch on one
        // leaves the other two where they began.
        Assert.Equal(startPosition, t.LocalPosition);
        Assert.Equal(startScale, t.LocalScale);
        Assert.Equal(startRotation, t.LocalRotation);
    }

    [Fact]
    public void Interface_punch_overshoots_by_up_to_its_amplitude_and_ends_at_rest()
    {
        // The interface preset: 0.3 s, amplitude 0.2, vibrato 8, elasticity 1, in-out sine.
        var t = NewTransform();
        t.TweenPunchScale(new Vector3(0.2f), 0.3f, 8f, 1f).SetEase(Ease.InOutSine);

        float highest = 1f, lowest = 1f;
        for (int i = 0; i < 300; i++)
        {
            // Steps of Dt would sample a 0.3 s punch only two or three times and could miss the
            // peak. Steps of 1 ms come close enough to it for the narrow range checked below.
            World.Step(0.001f);
            highest = MathF.Max(highest, t.LocalScale.X);
            lowest = MathF.Min(lowest, t.LocalScale.X);
        }

        // The peak is the rest scale 1 plus the amplitude 0.2. The lower limit proves that nearly
        // all of the amplitude is reached, and the 1e-5 allows for float rounding.
        Assert.InRange(highest, 1.19f, 1.2f + 1e-5f);
        Assert.True(lowest < 1f, "an elastic punch swings back past the rest scale");
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Punch_without_vibration_or_elasticity_goes_out_once_and_back()
    {
        var t = NewTransform();
        t.TweenPunchScale(new Vector3(0.5f), 1f, 0f, 0f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(new Vector3(1.5f), t.LocalScale);
        float last = t.LocalScale.X;
        // Half of the second has passed, so four steps of 0.125 s finish the punch. On the way
        // back the scale may neither grow again nor drop below 1, which rules out any swing.
        for (int i = 0; i < 4; i++)
        {
            World.Step(Dt);
            Assert.True(t.LocalScale.X <= last && t.LocalScale.X >= 1f);
            last = t.LocalScale.X;
        }
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(Channel.Position)]
    [InlineData(Channel.Scale)]
    [InlineData(Channel.Rotation)]
    public void Shake_stays_within_its_strength_and_returns_exactly_to_the_start(Channel channel)
    {
        var t = NewTransform(position: new Vector3(0, 1, 0));
        var start = t.LocalPosition;
        // The zero in Z is a check of its own: an axis without strength must not move at all, so
        // its offset is compared with exactly 0.
        var strength = new Vector3(0.5f, 0.25f, 0f);
        var tween = channel switch
        {
            Channel.Position => t.TweenShakePosition(strength, 1f, 10f, 90f),
            Channel.Scale => t.TweenShakeScale(strength, 1f, 10f, 90f),
            _ => t.TweenShakeRotation(strength * 40f, 1f, 10f, 90f),
        };
        tween.SetEase(Ease.Linear);

        float largest = 0f;
        for (int i = 0; i < 64; i++)
        {
            World.Step(1f / 64f);
            var offset = channel switch
            {
                Channel.Position => t.LocalPosition - start,
                Channel.Scale => t.LocalScale - Vector3.One,
                _ => Vector3.Zero,
            };
            Assert.True(MathF.Abs(offset.X) <= 0.5f + 1e-5f && MathF.Abs(offset.Y) <= 0.25f + 1e-5f && offset.Z == 0f, $"offset {offset}");
            largest = MathF.Max(largest, offset.Length());
            // Rotation is measured in degrees from identity, a different unit from the offset, so
            // it feeds only the check that something moved.
            if (channel == Channel.Rotation) largest = MathF.Max(largest, MathUtil.Angle(Quaternion.Identity, t.LocalRotation));
        }

        Assert.True(largest > 0.05f, "the shake moved the target");
        Assert.Equal(start, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void Shakes_repeat_with_the_same_seed()
    {
        var samples = new float[2];
        for (int run = 0; run < 2; run++)
        {
            // Each run needs a new world with the seed set before the shake is created, so that
            // both draw the same numbers. The sample is taken 0.3 s into a 1 s shake, because at
            // its end every shake is back at the start and the samples would match anyway.
            var world = new World();
            world.Tweens.SetRandomSeed(42);
            var t = world.CreateEntity("t").Transform;
            t.TweenShakePosition(1f, 1f);
            world.Step(3, 0.1f);
            samples[run] = t.LocalPosition.X;
        }
        Assert.Equal(samples[0], samples[1]);
    }

    [Fact]
    public void Blendable_moves_on_one_transform_add_up()
    {
        var t = NewTransform(position: new Vector3(1, 0, 0));
        t.TweenBlendableLocalMoveBy(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        t.TweenBlendableLocalMoveBy(new Vector3(2, 1, 0), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // The first move is finished and has given its 2, the second is halfway and has given (1,
        // 0.5), all on top of the starting x of 1.
        Near(new Vector3(1 + 2 + 1, 0.5f, 0), t.LocalPosition);
        Run(0.5f);
        Assert.Equal(new Vector3(5, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Blendable_move_keeps_changes_made_by_other_code()
    {
        var t = NewTransform();
        t.TweenBlendableLocalMoveBy(new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // The jump of 10 happens while the tween runs. It survives only if the tween adds its
        // progress to the present position instead of writing a position worked out from its
        // start.
        t.LocalPosition += new Vector3(10, 0, 0);
        Run(0.5f);
        Assert.Equal(new Vector3(10, 0, 4), t.LocalPosition);
    }

    [Fact]
    public void Float_tween_hands_every_value_to_its_callback()
    {
        var values = new List<float>();
        Tweens.Float(10f, 20f, 0.5f, values.Add).SetEase(Ease.Linear);
        Run(0.5f);
        // Four frames give four calls. The starting 10 is not handed over, and the last call gets
        // exactly 20.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, values);
    }

    [Fact]
    public void Value_tweens_reach_their_ends_through_getter_and_setter()
    {
        float f = 1f;
        var v2 = new Vector2(1, 1);
        var v3 = Vector3.Zero;
        var color = Color.Black;
        Tweens.To(() => f, x => f = x, 3f, 0.5f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(-1, 5), 0.5f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 0.5f);
        Tweens.To(() => color, x => color = x, new Color(1, 0.5f, 0.25f, 0f), 0.5f);
        Run(0.5f);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(-1, 5), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0f), color);
    }

    [Fact]
    public void Colour_fade_animates_only_alpha_and_keeps_colour_changes_made_meanwhile()
    {
        var g = World.CreateEntity("sprite").AddComponent<FakeGraphic>();
        Tweens.FadeColor(g, () => g.Color, c => g.Color = c, 0f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(0.5f, g.Color.A);
        // The colour turns from white to red halfway, with its alpha of 0.5 kept. A tween that
        // wrote back a whole stored colour would return it to white, so ending on red with alpha 0
        // shows that only alpha is written.
        g.Color = new Color(1, 0, 0, g.Color.A);
        Run(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0), g.Color);
    }

    [Fact]
    public void Colour_tween_of_a_target_ends_on_the_colour()
    {
        var g = World.CreateEntity("mesh").AddComponent<FakeGraphic>();
        var tween = Tweens.ColorTo(g, () => g.Color, c => g.Color = c, Color.Grey, 0.25f);
        // The component passed first becomes the tween's target, although the colour itself is
        // read and written through the two delegates.
        Assert.Same(g, tween.Target);
        Run(0.25f);
        Assert.Equal(Color.Grey, g.Color);
    }

    [Fact]
    public void A_curve_eases_the_tween_over_its_key_range()
    {
        // Out and back: the curve ends where it starts.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        var t = NewTransform();
        // The curve's keys run from 0 to 2 while the tween lasts 1 s, so its time is stretched
        // over the key range: at 0.5 s the curve is read at 1, where its value is 1. The tween
        // therefore stands at its end point halfway and finishes at its start.
        t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(curve);
        Run(0.5f);
        Near(new Vector3(4, 0, 0), t.Position);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, t.Position);
    }
}
