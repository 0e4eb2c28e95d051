/*
 * Exercises a squad of members in a simulated world: the ring of formation points, movement from
 * input, clip choice, aiming, healing, bonuses, deaths, recruits and the win dance. A test creates
 * its own GameFixture, so nothing carries over between tests. Most then let SquadScene.Build
 * assemble squad, formation, camera group and state machine from a list of member class names.
 * After that they set input or warp agents, step the world and read the result back from
 * transforms, agents, clips and health. Input has to be set before the step that should see it,
 * and held keys are set again for each step.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.CombatKit;

namespace Vandrel.Game.Tests.Squad;

public class SquadTests
{
    /// <summary>
    /// Members are requested by class name, so nameof keeps these strings in step with a rename of
    /// the class.
    /// </summary>
    private static string[] Pistols(int n) => Enumerable.Repeat(nameof(PistolMember), n).ToArray();

    /// <summary>
    /// The cases 4 and 5 sit on either side of the switch: up to four members the radius is 1.2,
    /// from five on it is 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.2f)]
    [InlineData(4, 1.2f)]
    [InlineData(5, 1.5f)]
    [InlineData(7, 1.5f)]
    public void The_ring_has_one_point_per_member_and_narrows_below_five(int n, float radius)
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(n));
        var points = s.Formation.FormationPoints;
        Assert.Equal(n, points.Count);
        Assert.Equal(radius, s.Squad.RadiusFor(n), 5);
        // Starts at 1 because point 0 is the centre and not on the circle. With one member the
        // loop is skipped, so the division by n - 1 below never meets zero.
        for (int k = 1; k < n; k++)
        {
            // The n - 1 outer points share the full circle, beginning on the X axis. Five members
            // give four outer points, 90 degrees apart.
            float a = (k - 1) * 2f * FormationComponent.Pi / (n - 1);
            var expected = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Assert.True(Vector3.Distance(expected, points[k].LocalPosition) < 1e-5f, $"point {k}: {points[k].LocalPosition}");
            // The points hang under the formation, so moving that one transform carries the whole
            // ring.
            Assert.Same(s.Formation.Transform, points[k].Parent);
        }
        // At angle 0 the cosine is exactly 1 and the sine exactly 0, so this case can be compared
        // without a tolerance.
        if (n == 2) Assert.Equal(new Vector3(1.2f, 0, 0), points[1].LocalPosition);
    }

    [Fact]
    public void Point_zero_sits_at_the_original_point_on_the_ground_and_old_points_go()
    {
        using var f = GameFixture.Create();
        var formation = f.Add<FormationComponent>("Formation");
        formation.Transform.Position = new Vector3(2, 0, 2);
        // The last argument counts the outer points only, and the centre comes on top: 3 makes
        // four points here, and 1 makes two below.
        formation.RecreateFormation(new Vector3(5, 3, -1), 1f, 3);
        // Copied to an array so that the old points can still be inspected after the rebuild has
        // replaced the contents of the list.
        var old = formation.FormationPoints.ToArray();
        // The height of 3 is dropped to 0 while X and Z are kept. The formation's own position of
        // (2, 0, 2) is not added, so the argument is a world position.
        Assert.Equal(new Vector3(5, 0, -1), old[0].Position);
        Assert.Same(formation.Transform, old[0].Parent);
        formation.RecreateFormation(Vector3.Zero, 1f, 1);
        // The old points are checked only after a step, which leaves room for their destruction to
        // wait until the frame runs.
        f.World.Step(Frame);
        Assert.All(old, p => Assert.True(p.Entity.IsDestroyed));
        Assert.Equal(2, formation.FormationPoints.Count);
    }

    /// <summary>
    /// The input's length decides only whether to move, not how fast. A deflection of 1e-5 still
    /// counts as rest and 2e-5 does not; (0.3, 0.4) has length 0.5 and (1, 1) about 1.41, yet both
    /// give 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-5f, 0f, 0f)]
    [InlineData(2e-5f, 0f, 5f)]
    [InlineData(0.3f, 0.4f, 5f)]
    [InlineData(1f, 1f, 5f)]
    public void Any_input_beyond_the_threshold_moves_at_full_speed(float h, float v, float speed)
    {
        using var f = GameFixture.Create();
        var squad = f.Add<SquadComponent>("Squad");
        Assert.Equal(speed, squad.VelocityFor(h, v).Length(), 4);
    }

    [Fact]
    public void At_rest_the_leader_plays_its_class_idle_and_followers_on_their_point_the_generic_one()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, nameof(DoublePistolMember), nameof(PistolMember), nameof(PistolMember));
        var leader = (DoublePistolMember)s.Member(0);
        var onPoint = s.Member(1);
        var away = s.Member(2);
        Frames(f, 1);
        // Warping sets up the two follower cases at once: one exactly on its point, the other
        // three units behind its point and so with a way to run.
        onPoint.navAgent!.Warp(s.Formation.FormationPoints[1].Position);
        away.navAgent!.Warp(s.Formation.FormationPoints[2].Position + new Vector3(0, 0, -3));
        Frames(f, 1);
        Assert.Same(leader.doubleHandsIdle, leader.animationPlayer!.GetCurrentClip());
        Assert.Same(onPoint.animations!.Idle, onPoint.animationPlayer!.GetCurrentClip());
        Assert.Same(away.runForward, away.animationPlayer!.GetCurrentClip());
        Assert.True(away.navAgent.HasPath);
        // With the squad at rest the agent turns the follower along its path. While the squad
        // moves this is switched off, as the straggler test shows.
        Assert.True(away.navAgent.UpdateRotation);
        // The leader is moved directly by input and gets no path, unlike the followers.
        Assert.False(leader.navAgent!.HasPath);
    }

    [Fact]
    public void Moving_the_leader_moves_it_at_exactly_the_squad_speed_and_carries_the_ring()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(1));
        Frames(f, 1);
        var leader = s.Member(0);
        var start = leader.Transform.Position;
        for (int i = 0; i < 10; i++)
        {
            SquadScene.Hold(f.World, Key.D, Key.W);
            f.World.Step(Frame);
        }
        // The stick acts on the frame the key arrives: ten frames of movement at 5 units per second, diagonally.
        var moved = leader.Transform.Position - start;
        // Two keys together give the same speed as one. The diagonal is split evenly over X and Z
        // instead of being about 1.41 times as fast.
        Assert.Equal(10 * Frame * 5f, moved.Length(), 3);
        Assert.Equal(moved.X, moved.Z, 3);
        // Compared without tolerance: the formation takes over the leader's position, it does not
        // trail behind it.
        Assert.Equal(leader.Transform.Position, s.Formation.Transform.Position);
        Assert.Same(leader.runForward, leader.animationPlayer!.GetCurrentClip());
    }

    [Theory]
    [InlineData("key")]
    [InlineData("drag")]
    public void Input_moves_the_leader_on_the_frame_it_arrives(string how)
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(2));
        Frames(f, 1);
        var leader = s.Member(0);
        var input = f.World.Input;
        // A drag needs a frame of its own for the press, since deflection is measured from where
        // the pointer went down. A key needs no such preparation.
        if (how == "drag")
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(270, 600), true); // the press places the stick: no deflection yet
            f.World.Step(Frame);
        }
        var start = leader.Transform.Position;
        // Starts a new input frame before the change, so that the single step below is the first
        // one to see it.
        input.BeginFrame();
        if (how == "key") input.SetKey(Key.D, true);
        else input.SetPointer(new Vector2(370, 600), true);
        f.World.Step(Frame);
        // One frame at full speed along X. A delay of a single frame would leave the leader at its
        // start and fail here.
        Assert.Equal(start.X + Frame * s.Squad._speed, leader.Transform.Position.X, 4);
    }

    [Fact]
    public void Followers_run_two_faster_while_more_than_a_unit_from_their_point()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(3));
        Frames(f, 1);
        var straggler = s.Member(2);
        // The squad is already moving before the warp, so the catch-up rule is tested in motion
        // and not on the first moving frame.
        SquadScene.Hold(f.World, Key.D);
        f.World.Step(Frame);
        straggler.navAgent!.Warp(s.Formation.FormationPoints[2].Position + new Vector3(0, 0, -4));
        SquadScene.Hold(f.World, Key.D);
        f.World.Step(Frame);
        // The squad speed of 5 plus the bonus of 2, because the straggler is about four units from
        // its point.
        Assert.Equal(7f, straggler.navAgent.Speed);
        // On the move the agent must not turn the member, whose facing then follows targetVector.
        Assert.False(straggler.navAgent.UpdateRotation);
        Assert.True(straggler.navAgent.HasPath);
        // Half a unit is inside the one-unit limit, and the ring moves on by just one frame of
        // travel, so the speed drops back to that of the squad.
        straggler.navAgent.Warp(s.Formation.FormationPoints[2].Position + new Vector3(0, 0, -0.5f));
        SquadScene.Hold(f.World, Key.D);
        f.World.Step(Frame);
        Assert.Equal(5f, straggler.navAgent.Speed);
    }

    [Fact]
    public void Members_face_their_target_at_their_own_height_or_else_their_direction_of_travel()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(2));
        Hub(f);
        // Placed at height 2 to show that the aim point takes X and Z from the enemy but Y from
        // the member, which keeps the member from tilting.
        var enemy = Dummy(f, new Vector3(0, 2, 5));
        Frames(f, 3);
        var shooter = s.Member(0);
        Assert.Same(enemy, shooter.currentTarget);
        Assert.Equal(new Vector3(0, shooter.Transform.Position.Y, 5), shooter.targetVector);

        // Removed at once, so that the very next frame already has to cope with a target that is
        // gone.
        f.World.DestroyImmediate(enemy.Entity);
        Frames(f, 3);
        Assert.Null(shooter.currentTarget);
        // With neither a target nor input the last aim point stays, so a resting member keeps its
        // facing.
        var before = shooter.targetVector;
        Frames(f, 3);
        Assert.Equal(before, shooter.targetVector);
        SquadScene.Hold(f.World, Key.W);
        f.World.Step(Frame);
        SquadScene.Hold(f.World, Key.W);
        f.World.Step(Frame);
        var toward = shooter.targetVector - shooter.Transform.Position;
        // W alone means travel along +Z, so the aim point lies nearly five units ahead with almost
        // no sideways part.
        Assert.True(toward.Z > 4.9f && MathF.Abs(toward.X) < 0.01f, toward.ToString());
    }

    [Fact]
    public void Heal_gives_each_member_its_share_and_bonuses_add_up_in_percent()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(2));
        var a = s.Member(0).health!;
        var b = s.Member(1).health!;
        b.SetMaxPoints(80, true);
        a.ApplyDamage(null, 20);
        b.ApplyDamage(null, 40);
        s.Squad.HealSquad(25);
        Assert.Equal(a.MaxPoints - 20 + a.MaxPoints / 4, a.CurrentPoints, 4);
        // Healing is a percentage of each member's own maximum: 80 - 40 + 25 % of 80 = 60.
        Assert.Equal(60f, b.CurrentPoints, 4);
        s.Squad.IncreaseFireRate(10);
        s.Squad.IncreaseFireRate(10);
        // Bonuses are given in percent, stored as a fraction and added, not compounded: 10 and 10
        // make 0.2, not 0.21.
        Assert.Equal(0.2f, s.Squad.TemporaryFireRateIncrease, 5);
        s.Squad.IncreaseFirePower(15);
        Assert.Equal(0.15f, s.Squad.TemporaryFirePowerIncrease, 5);
    }

    [Fact]
    public void A_death_leaves_the_squad_rebuilds_the_ring_and_the_last_one_pushes_one_loss()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(3));
        Frames(f, 1);
        var first = s.Member(0);
        var second = s.Member(1);
        // No step follows before the checks, so a death has to update list, ring, camera group and
        // statistics within the damage call itself.
        first.health!.ApplyDamage(null, 1000);
        Assert.Equal(2, s.Squad.squadMembers.Count);
        Assert.Same(second, s.Squad.FirstSquadMember);
        Assert.Equal(2, s.Formation.FormationPoints.Count);
        Assert.Equal(2, s.Group.MemberCount);
        Assert.Equal(2, f.World.Stats.Get("membersAlive"));
        // Members are indexed in the current, shortened list. Killing index 1 before index 0 keeps
        // both indices valid.
        s.Member(1).health!.ApplyDamage(null, 1000);
        s.Member(0).health!.ApplyDamage(null, 1000);
        Assert.Empty(s.Squad.squadMembers);
        // Only the death that empties the squad pushes the state; the two earlier deaths must not
        // add one.
        Assert.Equal(1, s.Machine.Count<LoseState>());
        Assert.IsType<LoseState>(s.Machine.Last);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Added_members_join_the_ring_and_the_camera_group_once()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(1));
        Frames(f, 1);
        var recruit = f.World.Instantiate(nameof(RifleGunMember), s.Member(0).Transform.Position, Quaternion.Identity, s.Squad.Transform).GetComponent<SquadMember>()!;
        Frames(f, 1);
        s.Squad.AddMember(recruit);
        // Adding a present member again, or null, changes nothing. Otherwise list, ring and camera
        // group would count more than two.
        s.Squad.AddMember(recruit);
        s.Squad.AddMember(null);
        Assert.Equal(2, s.Squad.squadMembers.Count);
        Assert.Same(recruit.animations!.RunWithRifle, recruit.runForward);
        Assert.Equal(2, s.Formation.FormationPoints.Count);
        Assert.Equal(2, s.Group.MemberCount);
        var m = s.Group.GetMember(1);
        Assert.Same(recruit.Transform, m.Target);
        Assert.Equal(1f, m.Weight);
        Assert.Equal(5f, m.Radius);
        // Its death is heard.
        recruit.health!.ApplyDamage(null, 1000);
        Assert.Single(s.Squad.squadMembers);
    }

    [Fact]
    public void A_win_idles_the_squad_then_fades_a_dance_in()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(2));
        Frames(f, 1);
        s.Machine.Push(new WinState());
        var m = s.Member(0);
        var dance = m.animationPlayer!.GetCurrentClip();
        // The dance is one of several clips, so the test checks membership and then follows
        // whichever clip was picked.
        Assert.Contains(dance, m.animations!.DanceAnimations);
        Assert.True(m.animationPlayer.IsInTransition());
        // The dance is already the current clip but starts without weight; the two quarter-second
        // steps below bring it to 0.5 and then 1, a fade of half a second.
        Assert.Equal(0f, m.animationPlayer.GetWeight(dance!), 3);
        f.World.Step(1, 0.25f);
        Assert.Equal(0.5f, m.animationPlayer.GetWeight(dance!), 2);
        f.World.Step(1, 0.25f);
        Assert.Equal(1f, m.animationPlayer.GetWeight(dance!), 2);
        // Not running any more: the squad neither moves nor shoots.
        var p = m.Transform.Position;
        SquadScene.Hold(f.World, Key.D);
        f.World.Step(Frame);
        SquadScene.Hold(f.World, Key.D);
        f.World.Step(Frame);
        Assert.Equal(p, m.Transform.Position);
    }

    [Fact]
    public void A_second_punch_cancels_the_first_before_it_begins()
    {
        using var f = GameFixture.Create();
        var s = SquadScene.Build(f, Pistols(1));
        var m = s.Member(0);
        // Without a delay the punch shows in the next step, so a first punch is visibly under way
        // when the second is requested.
        m.PunchScaleWithDelay(0f);
        f.World.Step(1, 0.05f);
        Assert.NotEqual(Vector3.One, m.Transform.LocalScale);
        m.PunchScaleWithDelay(0.2f);
        // The second request restores the scale immediately. Otherwise the new punch would start
        // from a distorted size.
        Assert.Equal(Vector3.One, m.Transform.LocalScale);
        // Still inside the 0.2 second delay, so any change of scale here could come only from the
        // cancelled punch. The step after it brings the total to 0.25 and passes the delay.
        f.World.Step(1, 0.1f);
        Assert.Equal(Vector3.One, m.Transform.LocalScale);
        f.World.Step(1, 0.15f);
        Assert.NotEqual(Vector3.One, m.Transform.LocalScale);
    }

    [Fact]
    public void A_member_keeps_facing_a_point_ahead_and_turns_towards_one_behind_over_several_frames()
    {
        using var f = GameFixture.Create();
        var m = Soldier<PistolMember>(f, Vector3.Zero);
        m.targetVector = new Vector3(0, 0, 10);
        // Turn is called directly and the world is not stepped, so the rotation depends on the
        // passed 0.02 seconds alone.
        m.Turn(0.02f);
        Assert.Equal(Quaternion.Identity, m.Transform.Rotation);
        m.targetVector = new Vector3(10, 0, 0);
        m.Turn(0.02f);
        float first = MathUtil.Angle(m.Transform.Rotation, Quaternion.Identity);
        // The new point is 90 degrees to the side. One call covers only a part of that, and six
        // calls are still short of it.
        Assert.InRange(first, 5f, 20f);
        for (int i = 0; i < 5; i++) m.Turn(0.02f);
        float later = MathUtil.Angle(m.Transform.Rotation, Quaternion.Identity);
        Assert.True(later > first && later < 90f);
        for (int i = 0; i < 60; i++) m.Turn(0.02f);
        Assert.Equal(90f, MathUtil.Angle(m.Transform.Rotation, Quaternion.Identity), 0);
    }
}
