/*
 * Checks what reaches the transforms when World.Step drives the Animator: the pose on the body,
 * and root motion on the character entity that owns it. Most tests play a clip, step a number of
 * 1/60 s frames and compare the body with the fixture's rest pose or with a bound on its movement.
 * Others follow the animator through stopping, disabling, rebinding and losing its body, where
 * nothing of the earlier pose may remain. The last two sample motions and curves directly, without
 * an animator, because loop joins and key interpolation belong to the clip data.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Animation;

/// <summary>The pose written onto the body through the frame loop.</summary>
public class AnimatorPoseTests
{
    /// <summary>
    /// Frame counts in these tests convert at this rate: 60 frames are one second, 96 are 1.6 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Steps before reading, so each value already includes that frame's pose. The extremes start
    /// at the opposite ends of the float range so that the first reading replaces both; with zero
    /// frames they would come back unchanged.
    /// </summary>
    private static void Sample(AnimationFixture f, int frames, Func<Transform, float> read, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            f.World.Step(Dt);
            float v = read(f.Body);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
    }

    [Fact]
    public void Running_bobs_the_body_and_leans_it_forward()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Run());
        Sample(f, 60, b => b.LocalPosition.Y, out float low, out float high);
        Assert.True(high - low > 0.08f, $"run bob was only {high - low}");
        // Leaning forward carries the top of the body ahead of its feet.
        var top = f.Body.TransformPoint(new Vector3(0f, 0.5f, 0f));
        var forward = f.Character.Transform.Forward;
        // The body point is taken to world space and its offset from the character projected on
        // the facing direction, so sideways sway and height do not count as a lean.
        Assert.True(Vector3.Dot(top - f.Character.Transform.Position, forward) > 0.05f);
    }

    [Fact]
    public void Idle_sways_gently()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Idle());
        // Just the largest deviation from rest matters here. The lower bound catches a body that
        // stands still, the upper one a sway that is too strong.
        Sample(f, 150, b => MathUtil.Angle(AnimationFixture.RestRotation, b.LocalRotation), out _, out float most);
        Assert.InRange(most, 1f, 6f);
    }

    [Fact]
    public void Dancing_spins_the_body_round()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Dance(length: 1.6f));
        var headings = new List<float>();
        // 96 frames last 1.6 s, exactly one cycle of the clip.
        for (int i = 0; i < 96; i++)
        {
            f.World.Step(Dt);
            var fwd = Vector3.Transform(Vector3.UnitZ, f.Body.LocalRotation);
            // Heading around the vertical axis, 0 along +Z and within −π to π.
            headings.Add(MathF.Atan2(fwd.X, fwd.Z));
        }
        float turned = 0f;
        for (int i = 1; i < headings.Count; i++)
        {
            // Undoes the jump where the heading wraps: going from 3.1 to −3.1 reads as −6.2, and
            // adding 2π gives the real turn of about 0.08. This holds as long as the body turns
            // less than half a circle per frame.
            float d = headings[i] - headings[i - 1];
            if (d > MathF.PI) d -= 2f * MathF.PI;
            if (d < -MathF.PI) d += 2f * MathF.PI;
            turned += d;
        }
        // 96 readings give 95 differences, so the turn before the first reading is not counted.
        // The limit of 5.5 therefore sits somewhat below a full circle of about 6.28, and the
        // absolute value accepts either direction.
        Assert.True(MathF.Abs(turned) > 5.5f, $"dance turned {turned} rad in one cycle");
    }

    [Fact]
    public void Dying_lays_the_body_on_the_ground_and_keeps_it_there()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Death());
        f.World.Step(120, Dt);

        // The body's own up axis in world space. A vertical part under 0.1 means it lies within
        // about 6 degrees of level.
        var up = Vector3.Transform(Vector3.UnitY, f.Body.Rotation);
        Assert.True(MathF.Abs(up.Y) < 0.1f, $"body still points {up} after dying");
        Assert.InRange(f.Body.Position.Y, 0.2f, 0.5f);
        var lying = f.Body.LocalRotation;
        f.World.Step(60, Dt);
        // Compared exactly: a finished clip must hold its last pose without drifting over the
        // extra second.
        Assert.Equal(lying, f.Body.LocalRotation);
    }

    [Fact]
    public void Root_motion_moves_the_entity_only_when_applied()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Death());
        f.World.Step(90, Dt);
        Assert.Equal(Vector3.Zero, f.Character.Transform.Position);

        var g = new AnimationFixture();
        // Turned before the clip plays, so the result shows that the motion follows the
        // character's facing and not the world axes.
        g.Character.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        g.Animator.ApplyRootMotion = true;
        g.Animator.Play(AnimationClip.Death());
        g.World.Step(90, Dt);
        // Knocked back 0.4 against its facing (+X here).
        Assert.Equal(-0.4f, g.Character.Transform.Position.X, 3);
        Assert.Equal(0f, g.Character.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_body_returns_exactly_to_rest_when_stopped_or_disabled()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Run());
        f.World.Step(17, Dt);
        // Makes sure there is a pose to undo; otherwise the rest checks below would pass without
        // proving anything.
        Assert.NotEqual(AnimationFixture.RestPosition, f.Body.LocalPosition);

        f.Animator.Stop();
        f.World.Step(Dt);
        f.AssertAtRest();

        f.Animator.Play(AnimationClip.Dance());
        f.World.Step(23, Dt);
        f.Animator.Enabled = false;
        // No step comes between disabling and this check, so the rest pose must be restored by the
        // disabling itself. After Stop above, a frame is stepped first.
        f.AssertAtRest();
        f.Animator.Enabled = true;                  // comes back started over, like a pooled character
        f.World.Step(Dt);
        Assert.Null(f.Animator.GetCurrentStateName());
        f.AssertAtRest();
    }

    [Fact]
    public void A_pooled_character_lives_again_and_again_on_the_layers_and_states_of_its_first_life()
    {
        var f = new AnimationFixture();
        var run = AnimationClip.Run();
        var death = AnimationFixture.Constant("Death", new Vector3(0f, -1f, 0f), loop: false);
        // One use of a pooled character: enable, play two clips, disable. The clips are created
        // outside it, so their allocations do not count toward the lives being measured.
        void Life()
        {
            f.Animator.Enabled = true;
            f.Animator.Play(run);
            f.Animator.Evaluate(Dt);
            f.Animator.Play(death);
            f.Animator.Evaluate(Dt);
            f.Animator.Enabled = false;             // back to the stock: started over
        }
        // The first life may allocate layers and states. The five lives measured next must reuse
        // them and allocate nothing.
        Life();
        Assert.Equal(0, Allocation.Quietest(() => { for (int i = 0; i < 5; i++) Life(); }));

        // A start-over still drops what a life added: a new layer takes only the settings it is given.
        f.Animator.Enabled = true;
        int upper = f.Animator.AddLayer("Upper", 0.5f, additive: true);
        f.Animator.Play(run, upper);
        f.Animator.Rebind();
        Assert.Equal(1, f.Animator.LayerCount);
        Assert.Null(f.Animator.GetCurrentClip(0));
        int arms = f.Animator.AddLayer("Arms", 0.25f);
        Assert.Equal(0.25f, f.Animator.GetLayerWeight(arms));
        Assert.Null(f.Animator.GetCurrentClip(arms));
        // Not additive like the layer dropped before it: a quarter of the way from the pose below.
        f.Animator.Play(AnimationFixture.Constant("Lift", new Vector3(0f, 2f, 0f)), 0);
        f.Animator.Play(death, arms);
        f.Animator.Evaluate(Dt);
        // 2 × 0.75 + (−1) × 0.25 = 1.25. Had the new layer kept the additive setting of the
        // dropped one, the result would be 2 − 0.25 = 1.75.
        Assert.Equal(1.25f, f.Animator.CurrentPose.Position.Y, 3);
    }

    [Fact]
    public void A_fade_back_to_nothing_but_rest_leaves_the_body_at_rest()
    {
        var f = new AnimationFixture();
        // A custom clip without curves adds no offset, so at full weight it equals the rest pose.
        // The 20 frames below last 0.33 s, longer than the 0.2 s fade, so nothing of the run is
        // left.
        var rest = AnimationClip.Custom("Rest", 1f, true);
        f.Animator.Play(AnimationClip.Run());
        f.World.Step(10, Dt);
        f.Animator.CrossFade(rest, 0.2f);
        f.World.Step(20, Dt);
        f.AssertAtRest();
    }

    [Fact]
    public void A_destroyed_body_is_let_go_and_the_next_body_takes_the_pose()
    {
        var f = new AnimationFixture();
        f.Animator.Play(AnimationClip.Run());
        f.World.Step(5, Dt);
        f.World.Destroy(f.Body.Entity);
        f.World.Step(Dt);
        // Taken after the step in which the animator meets the destroyed body. The old transform
        // must still hold this value after the later steps, which shows that nothing writes to it
        // any more.
        var left = f.Body.LocalPosition;

        // The replacement has the name \"Body\" and the same parent, and the animator takes it up
        // without being told about it.
        var next = f.World.CreateEntity("Body", f.Character.Transform).Transform;
        next.LocalPosition = AnimationFixture.RestPosition;
        f.World.Step(7, Dt);

        Assert.Equal(left, f.Body.LocalPosition);
        Assert.NotEqual(AnimationFixture.RestPosition, next.LocalPosition);
    }

    [Fact]
    public void Without_a_body_the_animator_warns_once_and_moves_nothing()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { RethrowExceptions = true, Log = new Log().AddSink(log) });
        var e = world.CreateEntity("Lonely");
        var a = e.AddComponent<Animator>();
        a.Play(AnimationClip.Run());
        world.Step(30, Dt);
        Assert.Equal(Vector3.Zero, e.Transform.Position);
        // The body is missing in all 30 frames, yet a single warning may be logged.
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("no body"));
    }

    [Fact]
    public void Unscaled_animators_go_on_while_game_time_is_frozen()
    {
        var f = new AnimationFixture();
        var g = new AnimationFixture();
        f.Animator.Play(AnimationClip.Idle());
        g.Animator.Play(AnimationClip.Idle());
        g.Animator.UseUnscaledTime = true;
        f.World.Time.TimeScale = 0f;
        g.World.Time.TimeScale = 0f;
        f.World.Step(30, Dt);
        g.World.Step(30, Dt);
        Assert.Equal(0f, f.Animator.GetNormalizedTime());
        // 30 frames are 0.5 s of real time, enough to pass a tenth of the idle clip, while the
        // scaled animator above stays at exactly 0.
        Assert.True(g.Animator.GetNormalizedTime() > 0.1f);
    }

    [Theory]
    [InlineData(MotionKind.Idle)]
    [InlineData(MotionKind.Run)]
    [InlineData(MotionKind.Dance)]
    [InlineData(MotionKind.Shoot)]
    [InlineData(MotionKind.Attack)]
    public void Looping_motions_join_up_and_short_ones_end_at_rest(MotionKind kind)
    {
        var m = new ClipMotion { Kind = kind };
        // Evaluate takes the phase of the motion, with 0 as its start and 1 as its end. Equal
        // poses at both ends mean a loop shows no jump and a one-shot hands back the pose it began
        // with.
        var start = m.Evaluate(0f);
        var end = m.Evaluate(1f);
        Assert.True(Vector3.Distance(start.Position, end.Position) < 1e-4f, $"{kind} position jumps at the loop");
        Assert.True(MathUtil.Angle(start.Rotation, end.Rotation) < 0.05f, $"{kind} rotation jumps at the loop");
        if (kind is MotionKind.Shoot or MotionKind.Attack) Assert.True(end.IsIdentity || MathUtil.Angle(end.Rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void Custom_curves_interpolate_between_keys_and_hold_outside_them()
    {
        // The values come in groups of four, a time followed by x, y and z: height 0 at 0.2 and
        // height 2 at 0.6. Sampling at 0.4 is halfway and gives 1; 0.1 and 5 lie outside the keys
        // and take the nearest one. The scale curve has one key and is therefore constant.
        var curve = Vector3Curve.FromValues(0.2f, 0f, 0f, 0f, 0.6f, 0f, 2f, 0f);
        var clip = AnimationClip.Custom("Hop", 1f, false, position: curve, scale: new Vector3Curve(new Vector3Key(0f, new Vector3(1f, 0.5f, 1f))));
        Assert.Equal(0f, clip.Sample(0.1f).Position.Y, 5);
        Assert.Equal(1f, clip.Sample(0.4f).Position.Y, 5);
        Assert.Equal(2f, clip.Sample(5f).Position.Y, 5);
        Assert.Equal(0.5f, clip.Sample(0.4f).Scale.Y, 5);
        // Key times must ascend, so 0.5 followed by 0.1 is refused, as is a clip of zero length.
        Assert.Throws<ArgumentException>(() => Vector3Curve.FromValues(0.5f, 0f, 0f, 0f, 0.1f, 0f, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationClip.Idle(length: 0f));
    }
}
