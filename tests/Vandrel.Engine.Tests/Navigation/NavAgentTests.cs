/*
 * Sends single navigation agents through a simulated world and checks what they report afterwards:
 * arrival, speed and turning limits, stopping, direct moves, disabling and the snapping of
 * destinations to the walkable area. Each test builds its own world, so no state is shared, then
 * gives orders and advances time in fixed steps of Dt before reading back transform, velocity and
 * path. Walking needs those steps, while Move and Warp show their result at once. Sixty steps make
 * one second, which is how the step counts relate to the speeds and accelerations used.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]
    public void Reaches_the_destination_and_stops_at_the_stopping_distance(float stopping, bool autoBraking)
    {
        var w = NewWorld();
        var a = Agent(w, new Vector3(0, 0, 0), x => { x.Speed = 5; x.Acceleration = 10; x.StoppingDistance = stopping; x.AutoBraking = autoBraking; });
        var dest = new Vector3(12, 0, 0);
        Assert.True(a.SetDestination(dest));
        Assert.True(a.HasPath);
        Assert.False(a.PathPending);
        // The path is known before any step has run, and the full 12 units are reported even with
        // a stopping distance of 2.5: the stopping distance is not subtracted.
        Assert.Equal(12f, a.RemainingDistance, 3);

        float maxX = 0;
        // Five seconds are ample: at 10 u/s² the agent needs 0.5 s and 1.25 units each to speed up
        // and brake, and 1.9 s for the 9.5 units between, 2.9 s in all.
        for (int i = 0; i < 300; i++)
        {
            w.Step(Dt);
            maxX = MathF.Max(maxX, a.Transform.Position.X);
        }

        float d = FlatDistance(a.Transform.Position, dest);
        Assert.InRange(d, stopping - 0.01f, stopping + 0.05f);
        // The farthest point reached exposes an agent that overshoots and walks back, which the
        // final distance alone would hide. With a stopping distance of 2.5 it may not pass x =
        // 9.51.
        Assert.InRange(maxX, 0f, 12f - stopping + 0.01f);
        Assert.Equal(d, a.RemainingDistance, 3);
        Assert.True(a.Velocity.Length() < 1e-3f, $"still moving at {a.Velocity}");
        Assert.True(a.HasPath, "an agent that arrived keeps its path");
        Assert.Equal(Vector3.Zero, a.DesiredVelocity);
    }

    [Fact]
    public void Accelerates_within_its_limit_and_never_exceeds_its_speed()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => { x.Speed = 6; x.Acceleration = 3; });
        // The target is far enough that braking for arrival never begins: 6 units while speeding
        // up for 2 s, then 8 s at 6 u/s, make 54 of the 80 units. The desired velocity is
        // therefore still at full speed at the end.
        a.SetDestination(new Vector3(0, 0, 80));
        float previous = 0;
        float top = 0;
        for (int i = 0; i < 600; i++)
        {
            w.Step(Dt);
            float v = a.Velocity.Length();
            // Only gains are bounded here, at 3/60 = 0.05 u/s per step; a drop in speed would
            // pass.
            Assert.True(v - previous <= 3 * Dt + 1e-4f, $"frame {i}: speed went from {previous} to {v}");
            Assert.True(v <= 6 + 1e-4f, $"frame {i}: speed {v} above the limit");
            top = MathF.Max(top, v);
            previous = v;
            if (i == 59) Assert.Equal(3f, v, 2); // one second at 3 u/s²
        }
        Assert.Equal(6f, top, 3);
        Assert.Equal(6f, a.DesiredVelocity.Length(), 3);
    }

    [Fact]
    public void A_lower_speed_set_while_moving_is_reached_by_braking()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => { x.Speed = 8; x.Acceleration = 4; });
        a.SetDestination(new Vector3(90, 0, 0));
        // Top speed takes 2 s at 4 u/s², so 180 steps leave a second of steady running before the
        // limit is lowered.
        w.Step(180, Dt);
        Assert.Equal(8f, a.Velocity.Length(), 2);
        a.Speed = 2;
        w.Step(Dt);
        // One step may take off no more than 4/60 ≈ 0.067 u/s, so a speed that snapped straight to
        // the new limit of 2 fails here.
        Assert.InRange(a.Velocity.Length(), 8 - 4 * Dt - 1e-3f, 8f);
        // Going from 8 to 2 u/s at 4 u/s² takes 1.5 s, or 90 steps; 120 leave some slack.
        w.Step(120, Dt);
        Assert.Equal(2f, a.Velocity.Length(), 2);
    }

    [Fact]
    public void Turns_towards_its_movement_at_its_angular_speed()
    {
        var w = NewWorld();
        // Facing +Z, sent along +X: a 90 degree turn at 90 degrees per second takes a second.
        var a = Agent(w, Vector3.Zero, x => { x.AngularSpeed = 90; x.Speed = 2; x.Acceleration = 100; });
        a.SetDestination(new Vector3(50, 0, 0));
        float previousYaw = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Step(Dt);
            var f = a.Transform.Forward;
            // Atan2 with X first gives a yaw of 0 for +Z and 90 for +X, so the angle grows from 0
            // throughout this turn and never crosses the ±180 wrap.
            float yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            Assert.True(yaw - previousYaw <= 90 * Dt + 0.01f, $"frame {i}: turned {yaw - previousYaw} degrees");
            previousYaw = yaw;
        }
        // Thirty steps of 1.5 degrees give about 45. The lower bound matters as much as the upper:
        // it catches an agent that turns too slowly, which the check per step lets through.
        Assert.InRange(previousYaw, 40f, 50f);
        w.Step(60, Dt);
        Assert.True(Vector3.Distance(a.Transform.Forward, Vector3.UnitX) < 1e-3f, $"forward {a.Transform.Forward}");
    }

    [Fact]
    public void Leaves_the_rotation_alone_with_rotation_updates_off()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => x.UpdateRotation = false);
        // This facing is neither the default nor the direction of travel, so a rotation written by
        // the agent would show up as a difference.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        a.Transform.Rotation = facing;
        a.SetDestination(new Vector3(-10, 0, 3));
        w.Step(120, Dt);
        Assert.True(MathUtil.Angle(facing, a.Transform.Rotation) < 0.01f);
        Assert.True(a.Transform.Position.X < -3, "it still moved");

        // Switched on again it turns from the facing it has, towards where it goes.
        a.UpdateRotation = true;
        a.SetDestination(new Vector3(-10, 0, 30));
        w.Step(120, Dt);
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.UnitZ) > 0.99f, $"forward {a.Transform.Forward}");
    }

    [Fact]
    public void Stops_on_request_keeping_its_path_and_resumes()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => { x.Speed = 4; x.Acceleration = 8; });
        a.SetDestination(new Vector3(20, 0, 0));
        // After one second the agent has covered about 3 units and runs at 4 u/s. Braking adds
        // 4²/(2·8) = 1 unit, so roughly 16 of the 20 remain, well above the 5 asserted below.
        w.Step(60, Dt);
        a.IsStopped = true;
        w.Step(60, Dt); // braking from 4 u/s at 8 u/s² takes half a second
        var held = a.Transform.Position;
        w.Step(60, Dt);
        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.HasPath);
        Assert.True(a.RemainingDistance > 5);

        // No destination is set again: resuming relies on the path kept through the stop.
        a.IsStopped = false;
        w.Step(400, Dt);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(20, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Reset_path_forgets_the_destination_and_brakes_to_a_halt()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => { x.Speed = 4; x.Acceleration = 8; });
        a.SetDestination(new Vector3(0, 0, 30));
        w.Step(60, Dt);
        a.ResetPath();
        Assert.False(a.HasPath);
        Assert.Equal(0f, a.RemainingDistance);
        // Dropping the path does not zero the speed. About 3 units are behind the agent and
        // braking from 4 u/s takes half a second and about 1 unit more, so it is at rest before
        // the position is recorded.
        w.Step(60, Dt);
        var held = a.Transform.Position;
        w.Step(30, Dt);
        Assert.Equal(held, a.Transform.Position);
        Assert.InRange(held.Z, 2f, 4f); // it did not carry on to the old destination
    }

    [Fact]
    public void Auto_braking_slows_the_approach_and_without_it_the_agent_runs_in_at_full_speed()
    {
        var w = NewWorld();
        var braking = Agent(w, new Vector3(0, 0, 0), x => { x.Speed = 5; x.Acceleration = 10; });
        // The second agent runs a parallel lane 10 units away, so neither pushes the other and the
        // two differ only in auto braking.
        var running = Agent(w, new Vector3(0, 0, 10), x => { x.Speed = 5; x.Acceleration = 10; x.AutoBraking = false; });
        braking.SetDestination(new Vector3(10, 0, 0));
        running.SetDestination(new Vector3(10, 0, 10));
        // At 1 unit out: braking at 10 u/s² allows sqrt(2 · 10 · 1) ≈ 4.5 u/s at most.
        w.RunUntil(() => braking.Transform.Position.X >= 9f, 300, "braking agent 1 unit out");
        Assert.InRange(braking.Velocity.Length(), 3.5f, 4.6f);
        // Both keep the same pace until the braking distance of 5²/(2·10) = 1.25 units, so this
        // agent is also about 1 unit out by now and has not arrived yet.
        w.RunUntil(() => running.Transform.Position.X >= 9f, 300, "running agent 1 unit out");
        Assert.Equal(5f, running.Velocity.Length(), 3);
    }

    [Fact]
    public void Agents_stand_still_while_game_time_is_stopped()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero);
        a.SetDestination(new Vector3(10, 0, 0));
        w.Step(10, Dt);
        var held = a.Transform.Position;
        // The agent is in motion when time stops, so the steps must neither move it nor use up its
        // path: it has to advance again in the first step after the scale returns to 1.
        w.Time.TimeScale = 0;
        w.Step(30, Dt);
        Assert.Equal(held, a.Transform.Position);
        w.Time.TimeScale = 1;
        w.Step(Dt);
        Assert.True(a.Transform.Position.X > held.X);
    }

    [Fact]
    public void An_agent_under_a_moved_and_turned_parent_walks_in_world_space()
    {
        var w = NewWorld();
        var squad = w.CreateEntity("squad");
        squad.Transform.Position = new Vector3(5, 0, 5);
        squad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var e = w.CreateEntity("member", squad.Transform);
        // The parent's quarter turn about Y takes local +X to world -Z, which puts the member at
        // (5, 0, 5) + (0, 0, -1).
        e.Transform.LocalPosition = new Vector3(1, 0, 0); // world (5, 0, 4)
        var a = e.AddComponent<NavAgent>();
        a.Acceleration = 20;
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(5, 0, 4)) < 1e-4f);
        a.SetDestination(new Vector3(-3, 0, 4));
        w.Step(300, Dt);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(-3, 0, 4)) < 0.05f, $"at {a.Transform.Position}");
        Assert.True(Vector3.Dot(a.Transform.Forward, -Vector3.UnitX) > 0.999f, $"forward {a.Transform.Forward}");
        // The offset is in world space. Read in the parent's space, (0, 0, 2) would become (2, 0,
        // 0) and the agent would land at (-1, 0, 4) instead.
        a.Move(new Vector3(0, 0, 2));
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(-3, 0, 6)) < 0.05f);

        // Moving the parent carries the member along; the agent goes on from there.
        squad.Transform.Position += new Vector3(0, 0, 10);
        w.Step(Dt);
        // The destination is still (-3, 0, 4), so the agent may already start back towards it in
        // this step; the tolerance of 0.1 leaves room for that.
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(-3, 0, 16)) < 0.1f, $"at {a.Transform.Position}");
    }

    [Fact]
    public void A_destroyed_agent_leaves_the_crowd()
    {
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        var a = Agent(w, Vector3.Zero);
        var b = Agent(w, new Vector3(0.2f, 0, 0));
        Assert.Equal(2, nav.AgentCount);
        w.Destroy(a.Entity);
        // The count is read after a step, so the test does not require the destroyed agent to
        // leave within the Destroy call. The other agent's position is also taken only then, as a
        // push before that is allowed.
        w.Step(Dt);
        Assert.Equal(1, nav.AgentCount);
        var held = b.Transform.Position;
        w.Step(30, Dt);
        Assert.Equal(held, b.Transform.Position); // nothing left to push it
    }

    [Fact]
    public void Without_a_path_the_remaining_distance_is_zero()
    {
        var w = NewWorld();
        var a = Agent(w, new Vector3(3, 0, 3));
        Assert.False(a.HasPath);
        // Zero is also what an agent at its destination can report, so a caller that tests for
        // arrival by distance must check HasPath as well.
        Assert.Equal(0f, a.RemainingDistance);
    }

    [Fact]
    public void Move_is_immediate_and_kept_on_the_walkable_area()
    {
        var w = NewWorld();
        NavWorld.Of(w).SetWalkableAreas(new NavArea(-5, -5, 5, 5, 0));
        var a = Agent(w, Vector3.Zero);
        a.Move(new Vector3(2, 0, 1));
        Assert.Equal(new Vector3(2, 0, 1), a.Transform.Position);

        // Past the edge it slides along it: the part along the edge is kept.
        a.Move(new Vector3(10, 3, 2));
        // The request leads to (12, 3, 3): x is held at the edge 5, z keeps its full 2 units, and
        // the height asked for is ignored because the surface sets it.
        Assert.Equal(new Vector3(5, 0, 3), a.Transform.Position);
        // Leaving over two edges at once ends in the corner, since each axis is held on its own.
        a.Move(new Vector3(-40, 0, -40));
        Assert.Equal(new Vector3(-5, 0, -5), a.Transform.Position);
        w.Step(10, Dt);
        Assert.Equal(new Vector3(-5, 0, -5), a.Transform.Position);
    }

    [Fact]
    public void Move_slides_around_an_obstacle_instead_of_entering_it()
    {
        var w = NewWorld();
        // The box spans x from -2 to 2 and z from 2 to 4. With a radius of 0.5 the agent's centre
        // is held at z = 1.5, so it must slide in x before it can go on.
        Obstacle(w, new Vector3(0, 0, 3), new Vector3(4, 2, 2));
        var a = Agent(w, Vector3.Zero, x => x.Radius = 0.5f);
        for (int i = 0; i < 120; i++)
        {
            a.Move(new Vector3(0.05f, 0, 0.1f));
            // This is checked straight after Move and before the step, so Move itself must keep
            // the agent out and cannot lean on a later correction by the simulation.
            Assert.True(DistanceToBox(a.Transform.Position, new Vector3(0, 0, 3), new Vector3(4, 2, 2)) >= 0.5f - 1e-3f,
                $"step {i}: inside the obstacle at {a.Transform.Position}");
            w.Step(Dt);
        }
        // Held at the near face, then round the corner and on past the box.
        Assert.True(a.Transform.Position.X > 2.5f, $"it should have slid past the corner, at {a.Transform.Position}");
        Assert.True(a.Transform.Position.Z > 4.5f, $"it should have gone on past the box, at {a.Transform.Position}");
    }

    [Fact]
    public void Warp_places_the_agent_and_clears_its_path()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => x.BaseOffset = 0.5f);
        a.SetDestination(new Vector3(10, 0, 0));
        w.Step(30, Dt);
        Assert.True(a.Warp(new Vector3(-20, 7, 4)));
        // The height of 7 is dropped: the agent stands on the surface at 0 plus its base offset of
        // 0.5.
        Assert.Equal(new Vector3(-20, 0.5f, 4), a.Transform.Position);
        Assert.False(a.HasPath);
        Assert.Equal(Vector3.Zero, a.Velocity);
        // The agent was walking when it was warped, so leftover speed or path would carry it away
        // during these steps.
        w.Step(30, Dt);
        Assert.Equal(new Vector3(-20, 0.5f, 4), a.Transform.Position);

        // Far from any walkable point it refuses and stays.
        Assert.False(a.Warp(new Vector3(400, 0, 0)));
        // A refused warp must leave the position as it was, including the base offset.
        Assert.Equal(new Vector3(-20, 0.5f, 4), a.Transform.Position);
        // Just off the edge it lands on the edge.
        Assert.True(a.Warp(new Vector3(102, 0, 0)));
        Assert.Equal(new Vector3(100, 0.5f, 0), a.Transform.Position);
    }

    [Fact]
    public void Disabled_agents_stay_put_and_forget_their_path()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero);
        var other = Agent(w, new Vector3(0.2f, 0, 0)); // would push it if it took part
        a.SetDestination(new Vector3(10, 0, 0));
        w.Step(10, Dt);
        var held = a.Transform.Position;
        a.Enabled = false;
        w.Step(60, Dt);
        Assert.Equal(held, a.Transform.Position);
        Assert.False(a.HasPath);
        // A disabled agent does not throw on orders: SetDestination and Warp return false, while
        // Move returns nothing and is simply without effect.
        Assert.False(a.SetDestination(new Vector3(-10, 0, 0)));
        a.Move(new Vector3(3, 0, 0));
        Assert.False(a.Warp(new Vector3(5, 0, 5)));
        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(1, NavWorld.Of(w).AgentCount);

        // An inactive entity counts as disabled too.
        other.Entity.SetActive(false);
        Assert.Equal(0, NavWorld.Of(w).AgentCount);

        a.Enabled = true;
        // Enabling does not bring the old path back; the agent waits where it stands until it gets
        // a new destination.
        Assert.False(a.HasPath);
        w.Step(30, Dt);
        Assert.Equal(held, a.Transform.Position);
    }

    [Fact]
    public void Agents_keep_their_own_settings_and_destinations_as_others_leave_and_rejoin_the_crowd()
    {
        // The crowd keeps its agents in slots and fills a leaver's slot with the last agent: each
        // must take along its own settings and path, and a leaver find its own again on return.
        var w = NewWorld();
        // The three agents differ in the settings under test, so a value read from the wrong slot
        // shows up in the comparisons or in how far and how fast an agent walks.
        var leaver = Agent(w, new Vector3(0, 0, -6), x => { x.Speed = 2; x.Radius = 0.3f; x.AvoidancePriority = 10; });
        var walker = Agent(w, new Vector3(6, 0, 0), x => { x.Speed = 3; x.Acceleration = 30; x.StoppingDistance = 1; x.AutoBraking = false; });
        var last = Agent(w, new Vector3(-6, 0, 0), x => { x.Speed = 4; x.BaseOffset = 0.5f; x.AngularSpeed = 45; x.UpdateRotation = false; x.AvoidancePriority = 70; });
        leaver.SetDestination(new Vector3(0, 0, 6));
        walker.SetDestination(new Vector3(6, 0, 8));
        last.SetDestination(new Vector3(-6, 0, -8));
        w.Step(10, Dt);

        leaver.Enabled = false;
        // These are changed while the agent is out of the crowd, so they must be stored with the
        // agent and carried into whatever slot it gets on return.
        leaver.Speed = 5;
        leaver.IsStopped = true;
        float fastest = 0f;
        for (int f = 0; f < 300; f++)
        {
            w.Step(Dt);
            fastest = MathF.Max(fastest, last.Velocity.Length());
        }
        Assert.True(FlatDistance(walker.Transform.Position, new Vector3(6, 0, 8)) is > 0.95f and < 1.05f, $"walker at {walker.Transform.Position}");
        Assert.True(Vector3.Distance(last.Transform.Position, new Vector3(-6, 0.5f, -8)) < 0.05f, $"last at {last.Transform.Position}");
        // The peak must come close to 4 and not pass it. Taking over the leaver's 2 or 5, or the
        // walker's 3, would fall outside this range.
        Assert.InRange(fastest, 3.9f, 4f + 1e-4f);
        Assert.Equal(Quaternion.Identity, last.Transform.Rotation);
        // The priority of 50 was never set on this agent: it is the default, and must not turn
        // into the 10 or 70 of the others.
        Assert.Equal(new object[] { 3f, 30f, 1f, false, 50 }, new object[] { walker.Speed, walker.Acceleration, walker.StoppingDistance, walker.AutoBraking, walker.AvoidancePriority });
        Assert.Equal(new object[] { 4f, 0.5f, 45f, false, 70 }, new object[] { last.Speed, last.BaseOffset, last.AngularSpeed, last.UpdateRotation, last.AvoidancePriority });

        leaver.Enabled = true;
        Assert.Equal(new object[] { 5f, 0.3f, 10, true }, new object[] { leaver.Speed, leaver.Radius, leaver.AvoidancePriority, leaver.IsStopped });
        leaver.IsStopped = false;
        // A new destination is needed because leaving the crowd dropped the path, although the
        // settings survived.
        leaver.SetDestination(new Vector3(0, 0, 6));
        w.Step(180, Dt);
        Assert.True(FlatDistance(leaver.Transform.Position, new Vector3(0, 0, 6)) < 0.05f, $"leaver at {leaver.Transform.Position}");
        Assert.True(FlatDistance(walker.Transform.Position, new Vector3(6, 0, 8)) is > 0.95f and < 1.05f, $"walker moved on to {walker.Transform.Position}");
    }

    [Fact]
    public void An_agent_created_off_the_surface_is_put_on_it_at_its_base_offset()
    {
        var w = NewWorld();
        // This area is given by centre and size, so it covers x and z from -5 to 5 at height 2;
        // the agent asked for at x = 7 is put on the edge at 5.
        NavWorld.Of(w).SetWalkableAreas(new NavArea(new Vector3(0, 2, 0), 10, 10));
        var a = Agent(w, new Vector3(7, 0, 1), x => x.BaseOffset = 1f);
        // Placement happens on enabling, before the base offset was set; the next step applies it.
        Assert.Equal(new Vector3(5, 2, 1), a.Transform.Position);
        w.Step(Dt);
        Assert.Equal(new Vector3(5, 3, 1), a.Transform.Position);
        Assert.Equal(new Vector3(5, 3, 1), a.NextPosition);
        // Without an order the destination is the agent's own place on the surface, without the
        // base offset of 1 that its transform carries.
        Assert.Equal(new Vector3(5, 2, 1), a.Destination);

        // A placement beyond the warp distance still happens, but is reported.
        var log = new MemoryLogSink();
        w.Log.AddSink(log);
        // The edge is at x = 5 and the agent is asked for at 60, hence the 55 units in the
        // message. It comes as a warning, so the error count stays at zero.
        Agent(w, new Vector3(60, 0, 0), name: "Stray");
        Assert.True(log.Contains("NavAgent on 'Stray' stood 55 units off the walkable area"), string.Join("\n", log.Lines(LogLevel.Warning)));
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void Setting_the_velocity_overrides_it_for_the_next_step()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => x.Acceleration = 1);
        a.Velocity = new Vector3(6, 5, 0);
        Assert.Equal(new Vector3(6, 0, 0), a.Velocity);
        // At 6 u/s a step of 0.1 s covers 0.6 units, so the set velocity is used in full. Had this
        // step braked already, the speed after the next one would be 5.8 and not 5.9.
        w.Step(0.1f);
        Assert.Equal(0.6f, a.Transform.Position.X, 4);
        // Without a path it then brakes at its acceleration.
        w.Step(0.1f);
        Assert.Equal(5.9f, a.Velocity.X, 3);
    }

    [Fact]
    public void With_position_updates_off_only_the_simulation_moves()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => { x.UpdatePosition = false; x.Acceleration = 100; });
        a.SetDestination(new Vector3(0, 0, 10));
        w.Step(60, Dt);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.True(a.NextPosition.Z > 2f);
        a.UpdatePosition = true;
        // The transform catches up with the simulated position on the next step; the simulation is
        // not pulled back to where the transform was left.
        w.Step(Dt);
        Assert.Equal(a.NextPosition, a.Transform.Position);
    }

    [Fact]
    public void A_transform_set_from_outside_is_taken_over()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, x => x.Acceleration = 100);
        a.SetDestination(new Vector3(10, 0, 0));
        w.Step(10, Dt);
        // The agent must go on from the new spot to its old destination, 5 units away, and come
        // down from height 4 to the surface.
        a.Transform.Position = new Vector3(10, 4, 5);
        w.Step(120, Dt);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(10, 0, 0)) < 0.05f);
        Assert.Equal(0f, a.Transform.Position.Y);
    }

    [Fact]
    public void A_destination_off_the_surface_becomes_the_nearest_walkable_point()
    {
        var w = NewWorld();
        NavWorld.Of(w).SetWalkableAreas(new NavArea(-10, -10, 10, 10, 0));
        var a = Agent(w, Vector3.Zero);
        Assert.True(a.SetDestination(new Vector3(30, 5, 2)));
        // Destination reports the snapped point, not the one asked for, so callers cannot compare
        // it with their own input.
        Assert.Equal(new Vector3(10, 0, 2), a.Destination);
        w.Step(600, Dt);
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(10, 0, 2)) < 0.05f);
    }

    public static TheoryData<string> SurfaceChanges => new() { "area grown", "carving obstacle moved onto it", "agent radius" };

    [Theory]
    [MemberData(nameof(SurfaceChanges))]
    public void The_same_destination_asked_again_after_the_surface_changed_gets_its_new_nearest_point(string change)
    {
        // A crowd sent to one point shares one answer for it: the answer must follow the surface.
        var w = NewWorld();
        var nav = NavWorld.Of(w);
        nav.SetWalkableAreas(new NavArea(-10, -10, 10, 10, 0));
        var a = Agent(w, Vector3.Zero);
        var b = Agent(w, new Vector3(-5, 0, 0), name: "other");
        // When the area grows, the point asked for starts outside it and ends inside. In the other
        // cases it is walkable at first and the box is then moved onto it.
        var asked = change == "area grown" ? new Vector3(30, 0, 2) : new Vector3(5, 0, 2);
        a.SetDestination(asked);
        var before = a.Destination;
        NavObstacle? box = null;
        if (change != "area grown") box = Obstacle(w, new Vector3(-30, 0, 0), new Vector3(2, 2, 2));
        w.Step(1, Dt);
        switch (change)
        {
            case "area grown": nav.SetWalkableAreas(new NavArea(-10, -10, 40, 10, 0)); break;
            // No step runs between this move and the next SetDestination, so the moved obstacle
            // has to be noticed when the question is asked.
            case "carving obstacle moved onto it": box!.Transform.Position = new Vector3(5, 0, 2); break;
            default:
                // The box is put in place first and the answer taken again, so that only the
                // larger agent radius can account for the difference checked below.
                box!.Transform.Position = new Vector3(5, 0, 2);
                w.Step(1, Dt);
                b.SetDestination(asked);
                before = b.Destination;
                nav.AgentRadius = 2f;
                break;
        }
        b.SetDestination(asked);
        Assert.NotEqual(before, b.Destination);
        // The same answer as a fresh question on the changed surface.
        a.SetDestination(asked + new Vector3(0, 0, 1e-3f));
        // The slightly shifted question before this one is there to displace the shared answer, so
        // that this one is worked out anew and can be compared with the other agent's.
        a.SetDestination(asked);
        Assert.Equal(a.Destination, b.Destination);
        if (change == "area grown") Assert.Equal(asked, b.Destination);
    }

    [Fact]
    public void Without_any_walkable_area_destinations_are_refused()
    {
        var w = NewWorld();
        var a = Agent(w, new Vector3(1, 0, 1));
        // The areas are cleared after the agent was placed, so it has a valid position but no
        // surface under it; Move and the steps must then leave it where it is.
        NavWorld.Of(w).ClearWalkableAreas();
        Assert.False(a.SetDestination(new Vector3(5, 0, 5)));
        a.Move(new Vector3(1, 0, 0));
        w.Step(10, Dt);
        Assert.Equal(new Vector3(1, 0, 1), a.Transform.Position);
    }

    [Fact]
    public void Bad_settings_and_points_are_rejected_with_the_agent_named()
    {
        var w = NewWorld();
        var a = Agent(w, Vector3.Zero, name: "Scout");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => a.Speed = -1);
        Assert.Contains("Scout", e.Message);
        Assert.Contains("Speed", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Acceleration = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.AvoidancePriority = 100);
        // A point that is not finite throws, unlike a point without walkable ground, for which
        // SetDestination returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Move(new Vector3(float.PositiveInfinity, 0, 0)));
        // A rejected value must not be stored: the speed is still the one the agent started with.
        Assert.Equal(3.5f, a.Speed);
    }
}
