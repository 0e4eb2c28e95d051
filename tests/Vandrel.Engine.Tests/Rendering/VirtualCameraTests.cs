/*
 * Runs virtual cameras and the brain that drives the real camera through whole frames, and checks
 * the picture that comes out. On each step the brain picks the live virtual camera by priority,
 * cuts or blends to it, and writes position, rotation and field of view to the real camera.
 * Changes to priority, enabled state or targets therefore show only after the next Step, and the
 * tests change first, step, then compare. Further tests cover following, aiming, damping, group
 * framing and noise, and the last one compares allocations with those of an empty world.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Rendering.CameraFixture;

namespace Vandrel.Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private const float Dt = 0.25f; // exact in binary, so blend times land on frames

    [Theory]
    [InlineData(new[] { 10, 20 }, 1)]
    [InlineData(new[] { 30, 20, 5 }, 0)]
    [InlineData(new[] { 10, 10 }, 1)]          // a tie goes to the one enabled last
    [InlineData(new[] { 7, 9, 9, 3 }, 2)]
    [InlineData(new[] { -5, -1, -3 }, 1)]
    public void The_highest_priority_goes_live(int[] priorities, int expected)
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var cams = new VirtualCamera[priorities.Length];
        // Each camera stands at x equal to its index, so the brain's position alone tells which
        // one it took.
        for (int i = 0; i < cams.Length; i++) cams[i] = AddVirtual(w, "v" + i, priorities[i], new Vector3(i, 0f, 0f));
        w.Step(1, Dt);
        Assert.Same(cams[expected], brain.ActiveVirtualCamera);
        Assert.True(cams[expected].IsLive);
        Near(new Vector3(expected, 0f, 0f), brain.Transform.Position, 1e-5f, "the real camera is where the live one is");
    }

    /// <summary>
    /// Each part below changes one thing and steps one frame, because the choice is made again
    /// during the step. With equal priorities the order of activation decides, and it carries over
    /// from one part to the next, so the parts can't be reordered freely.
    /// </summary>
    [Fact]
    public void Ties_go_to_the_most_recently_activated_and_disabled_cameras_drop_out()
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var a = AddVirtual(w, "a", 10);
        var b = AddVirtual(w, "b", 10);
        var high = AddVirtual(w, "high", 50);
        w.Step(1, Dt);
        Assert.Same(high, brain.ActiveVirtualCamera);

        high.Enabled = false;
        w.Step(1, Dt);
        Assert.Same(b, brain.ActiveVirtualCamera);

        a.Enabled = false;
        a.Enabled = true; // enabled again: now the most recent of the tie
        w.Step(1, Dt);
        Assert.Same(a, brain.ActiveVirtualCamera);

        b.Priority = 11;
        b.Priority = 10; // a priority change counts as an activation too
        w.Step(1, Dt);
        Assert.Same(b, brain.ActiveVirtualCamera);

        b.Priority = 10; // the same value is no change
        // Switching the whole entity off and on counts as an activation, just as toggling Enabled
        // does.
        a.Entity.SetActive(false);
        a.Entity.SetActive(true);
        w.Step(1, Dt);
        Assert.Same(a, brain.ActiveVirtualCamera);

        // With high still disabled this leaves no candidate, so the brain reports no live camera
        // and doesn't blend towards nothing.
        a.Entity.SetActive(false);
        b.Enabled = false;
        w.Step(1, Dt);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
    }

    // Ease in-out 3t² − 2t³ at t = k / 4 of a one-second blend stepped at 0.25 s.
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0.15625f, true)]
    [InlineData(2, 0.5f, true)]
    [InlineData(3, 0.84375f, true)]
    [InlineData(4, 1f, false)]
    [InlineData(6, 1f, false)]
    public void Blend_weight_eases_in_and_out_over_the_blend_time(int framesAfterSwitch, float weight, bool blending)
    {
        var w = NewWorld();
        var brain = AddBrain(w, blend: 1f);
        var from = AddVirtual(w, "from", 10, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f));
        var to = AddVirtual(w, "to", 5, new Vector3(8f, 4f, 0f), new Vector3(0f, 90f, 0f));
        from.FieldOfView = 40f;
        to.FieldOfView = 80f;
        // The first camera to go live cuts in, so the blend under test starts from a settled
        // picture at the origin with a 40° field of view.
        w.Step(2, Dt);
        Assert.Same(from, brain.ActiveVirtualCamera);

        to.Priority = 20;
        w.Step(1, Dt); // the switch frame still shows the old picture
        Assert.Same(to, brain.ActiveVirtualCamera);
        // The switch frame counts as time 0, so k further frames put the blend at k / 4. For k = 1
        // the weight is 3 · 0.0625 − 2 · 0.015625 = 0.15625, which gives position (1.25, 0.625,
        // 0), a field of view of 46.25° and a turn of about 14.06°.
        w.Step(framesAfterSwitch, Dt);

        Assert.Equal(blending, brain.IsBlending);
        Near(weight, brain.BlendWeight, 1e-5f, "weight");
        Near(new Vector3(8f, 4f, 0f) * weight, brain.Transform.Position, 1e-4f, "position");
        Near(40f + 40f * weight, brain.Camera!.FieldOfView, 1e-3f, "field of view");
        Near(90f * weight, MathUtil.Angle(Quaternion.Identity, brain.Transform.Rotation), 1e-2f, "rotation");
        // The outgoing camera is let go on the frame the weight reaches 1.
        Assert.Same(blending ? from : null, brain.BlendingFrom);
    }

    [Fact]
    public void A_zero_blend_cuts_and_the_first_live_camera_cuts()
    {
        var w = NewWorld();
        var brain = AddBrain(w, blend: 0f);
        var a = AddVirtual(w, "a", 10, new Vector3(1f, 2f, 3f));
        w.Step(1, Dt);
        Assert.False(brain.IsBlending);
        Near(new Vector3(1f, 2f, 3f), brain.Transform.Position);
        var b = AddVirtual(w, "b", 20, new Vector3(-5f, 0f, 0f));
        // One step is enough to arrive: with a blend time of 0 there is no switch frame that still
        // shows the old picture.
        w.Step(1, Dt);
        Assert.False(brain.IsBlending);
        Near(new Vector3(-5f, 0f, 0f), brain.Transform.Position);
        _ = a; _ = b;
    }

    [Fact]
    public void Switching_during_a_blend_continues_from_the_picture_on_screen()
    {
        var w = NewWorld();
        var brain = AddBrain(w, blend: 1f);
        var a = AddVirtual(w, "a", 10, new Vector3(0f, 0f, 0f));
        var b = AddVirtual(w, "b", 5, new Vector3(10f, 0f, 0f));
        w.Step(1, Dt);
        b.Priority = 20;
        // The first of these frames is the switch at weight 0, the next two bring the time to 0.25
        // and 0.5, and the ease gives exactly 0.5 there.
        w.Step(3, Dt); // weight 0.5: halfway
        var halfway = brain.Transform.Position;
        Near(new Vector3(5f, 0f, 0f), halfway, 1e-4f, "halfway");

        b.Priority = 0; // back to a
        w.Step(1, Dt);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // This blend starts from a stored picture between two cameras, so there is no single
        // camera to name. A null BlendingFrom therefore doesn't mean that no blend is running;
        // IsBlending tells that.
        Assert.Null(brain.BlendingFrom);
        Near(halfway, brain.Transform.Position, 1e-4f, "no jump at the second switch");
        // The second blend takes its full second again, four frames of 0.25 s, although only half
        // the way is left.
        w.Step(4, Dt);
        Near(Vector3.Zero, brain.Transform.Position, 1e-4f, "arrived");
    }

    [Fact]
    public void The_live_camera_change_event_names_the_new_and_the_previous_camera()
    {
        var w = NewWorld();
        var brain = AddBrain(w, blend: 0.5f);
        var seen = new List<string>();
        // Either argument can be null: previous when the first camera goes live, live when the
        // last one drops out.
        brain.LiveCameraChanged += (live, previous) => seen.Add($"{live?.Entity.Name ?? "none"} after {previous?.Entity.Name ?? "none"}");
        var a = AddVirtual(w, "a", 10);
        w.Step(2, Dt);
        var b = AddVirtual(w, "b", 20);
        w.Step(2, Dt);
        // Both go off before the next step, so the brain goes straight from b to none and never
        // reports a in between.
        b.Enabled = false;
        a.Enabled = false;
        w.Step(2, Dt);
        // Each change was followed by two frames, so an event raised on every frame would show up
        // as extra entries.
        Assert.Equal(new[] { "a after none", "b after a", "none after b" }, seen);
    }

    /// <summary>Moves its entity in the after-frame phase, as late follow scripts do.</summary>
    private sealed class MoveInLateUpdate : Component
    {
        /// <summary>
        /// Added once per frame and not scaled by time, so the target's x is 4, 5 and 6 after the
        /// three frames of the test.
        /// </summary>
        public Vector3 Step;
        protected internal override void OnLateUpdate() => Transform.Position += Step;
    }

    [Fact]
    public void Following_at_a_distance_keeps_the_view_angle_and_sees_after_frame_moves()
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var target = w.CreateEntity("target");
        target.Transform.Position = new Vector3(3f, 0f, 5f);
        var mover = target.AddComponent<MoveInLateUpdate>();
        mover.Step = new Vector3(1f, 0f, 0f);

        // The rig's own rotation sets the direction in which the camera backs off; LookAt only
        // turns the view. Pitched down by 45° the rig looks along (0, -0.71, 0.71), so going back
        // 10 from the target raises the camera by 7.07 and moves it 7.07 towards -Z.
        var v = AddVirtual(w, "follow", 10, euler: new Vector3(45f, 0f, 0f));
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.CameraDistance = 10f;

        w.Step(1, Dt);
        // The target moved to x = 4 in this frame's after-frame calls; the camera already follows it.
        float k = 10f * MathF.Sqrt(0.5f);
        Near(new Vector3(4f, k, 5f - k), brain.Transform.Position, 1e-4f, "behind and above the target");
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), brain.Transform.Forward, 1e-4f, "looking at the target");

        // Turning the rig orbits the camera round the target.
        v.Transform.EulerAngles = new Vector3(45f, 90f, 0f);
        w.Step(1, Dt);
        // With the yaw of 90° the rig's forward has turned from +Z to +X, so the camera now backs
        // off along -X from the target at x = 5.
        Near(new Vector3(5f - k, k, 5f), brain.Transform.Position, 1e-4f, "orbited a quarter turn");
        // A zero cross product means that the view direction and the line to the target are
        // parallel, whatever the distance.
        Near(Vector3.Zero, Vector3.Cross(brain.Transform.Forward, target.Transform.Position - brain.Transform.Position), 1e-4f, "still aimed at the target");

        v.FollowOffset = new Vector3(0f, 2f, 0f);
        v.CameraDistance = 4f;
        w.Step(1, Dt);
        // Target at x = 6, raised by the offset, then 4 back along the rig's forward (0.71, -0.71, 0).
        float k4 = 4f * MathF.Sqrt(0.5f);
        Near(new Vector3(6f - k4, 2f + k4, 5f), brain.Transform.Position, 1e-4f, "offset and distance");
    }

    /// <summary>
    /// The gap shrinks by the factor 0.01^(dt / damping) per frame, so the frame length cancels out
    /// over a full damping time. At dt = 0.1 each frame keeps about 63.1 % of the gap, and ten
    /// frames leave 1 %, or 0.1 of the 10 units.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void Position_damping_leaves_one_percent_after_the_damping_time_at_any_frame_rate(float dt)
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var target = w.CreateEntity("target");
        var v = AddVirtual(w, "follow", 10);
        v.Follow = target.Transform;
        // At distance 0 the goal is the target itself, so the gap can be read straight from x.
        v.CameraDistance = 0f;
        v.PositionDamping = 1f;
        // The first live frame places the camera on its goal, so the damping measured below starts
        // from a known, settled state.
        w.Step(1, dt);
        Near(Vector3.Zero, brain.Transform.Position, 1e-5f, "starts on its goal");

        target.Transform.Position = new Vector3(10f, 0f, 0f);
        // Rounding matters: 1 / dt may come out just below a whole number in floats, and a plain
        // cast would then drop a frame.
        int frames = (int)MathF.Round(1f / dt);
        float last = 10f;
        for (int i = 0; i < frames; i++)
        {
            w.Step(dt);
            float gap = 10f - brain.Transform.Position.X;
            // The gap must shrink on every frame and stay above 0, which rules out both stalling
            // and overshooting.
            Assert.True(gap < last && gap > 0f, $"frame {i}: gap {gap} after {last}");
            last = gap;
        }
        Near(0.1f, last, 2e-3f, "1 % of 10 left after one damping time");
        // Four damping times in all leave 10 · 0.01⁴ = 1e-7, well under the limit of 1e-4.
        w.Step((int)MathF.Round(3f / dt), dt);
        Assert.True(10f - brain.Transform.Position.X < 1e-4f, "converged");
    }

    [Fact]
    public void Aim_damping_turns_gradually_and_converges()
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var look = w.CreateEntity("look");
        look.Transform.Position = new Vector3(0f, 0f, 10f);
        var v = AddVirtual(w, "aim", 10);
        v.LookAt = look.Transform;
        v.AimDamping = 0.5f;
        // The first live frame settles the aim before the target jumps, so that the turn starts
        // from straight ahead.
        w.Step(1, Dt);
        look.Transform.Position = new Vector3(10f, 0f, 0f); // 90° to the right
        w.Step(1, 1f / 60f);
        float first = MathUtil.Angle(brain.Transform.Forward, Vector3.UnitX);
        // The angle left starts at 90°, so this range asks for a turn that has begun but isn't
        // over after one frame.
        Assert.InRange(first, 1f, 89f);
        // 120 frames are 2 s, four times the damping time.
        w.Step(120, 1f / 60f);
        Assert.True(MathUtil.Angle(brain.Transform.Forward, Vector3.UnitX) < 0.05f);
    }

    [Fact]
    public void A_camera_that_goes_live_again_starts_on_its_goal_instead_of_swooping()
    {
        var w = NewWorld();
        // With cuts instead of blends the brain shows the follow camera's own position, so any
        // leftover damping would be visible at once.
        var brain = AddBrain(w, blend: 0f);
        var target = w.CreateEntity("target");
        var follow = AddVirtual(w, "follow", 10);
        follow.Follow = target.Transform;
        follow.CameraDistance = 0f;
        follow.PositionDamping = 2f;
        var other = AddVirtual(w, "other", 0, new Vector3(0f, 50f, 0f));
        w.Step(1, Dt);
        other.Priority = 20;
        w.Step(1, Dt);
        target.Transform.Position = new Vector3(100f, 0f, 0f); // moves while its camera is off air
        w.Step(1, Dt);
        other.Priority = 0;
        // If the camera had kept its old damped position, one frame of 0.25 s with a damping of 2
        // s would leave about 56 of the 100 units. Going live has to drop that state and start on
        // the goal.
        w.Step(1, Dt);
        Near(new Vector3(100f, 0f, 0f), brain.Transform.Position, 1e-4f, "on the target at once");
    }

    [Fact]
    public void Zero_gains_keep_the_camera_still()
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var v = AddVirtual(w, "still", 10, new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 0f));
        var rotation = v.Transform.Rotation;
        v.Noise.AmplitudeGain = 0f;
        v.Noise.FrequencyGain = 5f;
        for (int i = 0; i < 200; i++)
        {
            w.Step(1f / 60f);
            Near(new Vector3(1f, 2f, 3f), brain.Transform.Position, 1e-6f, $"frame {i}");
            Assert.True(MathUtil.Angle(rotation, brain.Transform.Rotation) < 1e-3f);
        }
        // Frequency gain 0 never moves the noise off its still start, whatever the amplitude.
        v.Noise.ResetPhase();
        // The phase is reset first because the frames above ran with a frequency gain of 5. Frozen
        // at some other phase, an amplitude gain of 3 could hold the camera at a lasting offset.
        v.Noise.AmplitudeGain = 3f;
        v.Noise.FrequencyGain = 0f;
        w.Step(10, 1f / 60f);
        Near(new Vector3(1f, 2f, 3f), brain.Transform.Position, 1e-6f, "frozen at phase 0");
    }

    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(2.5f, 4f, 2)]
    [InlineData(0.3f, 20f, 3)]
    public void Shake_stays_within_the_amplitudes_and_moves(float amplitudeGain, float frequencyGain, int seed)
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var centre = new Vector3(0f, 5f, -5f);
        var v = AddVirtual(w, "shaky", 10, centre, new Vector3(30f, 0f, 0f));
        // Read from the virtual camera's own transform as the unshaken reference; the shake is
        // looked for in the brain's transform.
        var still = v.Transform.Rotation;
        v.Noise.Seed = seed;
        v.Noise.AmplitudeGain = amplitudeGain;
        v.Noise.FrequencyGain = frequencyGain;
        // The gain multiplies the amplitude of each axis, which makes these products the hard
        // limits for the checks below.
        var amp = v.Noise.PositionAmplitude * amplitudeGain;
        var rotAmp = v.Noise.RotationAmplitude * amplitudeGain;
        float maxAngle = 0f, maxOffset = 0f;
        for (int i = 0; i < 600; i++)
        {
            w.Step(1f / 60f);
            // Offsets are in the camera's own axes.
            var local = Vector3.Transform(brain.Transform.Position - centre, Quaternion.Conjugate(still));
            Assert.True(MathF.Abs(local.X) <= amp.X + 1e-4f && MathF.Abs(local.Y) <= amp.Y + 1e-4f && MathF.Abs(local.Z) <= amp.Z + 1e-4f,
                $"frame {i}: offset {local} beyond {amp}");
            float angle = MathUtil.Angle(still, brain.Transform.Rotation);
            // Turns about three axes combine to an angle no larger than the sum of the three, so
            // the sum is a valid bound in degrees.
            Assert.True(angle <= rotAmp.X + rotAmp.Y + rotAmp.Z + 1e-3f, $"frame {i}: turned {angle}°");
            maxAngle = MathF.Max(maxAngle, angle);
            maxOffset = MathF.Max(maxOffset, local.Length());
        }
        // The upper limits alone would also pass with no shake at all, so over 600 frames, or 10
        // s, it must reach at least a tenth of the largest possible offset.
        Assert.True(maxOffset > amp.Length() * 0.1f, $"hardly moved: {maxOffset}");
        Assert.True(maxAngle > 0.01f * amplitudeGain, $"hardly turned: {maxAngle}");
    }

    [Fact]
    public void Noise_is_seeded()
    {
        // Each run uses a new noise object, so nothing but the seed can make the results differ.
        static float[] Run(int seed)
        {
            var n = new CameraNoise { Seed = seed, AmplitudeGain = 1f };
            var values = new float[50];
            for (int i = 0; i < values.Length; i++)
            {
                n.Advance(0.05f);
                n.Sample(out var p, out var r);
                // Different factors mix three channels into one number, so a change in one is
                // unlikely to be hidden by another.
                values[i] = p.X + p.Y * 3f + r.Z * 7f;
            }
            return values;
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void Noise_channels_stay_within_their_amplitude_over_a_long_run()
    {
        // Amplitude 1 on every axis and a gain of 2 give every channel the same limit of 2, so one
        // maximum can check all six at once.
        var n = new CameraNoise { Seed = 9, AmplitudeGain = 2f, PositionAmplitude = Vector3.One, RotationAmplitude = Vector3.One, Frequency = 1f };
        float peak = 0f;
        for (int i = 0; i < 200_000; i++)
        {
            n.Advance(0.0137f);
            n.Sample(out var p, out var r);
            float m = MathF.Max(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))),
                MathF.Max(MathF.Abs(r.X), MathF.Max(MathF.Abs(r.Y), MathF.Abs(r.Z))));
            Assert.True(m <= 2f + 1e-5f, $"sample {i} at phase {n.Phase}: {m}");
            peak = MathF.Max(peak, m);
        }
        Assert.True(peak > 1f, $"the noise uses its range: peak {peak}");

        // The phase wraps round without a jump.
        var wrap = new CameraNoise { Seed = 9, AmplitudeGain = 1f, Frequency = 1f };
        // This stops shortly before the phase wraps at 65536; the 20 steps of 0.01 then go about
        // 0.1 past it.
        wrap.Advance(65535.9f);
        wrap.Sample(out var before, out _);
        for (int i = 0; i < 20; i++)
        {
            wrap.Advance(0.01f);
            wrap.Sample(out var after, out _);
            Assert.True(Vector3.Distance(before, after) < 0.01f, $"jump at phase {wrap.Phase}: {before} → {after}");
            // Neighbouring samples are compared, so a jump shows at the step that makes it while
            // slow drift over the run is allowed.
            before = after;
        }
        // Without this check the loop would also pass if the steps had never reached the wrap.
        Assert.True(wrap.Phase < 1f, $"wrapped: {wrap.Phase}");
    }

    [Fact]
    public void Following_a_group_frames_every_member()
    {
        var w = NewWorld(); // portrait 540 × 960: the width is the narrow side
        var brain = AddBrain(w);
        var groupEntity = w.CreateEntity("group");
        var group = groupEntity.AddComponent<CameraTargetGroup>();
        var members = new List<Transform>();
        // Equal weights and radii make the group's centre the plain mean, and adding to both lists
        // keeps the view check in line with the group.
        void Member(float x, float z)
        {
            var m = w.CreateEntity("m" + members.Count);
            m.Transform.Position = new Vector3(x, 0f, z);
            group.AddMember(m.Transform, 1f, 1f);
            members.Add(m.Transform);
        }
        Member(0f, 0f);
        Member(6f, 2f);
        Member(-4f, -3f);

        var v = AddVirtual(w, "squad", 10, euler: new Vector3(55f, 0f, 0f));
        v.Follow = groupEntity.Transform;
        v.LookAt = groupEntity.Transform;
        v.CameraDistance = 2f; // far too close for the group

        void AssertAllInView(string when)
        {
            var cam = brain.Camera!;
            foreach (var m in members)
                foreach (var edge in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY })
                {
                    var vp = cam.WorldToViewportPoint(m.Position + edge);
                    // Viewport coordinates run from 0 to 1 across the picture, and Z must be
                    // positive because a point behind the camera can still project into that
                    // range.
                    Assert.True(vp.Z > 0f && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f, $"{when}: {m.Entity.Name} edge {edge} at viewport {vp}");
                }
        }

        w.Step(1, Dt);
        AssertAllInView("three members");
        float distance = Vector3.Distance(brain.Transform.Position, group.Centre);
        Assert.True(distance > 2f);

        Member(20f, 15f);
        w.Step(1, Dt);
        AssertAllInView("a far member added");
        // The camera needs more distance as the group's radius grows, though the authored distance
        // is still 2.
        Assert.True(Vector3.Distance(brain.Transform.Position, group.Centre) > distance, "the camera pulls back");

        v.CameraDistance = 500f;
        w.Step(1, Dt);
        // The authored distance acts as a minimum: framing may push the camera farther back, but
        // it doesn't pull it in when 500 is more than enough.
        Near(500f, Vector3.Distance(brain.Transform.Position, group.Centre), 1e-3f, "a long authored distance stays");
    }

    [Fact]
    public void Following_a_destroyed_target_holds_the_rig_position()
    {
        var w = NewWorld();
        var brain = AddBrain(w);
        var target = w.CreateEntity("target");
        var v = AddVirtual(w, "follow", 10, new Vector3(0f, 9f, 0f));
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.CameraDistance = 3f;
        // One frame with a living target comes first, so the camera really has left the rig before
        // it has to return.
        w.Step(1, Dt);
        w.Destroy(target);
        // The target goes at the end of the first of these frames, so the second one is the first
        // to run without it. Following never moved the rig itself, so its position is still (0, 9,
        // 0).
        w.Step(2, Dt);
        Near(new Vector3(0f, 9f, 0f), brain.Transform.Position, 1e-5f, "back on the rig");
    }
    [Fact]
    public void A_running_camera_rig_allocates_nothing_per_frame()
    {
        // Both worlds go through the same frames, so what stepping itself allocates appears in
        // both figures and cancels out in the comparison.
        static long Measure(World w)
        {
            w.Step(20, 1f / 60f); // warm up
            return Allocation.Quietest(() => w.Step(200, 1f / 60f));
        }

        long bare = Measure(NewWorld());

        // The rig turns on group following, both kinds of damping, noise and blending, so that an
        // allocation in one of them would show up in the total.
        var w = NewWorld();
        var brain = AddBrain(w, blend: 0.5f);
        var group = w.CreateEntity("group").AddComponent<CameraTargetGroup>();
        for (int i = 0; i < 5; i++) group.AddMember(w.CreateEntity("m" + i, new Vector3(i, 0f, i)).Transform, 1f, 5f);
        var squad = AddVirtual(w, "squad", 10, euler: new Vector3(50f, 0f, 0f));
        squad.Follow = group.Transform;
        squad.LookAt = group.Transform;
        squad.PositionDamping = 0.5f;
        squad.AimDamping = 0.2f;
        squad.Noise.AmplitudeGain = 1f;
        var finish = AddVirtual(w, "finish", 0, new Vector3(0f, 10f, -10f));
        finish.LookAt = group.Transform;
        // Squad has to be live before the priority changes; otherwise finish would be the first
        // live camera and cut in without a blend.
        w.Step(1);
        // The half-second blend lasts about 30 frames and the warm-up takes 20 of them, so about
        // ten are left when measuring begins. A longer warm-up or a shorter blend would move the
        // blend out of the measurement.
        finish.Priority = 100; // blend during the measured frames
        long rig = Measure(w);

        // Confirms that the switch took place, so the equal figures below come from a rig that did
        // change cameras.
        Assert.True(brain.ActiveVirtualCamera == finish);
        Assert.Equal(bare, rig);
    }
}
