/*
 * Plays one level from start to win and checks what carries into the next. XPRain drops XP points
 * round the picker while the world steps, and collecting them raises the run's level until the
 * state machine reports a win. The test then asks the scene loader for a reload and checks the
 * following layout, the larger XP target and the analytics events. Scene objects are looked up
 * again through the facade after the reload, because the earlier references belong to the scene
 * that was left.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Persistence;

/// <summary>Drops an XP point from the content template near the picker every few tenths of a second, as dying enemies would.</summary>
public class XPRain : Component
{
    public float every = 0.15f;
    private float _next;
    private int _n;

    protected override void OnUpdate()
    {
        // Returning until the due time ties the rate to game time, and at most one point falls per
        // update however long the frame was.
        if (World.Time.Time < _next) return;
        _next = World.Time.Time + every;
        var picker = World.FindFirst<XPPicker>();
        if (picker == null) return;
        _n++;
        // Each drop turns 2.4 radians, about 137.5 degrees, so successive points land on different
        // sides of the picker, 2.5 units out, and not in one heap.
        float angle = _n * 2.4f;
        var at = picker.Transform.Position + new Vector3(MathF.Cos(angle) * 2.5f, 0.3f, MathF.Sin(angle) * 2.5f);
        var point = World.Instantiate(ContentRegistry.XPPointName, at, Quaternion.Identity);
        point.GetComponent<XPPoint>()!.Init(at, picker.Transform.Position);
    }
}

public class LevelFlowScenarioTests
{
    [Fact]
    public void Dropped_points_hop_land_are_pulled_in_level_the_run_up_four_times_win_and_the_next_level_follows()
    {
        using var f = GameFixture.Create();
        f.Core.nextLevelLoadDelay = 0.5f;
        var levelUps = new List<int>();
        f.World.Scenes.Add("Level_1", w =>
        {
            var ground = w.CreateEntity("Ground", new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            ContentRegistry.AddLevelFlow(w, 1);
            w.CreateEntity("Rain").AddComponent<XPRain>();
        });
        f.World.Scenes.LoadNow("Level_1");
        var switcher = f.World.FindFirst<LevelsSwitcher>()!;
        Assert.Equal(LevelLayouts.Names[0], switcher.CurrentLayout!.Name);
        var progress = CommonGameplayFacade._gameProgress!;
        progress.OnLevelUp += levelUps.Add;
        var machine = CommonGameplayFacade._stateMachine!;

        // 100 points of 10 XP win the first level.
        f.World.RunUntil(() => machine.WasWin, 60 * 60, "the level's win");
        Assert.Equal(new[] { 1, 2, 3, 4 }, levelUps);
        Assert.Equal(1, f.World.SaveStore.GetInt("PassedLevels"));
        Assert.Equal(4, f.World.Stats.Get("levelUps"));

        int loads = f.World.Scenes.LoadCount;
        CommonGameplayFacade._sceneLoader!.ReloadCurrentScene();
        f.World.RunUntil(() => f.World.Scenes.LoadCount > loads, 120, "the next level");
        Assert.Equal(LevelLayouts.Names[1], f.World.FindFirst<LevelsSwitcher>()!.CurrentLayout!.Name);
        // One passed level: the target grows by the authored XP multiplier.
        var data = CommonGameplayFacade._levelSO!;
        // Five steps costing base + i * step, for i from 0 to 4, sum to 5 * base + 10 * step, as 0
        // + 1 + 2 + 3 + 4 = 10.
        float firstTarget = 5 * data.baseXPToLevelUp + 10 * data.stepXPOnLevelUp;
        Assert.Equal(CommonGameplayFacade._gameData!.baseXPMultiplier * firstTarget, CommonGameplayFacade._gameProgress!.needToFinish, 1);
        f.World.Step(1);

        var names = f.World.Analytics.Events.Select(e => e.Name + ":" + e.Parameters["level_number"]).ToArray();
        Assert.Equal(new[] { "level_start:1", "level_finish:1", "level_start:2" }, names);
        Assert.Empty(f.Errors);
    }
}
