/*
 * Tests the experience loop from a dropped point to a level-up or a win. A sensor on the picker's
 * entity lists points on the XP layer; in physics steps XPPicker pulls or collects them and calls
 * OnPickUp with their xp, and GameProgress adds that to its totals, raises OnLevelUp and brings on
 * WinState. XPFixture wires these parts into one world and records the outcomes in Events.
 * GameProgressTests calls OnPickUp directly and needs no points, while XPPickupTests places real
 * points and steps the physics.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.UI;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Enemies;

/// <summary>A world with a state machine, an audio manager with recorded plays, a picker and a progress tracker.</summary>
internal sealed class XPFixture : IDisposable
{
    public readonly GameFixture Game;
    public World World => Game.World;
    public readonly XPPicker Picker;
    public readonly GameProgress Progress;
    /// <summary>
    /// Wins and level-ups go into one list, so a test can assert their order relative to each other
    /// as well as their number.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly int XPLayer;

    /// <summary>
    /// The saved level count and the gameplay values are written before any component is added, so
    /// the thresholds already reflect them when the constructor returns.
    /// </summary>
    public XPFixture(int passedLevels = 0, float xpBase = 1.1f, float sensorRadius = 4f)
    {
        Game = GameFixture.Create();
        World.SaveStore.SetInt("PassedLevels", passedLevels);
        var gameplay = CommonGameplayFacade._gameData!;
        gameplay.baseXPMultiplier = xpBase;
        gameplay.pickUpClip = AudioFakes.Clip("pickup");
        gameplay.spawnClip = AudioFakes.Clip("levelup");
        // Half a second lies between the 10 fixed steps after which a test expects a point still
        // dormant and the 40 after which it must be active.
        gameplay.timeBeforeXPActivate = 0.5f;
        XPLayer = World.Physics.Layers.NameToLayer(gameplay.XPLayer!);
        // The batch holds back creation until the fields are set. Without it the tracker would
        // come up before its levels are assigned, and a tracker without level data reports an
        // error.
        using (World.Batch())
        {
            World.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>();
            var audio = World.CreateEntity("Audio");
            audio.AddComponent<AudioSource>().PlayOnAwake = false;
            audio.AddComponent<AudioManager>();
            var pickerEntity = World.CreateEntity("XPPicker");
            pickerEntity.AddComponent<SphereCollider>().Radius = sensorRadius;
            var sensor = pickerEntity.AddComponent<SexyOverlap>();
            // The sensor takes a bit mask, not a layer index, hence the shift.
            sensor._layer = 1 << XPLayer;
            sensor._framesSkipBetween = 1;
            Picker = pickerEntity.AddComponent<XPPicker>();
            Progress = World.CreateEntity("GameProgress").AddComponent<GameProgress>();
            Progress.levels = new[] { new LevelSO() };
        }
        // Subscribed after the batch, because only then can the state machine be reached through
        // the facade.
        CommonGameplayFacade._stateMachine!.On<WinState>(() => Events.Add("win"));
        Progress.OnLevelUp += l => Events.Add("levelup:" + l);
    }

    /// <summary>A collectable point (already on the XP layer, no gravity) at <paramref name="at"/>.</summary>
    public XPPoint Point(Vector3 at, float xp = 10f, bool body = true, bool onXPLayer = true)
    {
        // Layer, body and collider are set in one batch, so the point enters the world complete.
        // With onXPLayer false it stays on its default layer, as a freshly dropped point does.
        using (World.Batch())
        {
            var e = World.CreateEntity("Point", at);
            if (onXPLayer) e.Layer = XPLayer;
            var point = e.AddComponent<XPPoint>();
            point.xp = xp;
            if (body) e.AddComponent<Rigidbody>().UseGravity = false;
            e.AddComponent<SphereCollider>().Radius = 0.1f;
            return point;
        }
    }

    /// <summary>A fresh sensor query, then one frame of exactly one physics step.</summary>
    public void PhysicsStep()
    {
        // The picker works from the sensor's last result, so without this query a point placed or
        // moved since then could be missed or handled from a stale list.
        Picker.overlap!.Cast();
        World.Step(World.Time.FixedDeltaTime);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Feeds xp straight into OnPickUp, which can be invoked from outside the picker because it is a
/// plain delegate and not an event. Unless a test sets other values, the five thresholds are 100,
/// 150, 200, 250 and 300, and the win needs 1000.
/// </summary>
public class GameProgressTests
{
    /// <summary>
    /// The win target is the sum of the five thresholds: 100 + 150 + 200 + 250 + 300 = 1000. With
    /// no passed levels the multiplier is 1 and no boost is logged.
    /// </summary>
    [Fact]
    public void Thresholds_at_no_passed_levels_are_the_asset_values_and_their_sum_wins()
    {
        using var f = new XPFixture(0);
        Assert.Equal(new[] { 100f, 150f, 200f, 250f, 300f }, Enumerable.Range(0, 5).Select(k => f.Progress.xpToLevelUps[k]));
        Assert.Equal(1000f, f.Progress.needToFinish);
        Assert.DoesNotContain(f.Game.Infos, l => l.StartsWith("Boost", StringComparison.Ordinal));
    }

    /// <summary>
    /// The multiplier is the base to the power of the passed levels, times boosts from the fourth
    /// passed level on. Three levels give 1.1^3 = 1.331; four give 1.1^4 = 1.4641 times 1.5 =
    /// 2.19615; five give 1.61051 times 1.8 = 2.898918. With base 1 the power stays 1, so 3.16
    /// comes from the boosts alone, and the line for level 6 repeats for each passed level beyond
    /// the fifth.
    /// </summary>
    [Theory]
    [InlineData(3, 1.1f, 1.331f, new string[0])]
    [InlineData(4, 1.1f, 2.19615f, new[] { "Boost level 5: " })]
    [InlineData(5, 1.1f, 2.898918f, new[] { "Boost level 5: ", "Boost level 6: " })]
    [InlineData(8, 1f, 3.16f, new[] { "Boost level 5: ", "Boost level 6: ", "Boost level 6: ", "Boost level 6: " })]
    public void The_xp_multiplier_grows_with_the_passed_levels_and_its_boosts_are_logged(int passed, float xpBase, float m, string[] boosts)
    {
        using var f = new XPFixture(passed, xpBase);
        Assert.Equal(100f * m, f.Progress.xpToLevelUps[0], 2);
        Assert.Equal(300f * m, f.Progress.xpToLevelUps[4], 2);
        Assert.Equal(1000f * m, f.Progress.needToFinish, 1);
        var logged = f.Game.Infos.Where(l => l.StartsWith("Boost", StringComparison.Ordinal)).ToArray();
        // The label "Boost level 5: " is exactly 15 characters long, so the cut separates it from
        // the number that follows. This holds while the level in the label has one digit.
        Assert.Equal(boosts, logged.Select(l => l[..15]));
        // Each line carries the multiplier reached so far, so the last one must equal the final
        // value.
        if (boosts.Length > 0) Assert.Equal(m, float.Parse(logged[^1][15..], System.Globalization.CultureInfo.InvariantCulture), 3);
    }

    /// <summary>
    /// The scene has no picker on purpose: the tracker reports that as an error, yet still
    /// registers itself and its level data.
    /// </summary>
    [Fact]
    public void The_tracker_registers_itself_and_the_level_data_with_the_facade()
    {
        using var game = GameFixture.Create();
        Assert.Null(CommonGameplayFacade._levelSO);
        var data = new LevelSO();
        GameProgress progress;
        using (game.World.Batch())
        {
            progress = game.Add<GameProgress>("GameProgress");
            progress.levels = new[] { data };
        }
        Assert.Same(data, CommonGameplayFacade._levelSO);
        Assert.Same(progress, CommonGameplayFacade._gameProgress);
        Assert.Contains(game.Errors, e => e.Contains("no XPPicker", StringComparison.Ordinal));
    }

    /// <summary>
    /// The levels are never assigned here, and the message must name the entity so the faulty
    /// object can be found in a scene.
    /// </summary>
    [Fact]
    public void A_tracker_without_level_data_fails_with_a_clear_error()
    {
        using var game = GameFixture.Create();
        game.Add<GameProgress>("Broken");
        Assert.Contains(game.Errors, e => e.Contains("GameProgress on 'Broken' has no level data", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fields are preset just below both limits: 990 + 20 passes 1000 and 90 + 20 passes 100.
    /// One call therefore triggers both outcomes, and the win must be recorded first.
    /// </summary>
    [Fact]
    public void A_pickup_that_crosses_both_thresholds_wins_first_then_levels_up()
    {
        using var f = new XPFixture();
        f.Progress.totalXP = 990f;
        f.Progress.XPforLevelUp = 90f;
        f.Picker.OnPickUp!(20f);
        Assert.Equal(new[] { "win", "levelup:1" }, f.Events);
    }

    /// <summary>
    /// 90 + 30 = 120 passes the first threshold of 100, and the counter restarts at 0, not at 20.
    /// The next 149 shows it: with 20 carried over, it would already pass 150. The total keeps
    /// everything: 90 + 30 + 149 + 1 = 270.
    /// </summary>
    [Fact]
    public void The_excess_over_a_threshold_is_lost()
    {
        using var f = new XPFixture();
        f.Picker.OnPickUp!(90f);
        Assert.Equal(0, f.Progress.level);
        f.Picker.OnPickUp!(30f);
        Assert.Equal(1, f.Progress.level);
        Assert.Equal(0f, f.Progress.XPforLevelUp);
        f.Picker.OnPickUp!(149f);
        Assert.Equal(1, f.Progress.level);
        f.Picker.OnPickUp!(1f);
        Assert.Equal(2, f.Progress.level);
        Assert.Equal(270f, f.Progress.totalXP);
        Assert.Equal(new[] { "levelup:1", "levelup:2" }, f.Events);
        Assert.Equal(2, f.World.Stats.Get("levelUps"));
        // The fixture gives the name "levelup" to the spawn clip, so this shows which clip the
        // tracker plays and that it plays once per level-up.
        Assert.Equal(new[] { "levelup@0.4", "levelup@0.4" }, AudioFakes.Played(f.World));
    }

    /// <summary>
    /// Four pickups that hit their thresholds exactly add up to 700. The next 100 raises the total
    /// to 800 of 1000, hence 0.8 on the finish bar, but no longer counts towards a level although a
    /// fifth threshold exists.
    /// </summary>
    [Fact]
    public void After_four_level_ups_the_level_bar_stays_empty_while_the_finish_bar_fills()
    {
        using var f = new XPFixture();
        var levelBar = f.Game.Add<LevelXPBar>("LevelBar");
        levelBar._image = Ui.CreateImage("Fill", Ui.CreateCanvas(f.World).Transform, new Vector2(100, 10));
        var finishBar = f.Game.Add<PlayerTimeFinishBar>("FinishBar");
        finishBar._image = Ui.CreateImage("Fill", levelBar._image.Transform.Parent!, new Vector2(100, 10));
        foreach (var xp in new[] { 100f, 150f, 200f, 250f }) f.Picker.OnPickUp!(xp);
        Assert.Equal(4, f.Progress.level);
        f.Picker.OnPickUp!(100f);
        // The bars take their fill from the tracker during a frame, so one must run before they
        // are read.
        f.World.Step(1);
        Assert.Equal(0f, levelBar._image.FillAmount);
        Assert.Equal(0f, f.Progress.XPforLevelUp);
        Assert.Equal(0.8f, finishBar._image.FillAmount, 4);
        Assert.Equal(4, f.Events.Count);
    }

    /// <summary>
    /// The same 25 points are measured against two targets: 25 / 100 for the next level and 25 /
    /// 1000 for the finish.
    /// </summary>
    [Fact]
    public void The_level_bar_shows_the_way_to_the_next_level_up()
    {
        using var f = new XPFixture();
        f.Picker.OnPickUp!(25f);
        Assert.Equal(0.25f, f.Progress.GetValueForLevelUP());
        Assert.Equal(0.025f, f.Progress.GetValueForFinish());
    }

    /// <summary>
    /// Wins are counted by filter because the large pickup also records a level-up. The empty error
    /// list shows that the later pickups do not push a second WinState for the machine to refuse.
    /// </summary>
    [Fact]
    public void Pickups_after_the_win_still_count_but_win_no_more_and_log_nothing()
    {
        using var f = new XPFixture();
        f.Picker.OnPickUp!(1000f);
        f.Picker.OnPickUp!(10f);
        f.Picker.OnPickUp!(10f);
        Assert.Equal(1020f, f.Progress.totalXP);
        Assert.Equal(1, f.Events.Count(e => e == "win"));
        Assert.Empty(f.Game.Errors);
    }

    /// <summary>
    /// The tracker asks for the win only once, even when the machine refuses it; a second request
    /// would add a second error.
    /// </summary>
    [Fact]
    public void Reaching_the_target_after_a_loss_is_refused_once_by_the_state_machine()
    {
        using var f = new XPFixture();
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        f.Picker.OnPickUp!(1000f);
        f.Picker.OnPickUp!(10f);
        Assert.Equal(new[] { "WinState can't go after LoseState" }, f.Game.Errors);
    }
}

/// <summary>
/// Runs the picker through real physics steps. Distances count from the picker at the origin:
/// points within half a unit are collected, while those at 1.5 units or more are moved.
/// </summary>
public class XPPickupTests
{
    /// <summary>
    /// Only the near point gets Init, which starts its activation delay; the far one stays on its
    /// spawn layer and must not move at all.
    /// </summary>
    [Fact]
    public void A_point_still_on_its_spawn_layer_is_neither_pulled_nor_collected_until_it_activates()
    {
        using var f = new XPFixture();
        var point = f.Point(new Vector3(0.5f, 0, 0), onXPLayer: false);
        var far = f.Point(new Vector3(2f, 0, 0), onXPLayer: false);
        float collected = 0;
        f.Picker.OnPickUp += xp => collected += xp;
        point.Init(Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 10; i++) f.PhysicsStep();
        Assert.Equal(0f, collected);
        Assert.Equal(2f, far.Transform.Position.X, 5);

        // Thirty more steps make 40 in all, past the delay. Nothing calls Cast here, so the
        // sensor's own queries must find the point after its layer changes.
        f.World.Step(30, f.World.Time.FixedDeltaTime);
        Assert.Equal(f.XPLayer, point.Entity.Layer);
        Assert.Equal(10f, collected);
        Assert.True(point.IsDestroyed);
    }

    /// <summary>
    /// Both points are in reach from the start, yet the second has to wait for the next step. The
    /// values are sorted before comparing, so the test does not depend on which comes first; the
    /// third step shows that nothing is counted twice.
    /// </summary>
    [Fact]
    public void At_most_one_point_is_collected_per_physics_step_in_the_sensors_order()
    {
        using var f = new XPFixture();
        var first = f.Point(new Vector3(0.3f, 0, 0), 10f);
        var second = f.Point(new Vector3(-0.3f, 0, 0), 5f);
        var got = new List<float>();
        f.Picker.OnPickUp += got.Add;
        f.PhysicsStep();
        Assert.Single(got);
        f.PhysicsStep();
        Assert.Equal(2, got.Count);
        Assert.Equal(new[] { 10f, 5f }.OrderBy(x => x), got.OrderBy(x => x));
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        f.PhysicsStep();
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void A_picked_point_is_not_collected_again_before_it_is_gone()
    {
        using var f = new XPFixture();
        f.Point(new Vector3(0.3f, 0, 0));
        int picks = 0;
        f.Picker.OnPickUp += _ => picks++;
        // A slow frame runs several physics steps on one query, before the destruction at its end.
        f.Picker.overlap!.Cast();
        // Four fixed steps fit into this frame, so the picker meets the same sensor entry up to
        // four times.
        f.World.Step(f.World.Time.FixedDeltaTime * 4);
        Assert.Equal(1, picks);
    }

    /// <summary>
    /// The speed is 5 less the distance: 3 gives 2, 1.5 gives 3.5, and 5.5 gives -0.5, which moves
    /// the point outwards. The sensor radius is raised to 6 because the default of 4 would not
    /// reach the point at 5.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]     // pulled 2 units a second
    [InlineData(1.5f, 3.5f)] // nearer is faster
    [InlineData(5.5f, -0.5f)] // beyond the attraction it drifts away
    public void Points_out_of_reach_are_pulled_by_the_force_less_their_distance(float distance, float speed)
    {
        using var f = new XPFixture(sensorRadius: 6f);
        var point = f.Point(new Vector3(distance, 0, 0));
        f.PhysicsStep();
        float dt = f.World.Time.FixedDeltaTime;
        Assert.Equal(distance - speed * dt, point.Transform.Position.X, 4);
        Assert.True(point.Entity.GetComponent<Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// The picker stops at the first entry without a Rigidbody, so a point listed after it is not
    /// pulled in that step although it has a body.
    /// </summary>
    [Fact]
    public void A_point_without_a_body_ends_the_pull_for_that_step()
    {
        using var f = new XPFixture();
        var bodiless = f.Point(new Vector3(2f, 0, 0), body: false);
        var behind = f.Point(new Vector3(0, 0, 2.5f));
        f.PhysicsStep();
        // Guards the premise: if the bodiless point were not first in the list, the unmoved second
        // point would prove nothing.
        Assert.Same(bodiless.Entity, f.Picker.overlap!.AllTouched[0].Entity);
        Assert.Equal(2.5f, behind.Transform.Position.Z);
        Assert.Equal(2f, bodiless.Transform.Position.X);
    }

    [Fact]
    public void Collecting_plays_the_pickup_sound_and_shows_the_effect_for_two_seconds()
    {
        using var f = new XPFixture();
        f.Picker.pickUpVFX = ContentRegistry.XPPickUpVFXName;
        f.Point(new Vector3(0.4f, 0.2f, 0));
        f.PhysicsStep();
        Assert.Equal(new[] { "pickup@0.2" }, AudioFakes.Played(f.World));
        var vfx = f.World.FindEntity(ContentRegistry.XPPickUpVFXName)!;
        Assert.Equal(new Vector3(0.4f, 0.2f, 0), vfx.Transform.Position);
        // 100 frames of 0.019 s make 1.9 s, just short of the two seconds; ten more make 2.09 s,
        // just past them.
        f.World.Step(100, 0.019f);
        Assert.True(vfx.ActiveInHierarchy);
        f.World.Step(10, 0.019f);
        Assert.False(vfx.ActiveInHierarchy);
    }

    /// <summary>
    /// The hop goes against the sign of the squad's X offset, and a squad straight ahead counts as
    /// being to the right, so the point hops left.
    /// </summary>
    [Theory]
    [InlineData(5f, -1f)]  // the squad to the right: the point hops left
    [InlineData(-5f, 1f)]
    [InlineData(0f, -1f)]
    public void A_dropped_point_hops_up_and_away_from_the_squad(float squadX, float side)
    {
        using var f = new XPFixture();
        var gameplay = CommonGameplayFacade._gameData!;
        gameplay.pickUpFlyForce = 4f;
        var e = f.World.Instantiate(ContentRegistry.XPPointName, Vector3.Zero, Quaternion.Identity);
        var point = e.GetComponent<XPPoint>()!;
        var body = e.GetComponent<Rigidbody>()!;
        point.Init(Vector3.Zero, new Vector3(squadX, 0, 3));
        f.PhysicsStep();
        // A force acting for one fixed step changes the speed by force times step over mass, which
        // is the upper limit before drag.
        float expected = 4f * f.World.Time.FixedDeltaTime / body.Mass;
        // Up and to the side alike, less a little drag.
        Assert.Equal(side, MathF.Sign(body.Velocity.X));
        Assert.InRange(MathF.Abs(body.Velocity.X), 0.9f * expected, expected);
        Assert.True(body.Velocity.Y > 0.8f * expected);
        Assert.Equal(0, e.Layer);
    }

    /// <summary>
    /// Covers the whole drop path: the layer change is scheduled as a delayed call, not made at
    /// once.
    /// </summary>
    [Fact]
    public void A_point_an_enemy_drops_is_initialised_and_becomes_collectable()
    {
        using var f = new XPFixture();
        var e = XPDrop.Drop(f.World, ContentRegistry.XPPointName, new Vector3(0.5f, 0, 0), new Vector3(3, 0, 0))!;
        Assert.Equal(0, e.Layer);
        Assert.True(e.GetComponent<XPPoint>()!.IsInvoking(XPPoint.ChangeLayerCallName));
        f.World.Step(40, f.World.Time.FixedDeltaTime);
        // The point lands within reach, so it may already be collected and destroyed; either
        // outcome proves that it became active.
        Assert.True(e.IsDestroyed || e.Layer == f.XPLayer);
    }

    /// <summary>
    /// The query runs while the point is on the XP layer, then the layer changes, so the sensor's
    /// list is out of date. PhysicsStep would query again and hide the case. The picker has to
    /// check the layer itself when it handles an entry.
    /// </summary>
    [Fact]
    public void A_point_back_on_its_spawn_layer_since_the_last_query_is_skipped()
    {
        using var f = new XPFixture();
        var point = f.Point(new Vector3(0.3f, 0, 0));
        f.Picker.overlap!.Cast();
        point.Entity.Layer = 0;
        int picks = 0;
        f.Picker.OnPickUp += _ => picks++;
        f.World.Step(f.World.Time.FixedDeltaTime);
        Assert.Equal(0, picks);
        Assert.False(point.IsDestroyed);
    }

    [Fact]
    public void A_pooled_point_goes_back_to_its_pool_and_starts_afresh_when_dropped_again()
    {
        using var f = new XPFixture();
        var hub = f.Game.Add<PoolHub>("Pools");
        // With a size of one, the second spawn has to hand out the same entity, and the long
        // lifetime keeps the pool from taking it back before it is collected.
        var type = new PoolType { poolName = "XP", template = ContentRegistry.XPPointName, size = 1, lifetime = 600 };
        var e = hub.Spawn(type, new Vector3(0.2f, 0, 0));
        var point = e.GetComponent<XPPoint>()!;
        e.GetComponent<Rigidbody>()!.UseGravity = false;
        point.Init(new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0));
        CommonGameplayFacade._gameData!.pickUpFlyForce = 0f;
        f.World.Step(40, f.World.Time.FixedDeltaTime);
        // A pooled point is switched off when collected, not destroyed, so the pool can hand it
        // out again.
        Assert.False(e.ActiveSelf);
        Assert.False(e.IsDestroyed);

        var again = hub.Spawn(type, new Vector3(3f, 0, 0));
        Assert.Same(e, again);
        // Reuse must clear the picked-up mark and restore the spawn layer; otherwise the point
        // could never be collected again or would skip its activation delay.
        point.Init(again.Transform.Position, Vector3.Zero);
        Assert.False(point.IsPickedUp);
        Assert.Equal(0, again.Layer);
    }
}
