/*
 * Exercises camera components on entities built through CameraKit: priority setters, the finish
 * orbit, distance tweens, shakes, player following, main camera lookup and parenting at start. A
 * typical test configures a component in the Rig callback, steps once so that it starts, pushes a
 * game state or calls the component, then runs game time and reads the virtual camera. The brain
 * chooses its live camera during a step, so checks on that choice come after one. Where the order
 * of updates within a frame can shift a value, the assertion allows about a frame of difference.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Cameras;
using Kestrow.Common;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Cameras;

public class CameraRigTests
{
    // ------------------------------------------------------------------ priorities

    public static TheoryData<string[], int, int, string> PushedStates => new()
    {
        // states pushed, run camera's priority, win camera's priority, live camera
        { Array.Empty<string>(), 10, 5, "Run" },
        { new[] { "Running" }, 20, 5, "Run" },
        { new[] { "Running", "Win" }, 20, 50, "Win" },
        { new[] { "Pause" }, 10, 5, "Run" },
        { new[] { "Running", "Lose" }, 20, 5, "Run" },
    };

    /// <summary>
    /// Each rig has a base priority, 10 for run and 5 for win, and a setter that raises it to 20 or
    /// 50 in its own state. Pushing Running and then Win gives 20 and 50: the run camera is not
    /// lowered again, it is merely outranked. Pause and Lose match neither setter, so they change
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(PushedStates))]
    public void Priority_setters_answer_only_their_own_state(string[] states, int runPriority, int winPriority, string live)
    {
        using var kit = new CameraKit();
        var run = kit.Rig("Run", 10, e => e.AddComponent<SetCameraPriorityOnGameRun>()._priority = 20);
        var win = kit.Rig("Win", 5, e => e.AddComponent<SetCameraPriorityOnGameWin>()._priority = 50);
        kit.Step();
        foreach (var s in states)
        {
            // The theory data holds states as strings, while Push takes the state as a type
            // argument, so the names are mapped here. A name without a case would be skipped
            // silently and the row would test fewer states than it lists.
            switch (s)
            {
                case "Running": kit.Machine.Push<RunningState>(); break;
                case "Pause": kit.Machine.Push<PauseState>(); break;
                case "Win": kit.Machine.Push<WinState>(); break;
                case "Lose": kit.Machine.Push<LoseState>(); break;
            }
        }
        kit.Step();

        Assert.Equal(runPriority, run.Priority);
        Assert.Equal(winPriority, win.Priority);
        Assert.Equal(live, kit.Brain.ActiveVirtualCamera?.Entity.Name);
    }

    /// <summary>
    /// The first frame ends at 0.125 s and the wait of 1 s counts from there, so it is due at 1.125
    /// s. That is why a run of exactly 1 s still expects the old priority.
    /// </summary>
    [Theory]
    [InlineData(0.875f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.125f, 40)]
    [InlineData(3f, 40)]
    public void Priority_after_a_delay_changes_once_that_much_game_time_has_passed(float seconds, int expected)
    {
        // The wait starts with the scene's first frame, which is the first eighth of a second here.
        using var kit = new CameraKit();
        var vcam = kit.Rig("Late", 1, e =>
        {
            var late = e.AddComponent<SetCameraPriorityAfter>();
            late._priority = 40;
            late._after = 1f;
        });
        kit.Run(seconds);
        Assert.Equal(expected, vcam.Priority);
    }

    /// <summary>
    /// The first frame falls inside the frozen stretch, so the wait has already begun when time
    /// resumes, with nothing used up. A further 0.5 s of game time is then exactly enough, without
    /// the extra frame that a running start needs.
    /// </summary>
    [Fact]
    public void Priority_after_a_delay_waits_in_game_time_so_a_frozen_game_holds_it()
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Late", 1, e =>
        {
            var late = e.AddComponent<SetCameraPriorityAfter>();
            late._priority = 40;
            late._after = 0.5f;
        });
        kit.World.Time.TimeScale = 0f;
        kit.Run(2f);
        Assert.Equal(1, vcam.Priority);
        kit.World.Time.TimeScale = 1f;
        kit.Run(0.5f);
        Assert.Equal(40, vcam.Priority);
    }

    /// <summary>
    /// There is no step between the push and the assertion, so the error must be logged while the
    /// state is being pushed. The message has to name both the component and its entity.
    /// </summary>
    [Fact]
    public void A_priority_setter_without_a_virtual_camera_says_so()
    {
        using var kit = new CameraKit();
        kit.F.Add<SetCameraPriorityOnGameWin>("Bare");
        kit.Step();
        kit.Machine.Push<WinState>();
        Assert.Contains(kit.F.Errors, e => e.Contains("SetCameraPriorityOnGameWin on 'Bare' needs a VirtualCamera", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ finish orbit

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 30f)]
    [InlineData(4f, 60f)]
    [InlineData(10f, 150f)]
    [InlineData(25f, 375f)]
    public void The_finish_camera_orbits_sixty_degrees_every_four_seconds_after_a_win(float seconds, float turned)
    {
        // The orbit turns 15 degrees a second and carries on past each four-second turn of 60: 10
        // s gives 150. At 25 s it has turned 375 degrees, a full circle plus 15, which is why
        // whole orientations are compared below instead of yaw angles.
        using var kit = new CameraKit();
        var start = MathUtil.FromEuler(30f, 20f, 0f);
        var vcam = kit.Rig("Finish", 5, e => e.AddComponent<FinishCamera>(), start);
        kit.Step();
        Assert.NotEqual(FinishCamera.FinishPriority, vcam.Priority);

        kit.Machine.Push<WinState>();
        kit.Run(seconds);

        Assert.Equal(FinishCamera.FinishPriority, vcam.Priority);
        // Turned about the world's up by the expected angle, the tilt kept: an orbit.
        var expected = MathUtil.FromEuler(30f, 20f + turned, 0f);
        Assert.True(MathUtil.Angle(expected, vcam.Transform.Rotation) < 0.1f, $"after {seconds}s: {vcam.Transform.EulerAngles}");
        // One more frame lets the brain switch to the camera whose priority was raised. The orbit
        // must still be playing, even in the 25 s case, because it has no end of its own.
        kit.Step();
        Assert.Same(vcam, kit.Brain.ActiveVirtualCamera);
        Assert.True(vcam.Entity.GetComponent<FinishCamera>()!.Orbit.IsPlaying);
    }

    /// <summary>
    /// Running and Lose are pushed because a component that reacted to just any state change would
    /// start here. The rig is given no rotation, so identity means that it has not turned at all.
    /// </summary>
    [Fact]
    public void Nothing_orbits_before_a_win()
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Finish", 5, e => e.AddComponent<FinishCamera>());
        kit.Machine.Push<RunningState>();
        kit.Machine.Push<LoseState>();
        kit.Run(3f);
        Assert.Equal(Quaternion.Identity, vcam.Transform.Rotation);
        Assert.Equal(5, vcam.Priority);
    }

    // ------------------------------------------------------------------ zoom and distance

    public static TheoryData<float, float, float[]> DistanceTimelines => new()
    {
        // start delay, duration, distances at 0.5 s steps from the first frame (from 10 towards 20, linear)
        { -1f, 1f, new[] { 10f, 10f, 10f, 10f, 10f, 10f } },
        { 1f, 2f, new[] { 10f, 10f, 10f, 12.5f, 15f, 17.5f, 20f, 20f } },
        { 0.5f, 1f, new[] { 10f, 10f, 15f, 20f, 20f, 20f } },
    };

    /// <summary>
    /// With a delay of 1 s and a duration of 2 s the distance moves 5 units a second: 12.5 at 1.5
    /// s, 15 at 2 s, and 20 from 3 s on. A delay of -1 means that the animation does not start by
    /// itself, so the distance stays at 10 through the last sample at 2.5 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(DistanceTimelines))]
    public void Distance_animation_waits_its_delay_then_tweens_to_its_target(float delay, float duration, float[] expected)
    {
        // Sampled from the first frame on, the tween's first update falls in the frame its wait ends: within a frame of the ideal.
        float frameWorth = 10f * CameraKit.Frame / duration + 1e-3f;
        using var kit = new CameraKit();
        var vcam = kit.Rig("Zoom", 10, e =>
        {
            e.GetComponent<VirtualCamera>()!.CameraDistance = 10f;
            var a = e.AddComponent<CameraDistanceAnimation>();
            a._startDelay = delay;
            a._to = 20f;
            a._duration = duration;
        });
        kit.Step();
        for (int i = 0; i < expected.Length; i++)
        {
            // The first sample is taken right after the opening step, so sample i lies i * 0.5 s
            // after the first frame, not after the creation of the scene.
            if (i > 0) kit.Run(0.5f);
            Assert.True(MathF.Abs(expected[i] - vcam.CameraDistance) <= frameWorth, $"at {i * 0.5f}s: expected {expected[i]}, got {vcam.CameraDistance}");
        }
    }

    /// <summary>
    /// The start delay is left at its default, which must mean an immediate start, unlike -1. After
    /// a single frame the distance has to be strictly between 10 and 20: already moving, but not
    /// jumped to the target.
    /// </summary>
    [Fact]
    public void Distance_animation_without_delay_starts_on_the_first_update()
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Zoom", 10, e =>
        {
            e.GetComponent<VirtualCamera>()!.CameraDistance = 10f;
            var a = e.AddComponent<CameraDistanceAnimation>();
            a._to = 20f;
            a._duration = 1f;
        });
        kit.Step();
        Assert.InRange(vcam.CameraDistance, 10.01f, 19.99f);
    }

    /// <summary>
    /// The sum must not depend on which update call copies the proxy to the camera, so the same
    /// timeline runs for three update types.
    /// </summary>
    [Theory]
    [InlineData(UpdateType.EveryFrame)]
    [InlineData(UpdateType.EveryPhysicsStep)]
    [InlineData(UpdateType.AfterEveryFrame)]
    public void Overlapping_zooms_add_up(UpdateType updateType)
    {
        using var kit = new CameraKit();
        AnimatedZoomHub hub = null!;
        var vcam = kit.Rig("Zoom", 10, e =>
        {
            e.GetComponent<VirtualCamera>()!.CameraDistance = 10f;
            hub = e.AddComponent<AnimatedZoomHub>();
            hub._updateType = updateType;
        });
        kit.Step();
        hub.AddRelativeZoom(2f, 1f);
        kit.Run(0.5f);
        // The second zoom starts half way through the first and adds to it instead of replacing
        // it. Half a second later the proxy stands at 10 + 2 + 1 = 13. If the new zoom cancelled
        // the old one, the first would never deliver its full 2.
        hub.AddRelativeZoom(2f, 1f);
        kit.Run(0.5f);
        var proxy = vcam.Entity.Transform.Find(AnimatedZoomHub.ProxyName)!;
        Assert.Equal(13f, proxy.LocalPosition.X, 3); // the first done, the second half way
        // The distance copies the proxy in its update call, which may come before the frame's tweens.
        Assert.InRange(vcam.CameraDistance, 12.5f - 1e-3f, 13f + 1e-3f);
        // Another second ends both zooms and gives the camera frames in which to catch up with the
        // proxy, so the exact total of 10 + 2 + 2 = 14 can be checked without a range.
        kit.Run(1f);
        Assert.Equal(14f, vcam.CameraDistance, 3);
        Assert.Equal(14f, hub.Zoom, 3);
    }

    [Fact]
    public void A_zoom_played_at_start_runs_its_authored_change_with_its_ease()
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Zoom", 10, e =>
        {
            e.GetComponent<VirtualCamera>()!.CameraDistance = 10f;
            var hub = e.AddComponent<AnimatedZoomHub>();
            hub._to = -4f;
            hub._duration = 2f;
            hub._ease = Ease.InQuad;
            hub._playAtStart = true;
        });
        // The extra frame covers the one in which the zoom starts, which puts the check at 1 s of
        // the 2 s tween. InQuad squares the progress: 0.5 * 0.5 = 0.25, and a quarter of -4 takes
        // 10 to 9. A linear ease would give 8.
        kit.Run(1f + CameraKit.Frame);
        Assert.Equal(9f, vcam.CameraDistance, 2); // a quarter of the change at half time
        kit.Run(2f);
        Assert.Equal(6f, vcam.CameraDistance, 3);
    }

    // ------------------------------------------------------------------ shakes

    private sealed class TestShaker : CameraShaker
    {
        /// <summary>
        /// Gives the tests a public way to call the inherited Shake with a profile of their choice,
        /// null included.
        /// </summary>
        public void Start(ShakeProfile? p) => Shake(p);
    }

    /// <summary>
    /// The amplitude is 2 * (1 - t / 0.5), held at 0 once the time is up: 1 at 0.25 s and 0.5 at
    /// 0.375 s. The frequency is set once and is not reset at the end, so it is still 3 after 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    public void A_shake_falls_linearly_from_its_intensity_to_rest_while_its_frequency_holds(float seconds, float amplitude)
    {
        using var kit = new CameraKit();
        TestShaker shaker = null!;
        var vcam = kit.Rig("Shaky", 10, e => shaker = e.AddComponent<TestShaker>());
        kit.Step();
        shaker.Start(new ShakeProfile { intensity = 2f, frequency = 3f, time = 0.5f });
        kit.Step(); // the named call runs in this frame; the fall starts with the next
        kit.Run(seconds);

        Assert.Equal(amplitude, vcam.Noise.AmplitudeGain, 3);
        Assert.Equal(3f, vcam.Noise.FrequencyGain);
    }

    /// <summary>
    /// The shake is looked for on the brain's transform, because that is where the noise shows up.
    /// The rig follows nothing, so its own position is the expected rest pose, and the exact
    /// comparison fails if any noise is left over.
    /// </summary>
    [Fact]
    public void A_finished_shake_leaves_the_camera_where_it_would_be_without_one()
    {
        using var kit = new CameraKit();
        TestShaker shaker = null!;
        var vcam = kit.Rig("Shaky", 10, e => shaker = e.AddComponent<TestShaker>());
        vcam.Transform.Position = new Vector3(1, 2, 3);
        kit.Step();
        shaker.Start(new ShakeProfile { intensity = 3f, frequency = 2f, time = 1f });
        kit.Run(0.5f);
        Assert.NotEqual(new Vector3(1, 2, 3), kit.Brain.Transform.Position);
        kit.Run(1f);
        Assert.Equal(new Vector3(1, 2, 3), kit.Brain.Transform.Position);
    }

    /// <summary>
    /// The first call is due at 0.5 s and the second, made at 0.25 s, not before 1.25 s. At 0.375 s
    /// nothing shakes yet. At 0.625 s the first call has come due, but it reads the profile stored
    /// last, hence frequency 7. Falling from 4 over 5 s loses 0.8 a second, so the amplitude is
    /// still well above 3.5.
    /// </summary>
    [Fact]
    public void A_shake_starts_after_its_delay_with_the_profile_asked_for_last()
    {
        using var kit = new CameraKit();
        TestShaker shaker = null!;
        var vcam = kit.Rig("Shaky", 10, e => shaker = e.AddComponent<TestShaker>());
        kit.Step();
        shaker.Start(new ShakeProfile { intensity = 1f, frequency = 1f, time = 5f, delay = 0.5f });
        kit.Run(0.25f);
        shaker.Start(new ShakeProfile { intensity = 4f, frequency = 7f, time = 5f, delay = 1f });
        kit.Run(0.125f);
        Assert.Equal(0f, vcam.Noise.AmplitudeGain);
        kit.Run(0.25f);
        // The first run came due and used the second profile.
        Assert.Equal(7f, vcam.Noise.FrequencyGain);
        Assert.InRange(vcam.Noise.AmplitudeGain, 3.5f, 4f);
    }

    /// <summary>
    /// A null profile and one with zero time are both accepted quietly: no amplitude and no logged
    /// error, so a camera may leave its shake unset.
    /// </summary>
    [Fact]
    public void Missing_and_timeless_profiles_do_not_shake()
    {
        using var kit = new CameraKit();
        TestShaker shaker = null!;
        var vcam = kit.Rig("Shaky", 10, e => shaker = e.AddComponent<TestShaker>());
        kit.Step();
        shaker.Start(null);
        shaker.Start(new ShakeProfile { intensity = 5f, frequency = 2f, time = 0f });
        kit.Run(1f);
        Assert.Equal(0f, vcam.Noise.AmplitudeGain);
        Assert.Empty(kit.F.Errors);
    }

    [Theory]
    [InlineData(true, 2f, 3f)]
    [InlineData(false, 6f, 9f)]
    public void The_gameplay_shaker_plays_the_win_or_the_lose_profile(bool win, float intensity, float frequency)
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Shaky", 10, e =>
        {
            var s = e.AddComponent<GameplayCameraShaker>();
            s._winShake = new ShakeProfile { intensity = 2f, frequency = 3f, time = 10f };
            s._loseShake = new ShakeProfile { intensity = 6f, frequency = 9f, time = 10f };
        });
        // Running is pushed first to show that the shaker ignores states other than win and lose.
        kit.Machine.Push<RunningState>();
        kit.Step();
        Assert.Equal(0f, vcam.Noise.AmplitudeGain);
        if (win) kit.Machine.Push<WinState>();
        else kit.Machine.Push<LoseState>();
        kit.Step();
        Assert.Equal(frequency, vcam.Noise.FrequencyGain);
        // The shake lasts 10 s, so 5 percent of the fall takes 0.5 s. That leaves room for the
        // frames already played while still telling the two profiles apart.
        Assert.InRange(vcam.Noise.AmplitudeGain, intensity * 0.95f, intensity);
    }

    // ------------------------------------------------------------------ follow, marks, attach

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Auto_follow_points_the_camera_at_the_player(bool follow, bool lookAt)
    {
        using var kit = new CameraKit();
        var player = kit.F.Add<Player>("Hero");
        var vcam = kit.Rig("Follow", 10, e =>
        {
            var a = e.AddComponent<CameraPlayerAutoFollow>();
            a._follow = follow;
            a._lookAt = lookAt;
        });
        kit.Step();
        Assert.Equal(follow ? player.Transform : null, vcam.Follow);
        Assert.Equal(lookAt ? player.Transform : null, vcam.LookAt);
    }

    /// <summary>
    /// A scene without a player is a valid setup here: Follow stays null and nothing goes to the
    /// error log.
    /// </summary>
    [Fact]
    public void Auto_follow_without_a_player_leaves_the_camera_alone()
    {
        using var kit = new CameraKit();
        var vcam = kit.Rig("Follow", 10, e => e.AddComponent<CameraPlayerAutoFollow>()._follow = true);
        kit.Step();
        Assert.Null(vcam.Follow);
        Assert.Empty(kit.F.Errors);
    }

    /// <summary>
    /// The camera drawing to a texture and the plain one are both created before the marked one, so
    /// picking by creation order would fail. No frame is stepped, which means that adding the mark
    /// is enough to register the camera.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_marked_one_even_when_an_effect_camera_came_first()
    {
        using var f = GameFixture.Create();
        var fx = f.Entity("FX Camera").AddComponent<Camera>();
        fx.TargetTexture = new RenderTexture(8, 8);
        var first = f.Entity("Other Camera").AddComponent<Camera>();
        var marked = f.Entity("Main Camera");
        var main = marked.AddComponent<Camera>();
        marked.AddComponent<MainCameraMark>();

        Assert.Same(main, CommonGameplayFacade._mainCamera);
        Assert.Same(main, CommonGameplayFacade.MainCameraOrScreenCamera);
        _ = first;
    }

    /// <summary>
    /// The marked field stays null and the fallback property does the search. It has to pass over
    /// the earlier camera because that one draws to a texture.
    /// </summary>
    [Fact]
    public void Without_a_mark_callers_fall_back_to_the_screen_camera_not_the_effect_camera()
    {
        using var f = GameFixture.Create();
        var fx = f.Entity("FX Camera").AddComponent<Camera>();
        fx.TargetTexture = new RenderTexture(8, 8);
        var screen = f.Entity("Camera").AddComponent<Camera>();
        Assert.Null(CommonGameplayFacade._mainCamera);
        Assert.Same(screen, CommonGameplayFacade.MainCameraOrScreenCamera);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Attach_to_camera_puts_the_entity_at_the_camera_or_at_its_offset(bool zero)
    {
        using var kit = new CameraKit();
        var camera = kit.Brain.Transform;
        // The camera is turned 90 degrees so that an offset applied in world axes would land
        // somewhere else than one applied in the camera's own axes.
        camera.SetPositionAndRotation(new Vector3(5, 6, 7), MathUtil.FromEuler(0f, 90f, 0f));
        Entity e;
        using (kit.World.Batch())
        {
            e = kit.F.Entity("Wind");
            e.Transform.Position = new Vector3(-3, 0, 0);
            var a = e.AddComponent<AttachSelfToCameraOnStart>();
            a._isZeroLocalPosition = zero;
            a.swift = new Vector3(0, 0, 2);
        }
        kit.Step();
        Assert.Same(camera, e.Transform.Parent);
        // The offset (0, 0, 2) is local to the camera, so it means two units along its forward
        // direction. In both cases the entity's earlier world position of (-3, 0, 0) is dropped.
        var expected = zero ? camera.Position : camera.Position + camera.Forward * 2f;
        Assert.True(Vector3.Distance(expected, e.Transform.Position) < 1e-3f, $"at {e.Transform.Position}");
    }

    /// <summary>
    /// The child stands at (1, 2, 3) + (0, 1, 0) = (1, 3, 3) in the world. Detaching must recompute
    /// its local position from that; keeping the old local values would move it to (0, 1, 0).
    /// </summary>
    [Fact]
    public void Set_null_parent_on_start_keeps_the_world_placement()
    {
        using var f = GameFixture.Create();
        var parent = f.Entity("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = f.Entity("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<SetNullParentOnStart>();
        f.World.Step(1f / 60f);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(1, 3, 3), child.Transform.Position);
    }
}
