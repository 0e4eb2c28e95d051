/*
 * Checks the developer tools, the sample scenes and some kit components by running real worlds and
 * reading what they leave behind. Small tests build single components in a KitFixture, feed keys
 * or time, and look at the pushed states, the database or the entities. Scene tests use a
 * GameFixture, load a registered scene and step until a state or a reload appears. Input has to be
 * set between BeginFrame and the step that reads it, and the facade's static fields are read only
 * once a fixture exists.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Platform;
using Kestrow.UI;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Components;

public class CheatConsoleTests
{
    /// <summary>
    /// Press and release each get their own input frame and step, so the key is up again when this
    /// returns and a later call counts as a new press.
    /// </summary>
    private static void Press(KitFixture f, Key key)
    {
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(key, false);
        f.Step();
    }

    [Fact]
    public void Space_wins_the_level()
    {
        using var f = new KitFixture();
        f.World.CreateEntity("Cheats").AddComponent<CheatConsole>();
        f.Step();
        Press(f, Key.Space);
        Assert.Equal(new[] { "win" }, f.States);
    }

    [Fact]
    public void R_reloads_the_current_scene()
    {
        using var f = new KitFixture();
        // The scene is registered as a builder, so the reload can run it again and create a new
        // state machine and console.
        f.World.Scenes.Add("Cheat Test", w =>
        {
            w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;
            w.CreateEntity("Cheats").AddComponent<CheatConsole>();
        });
        f.World.Scenes.LoadNow("Cheat Test");
        f.Step();
        // Taken after the first load, so only the load caused by R can raise the count. The wait
        // below allows for a reload that does not finish within the key press.
        int loads = f.World.Scenes.LoadCount;
        Press(f, Key.R);
        f.World.RunUntil(() => f.World.Scenes.LoadCount > loads, 600, "the reload");
        Assert.Equal("Cheat Test", f.World.Scenes.ActiveName);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_developer_setters_write_money_and_passed_levels_and_lose_pushes_a_loss()
    {
        using var f = new KitFixture();
        var cheats = f.World.CreateEntity("Cheats").AddComponent<CheatConsole>();
        // The setters take no arguments and read these fields, so the fields must be filled before
        // the calls.
        cheats._money = 777f;
        cheats._levelsPassed = 4;
        cheats.SetMoney();
        cheats.LevelsPassed();
        cheats.PushLose();
        var db = CommonGameplayFacade._db!;
        Assert.Equal(777f, db.Money.Value);
        Assert.Equal(4, db.PassedLevels.Value);
        Assert.Equal(new[] { "lose" }, f.States);
    }

    [Fact]
    public void A_developer_run_gives_the_level_scene_its_cheats_and_console_button()
    {
        // The plain world is the control: the same scene, loaded without DeveloperRun.Enable, has
        // neither component.
        using var plain = GameFixture.Create();
        plain.World.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        Assert.Null(plain.World.FindFirst<CheatConsole>());
        Assert.Null(plain.World.FindFirst<ShowDebugConsoleOnClick>());

        using var dev = GameFixture.Create();
        DeveloperRun.Enable(dev.World);
        dev.World.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        Assert.NotNull(dev.World.FindFirst<CheatConsole>());
        Assert.NotNull(dev.World.FindFirst<ShowDebugConsoleOnClick>());
        Assert.True(GizmoList.Of(dev.World).Enabled);
    }
}

public class DebugConsoleTests
{
    [Fact]
    public void The_console_button_opens_the_overlay_which_holds_the_recent_log_lines()
    {
        using var f = new KitFixture();
        var canvas = Ui.CreateCanvas(f.World, "Canvas");
        var button = DeveloperRun.AddConsoleButton(canvas.Transform, new Vector2(110, 60), Vector2.Zero);
        // Logged while the overlay is still closed, so the test also shows that lines are kept
        // before anyone opens it.
        f.World.Log.Warning("a warning to read");
        var console = DebugConsole.Of(f.World);
        Assert.False(console.IsOpen);
        button.GetComponent<KButton>()!.Clicked.Invoke();
        Assert.True(console.IsOpen);
        var last = console[console.Count - 1];
        Assert.Equal((LogLevel.Warning, "a warning to read"), (last.Level, last.Message));
    }

    [Fact]
    public void A_full_console_lets_its_oldest_lines_go()
    {
        using var f = new KitFixture();
        var console = DebugConsole.Of(f.World);
        for (int i = 0; i < console.Capacity + 5; i++) f.World.Log.Info("line " + i);
        Assert.Equal(console.Capacity, console.Count);
        Assert.Equal("line 5", console[0].Message);
        Assert.Equal("line " + (console.Capacity + 4), console[console.Count - 1].Message);
        // Index 0 is the oldest line and Count - 1 the newest, so Count itself is the first index
        // out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => console[console.Count]);
    }

    [Fact]
    public void Gizmos_are_collected_from_the_scene_only_when_enabled()
    {
        using var f = new KitFixture();
        var blast = f.World.CreateEntity("Blast", new Vector3(1, 2, 3)).AddComponent<ExplosionForceApplier>();
        // The expected gizmo size of 3 is the midpoint of these two radii, (2 + 4) / 2.
        blast._radius = new Vector2(2f, 4f);
        var gizmos = GizmoList.Of(f.World);
        gizmos.Collect(f.World);
        Assert.Empty(gizmos.Items);
        gizmos.Enabled = true;
        gizmos.Collect(f.World);
        var g = Assert.Single(gizmos.Items);
        Assert.Equal((GizmoShape.Sphere, new Vector3(1, 2, 3), 3f), (g.Shape, g.Position, g.Size.X));
        Assert.Equal(1f, g.Color.R);
    }
}

public class WinTestAndSampleTests
{
    [Fact]
    public void The_win_test_wins_a_second_after_its_first_frame_and_the_subscriber_rises()
    {
        using var f = new KitFixture();
        f.World.CreateEntity("Push").AddComponent<Testing_PushWin>();
        var riser = f.World.CreateEntity("Riser", new Vector3(0, 1, 0)).AddComponent<Testing_SubToWinAndDie>();
        // The win must fall between 0.9 s and 1.1 s.
        f.Seconds(0.9f);
        Assert.Empty(f.States);
        f.Seconds(0.2f);
        Assert.Equal(new[] { "win" }, f.States);
        Assert.Contains("Testing_SubToWinAndDie: Riser", f.Game.Infos);
        f.Seconds(1.1f);
        // From its start at y = 1 the riser has gone up 5 units by 1.1 s after the win was seen.
        Assert.Equal(6f, riser.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_samples_scene_runs_its_scripts_through_a_win_to_the_spare_state_without_errors()
    {
        using var f = GameFixture.Create();
        f.World.Scenes.LoadNow(ContentRegistry.SamplesScene);
        // Both references are taken before the run, because by its end the cube is inactive and
        // the dust active.
        var cube = f.World.FindFirst<Cube>()!;
        var dust = cube._dust!;
        f.World.RunUntil(() => CommonGameplayFacade._stateMachine!.Was<CustomStateA>(), 600, "the samples' win and spare state");
        Assert.Equal(new[] { "RunningState", "WinState", "CustomStateA" }, f.World.Stats.Scenes[^1].States);
        Assert.Contains(Cube.LogLine, f.Infos);
        Assert.False(cube.Entity.ActiveSelf);
        Assert.True(dust.ActiveSelf);
        f.World.Step(90);
        Assert.True(f.World.FindFirst<Samples>()!.Waited);
        Assert.Equal(0, f.World.SaveStore.GetInt("PassedLevels", 0));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void P_plays_the_feedback_of_its_entity()
    {
        using var f = new KitFixture();
        var drum = f.World.CreateEntity("Drum");
        var feedback = drum.AddComponent<FeedbackPlayer>();
        drum.AddComponent<PlayFeedbackOnKey>();
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.P, true);
        f.Step();
        // A new frame without a release leaves P held, so one play after two steps shows that
        // holding the key does not trigger it again.
        f.World.Input.BeginFrame();
        f.Step();
        Assert.Equal(1, feedback.Plays);
    }
}

public class KitMendTests
{
    /// <summary>
    /// Builds an entity that moves for 0.5 s and is then destroyed. A null health leaves the Health
    /// component out; otherwise the value becomes its maximum. All fields are set before the batch
    /// closes, which happens before the caller receives the component.
    /// </summary>
    private static MovementAnimation DestroyingMove(KitFixture f, float? health)
    {
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Animated");
            if (health is float max) e.AddComponent<Health>()._maxPoints = max;
            var m = e.AddComponent<MovementAnimation>();
            m._endPoint = new Vector3(1, 0, 0);
            m.duration = 0.5f;
            m._destroyOnFinish = true;
            return m;
        }
    }

    [Fact]
    public void A_finished_animation_kills_a_target_with_health_through_it_once()
    {
        using var f = new KitFixture();
        var a = DestroyingMove(f, 10f);
        var health = a.GetComponent<Health>()!;
        int died = 0;
        health.Died += () => died++;
        // Restarting at once must not lead to two deaths. The 1.5 s wait is three times the
        // duration, long enough for a second finish to show in the count.
        a.Restart();
        f.Seconds(1.5f);
        Assert.Equal(1, died);
        Assert.True(a.Entity.IsDestroyed);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void A_finished_animation_destroys_a_target_without_health()
    {
        using var f = new KitFixture();
        var a = DestroyingMove(f, null);
        // Nothing here starts the animation, so it has to begin by itself; one second is twice its
        // duration.
        f.Seconds(1f);
        Assert.True(a.Entity.IsDestroyed);
    }

    /// <summary>
    /// The expected fill is z / 50 held between 0 and 1: 25 gives 0.5, 60 would give 1.2 and stops
    /// at 1, and -5 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(-5f, 0f)]
    public void The_finish_bar_fills_by_the_way_from_the_players_start_to_the_finish(float playerZ, float fill)
    {
        using var f = new KitFixture();
        f.Player.Transform.Position = Vector3.Zero;
        f.TriggerBox("Finish", new Vector3(0, 0, 50f)).AddComponent<Finish>();
        var canvas = Ui.CreateCanvas(f.World, "HUD");
        var image = Ui.CreateImage("Fill", canvas.Transform, new Vector2(100, 10));
        image.Type = ImageType.Filled;
        // No case expects 0.3, so a bar that is never updated fails every one of them.
        image.FillAmount = 0.3f;
        f.World.CreateEntity("Bar").AddComponent<PlayerToFinishFillBar>()._image = image;
        // This step lets the bar see the player at the origin, its starting point; moving the
        // player earlier would change the distance being measured.
        f.Step();
        // The sideways 3 must not count: a straight-line distance at z = 25 would be about 25.18
        // and miss 0.5 at three decimals.
        f.Player.Transform.Position = new Vector3(3f, 0, playerZ);
        f.Step();
        Assert.Equal(fill, image.FillAmount, 3);
    }
}

public class PlaygroundTests
{
    [Fact]
    public void The_built_in_player_walks_the_playground_collecting_to_the_finish_and_it_starts_again()
    {
        using var f = GameFixture.Create();
        f.World.Scenes.LoadNow(ContentRegistry.PlaygroundScene);
        var player = new AutoPlayer(f.World, seed: 3);
        var squad = f.World.FindFirst<SquadComponent>()!;
        int picks = 0;
        // Handlers are attached only to the members of this first squad, so pickups made by a
        // squad created in the reload are not counted here.
        foreach (var m in squad.squadMembers) m.GetComponent<CollectablesPicker>()!.Picked += _ => picks++;
        int loads = f.World.Scenes.LoadCount;
        // At 1/60 s a step, 3600 rounds are one minute of game time; the loop ends early once the
        // scene has loaded again.
        for (int i = 0; i < 60 * 60 && f.World.Scenes.LoadCount == loads; i++)
        {
            f.World.Input.BeginFrame();
            player.Feed();
            f.World.Step(1f / 60f);
        }
        Assert.True(f.World.Scenes.LoadCount > loads, "the playground did not start again within a minute");
        // Compared before the second walk, which can raise the counter without reaching the
        // handlers above.
        Assert.Equal(picks, f.World.Stats.Get(CollectablesPicker.PickupsCounter));
        // The fresh start is walked again: the stick held through the reload was let go and pressed anew.
        for (int i = 0; i < 300; i++)
        {
            f.World.Input.BeginFrame();
            player.Feed();
            f.World.Step(1f / 60f);
        }
        // The formation is looked up again because the reload replaced the scene; 300 steps give
        // it five seconds to pass z = 10.
        Assert.True(f.World.FindFirst<FormationComponent>()!.Transform.Position.Z > 10f);
        // Index 0 is the record of the first run, and only its first two states are compared.
        Assert.Equal(new[] { "RunningState", "WinState" }, f.World.Stats.Scenes[0].States.Take(2));
        Assert.True(picks >= 10, $"only {picks} pickups were collected on the way");
        Assert.True(f.World.Preferences.GetInt("Money", 0) >= 10);
        // A showcase win passes no level of the game.
        Assert.Equal(0, f.World.SaveStore.GetInt("PassedLevels", 0));
        Assert.Empty(f.Errors);
    }
}
