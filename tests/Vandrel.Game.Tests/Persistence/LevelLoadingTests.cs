/*
 * Checks how a level scene picks its layout, how scenes are left and reloaded, what a win pays,
 * and how the finish screen's continue buttons lead to a reload. Most tests drive a
 * LevelFlowFixture: they set save keys and the Configure or Extra callbacks first, call LoadLevel,
 * then push a result and reload, and read the layout, the stored index, the load count or the
 * logged errors. Objects reached through the facade or the fixture's Machine change with each
 * scene load, so a test that compares across a reload keeps its own reference from before it.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Platform;
using Kestrow.UI;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Persistence;

/// <summary>A claim button stand-in for the continue action.</summary>
public class ClaimStub : Component, IRewardClaim
{
    /// <summary>
    /// Settable from a test, so a window can count as claimed or unclaimed without running a real
    /// reward claim.
    /// </summary>
    public bool Claimed;
    public bool IsClaimed => Claimed;
}

/// <summary>
/// Covers the choice of layout from three save keys: PassedLevels, LastShuffledIndexLevels for the
/// layout index last chosen, and IsLastLevelWinLevels for whether that layout was won. A win moves
/// the choice on, and anything else replays the stored index.
/// </summary>
public class LevelLayoutTests
{
    [Fact]
    public void A_fresh_install_lays_out_the_layouts_in_order_one_per_win()
    {
        using var f = new LevelFlowFixture(3);
        f.LoadLevel();
        var seen = new List<int> { f.Layout };
        f.FinishAndReload(win: true);
        seen.Add(f.Layout);
        f.FinishAndReload(win: true);
        seen.Add(f.Layout);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        // Looking for the entities as well as the index shows that the new layout was really built
        // and that the former one went with its scene.
        Assert.NotNull(f.World.FindEntity("Layout_2"));
        Assert.Null(f.World.FindEntity("Layout_1"));
        Assert.Equal(2, f.StoredIndex);
    }

    [Theory]
    [InlineData(3, 2, 2)] // 1 + (3 mod 2)
    [InlineData(4, 2, 1)]
    [InlineData(5, 2, 2)]
    [InlineData(3, 1, 0)] // 0 + (3 mod 3)
    [InlineData(7, 1, 1)]
    [InlineData(9, 3, 2)] // a single repeatable layout
    public void In_order_mode_repeats_cycle_from_the_first_repeat_layout(int passedLevels, int minRepeatLevel, int expected)
    {
        // The first repeat level is one-based, so cycling starts at index minRepeatLevel - 1 and
        // runs over the layouts left from there. For 4 passed levels and a first repeat level of 2
        // among 3 layouts, the start is 1, two layouts remain, and 1 + (4 mod 2) gives 1.
        using var f = new LevelFlowFixture(3);
        f.World.SaveStore.SetInt("PassedLevels", passedLevels);
        f.Configure = s => { s._isRandomOnLoop = false; s._minRepeatLevel = minRepeatLevel; };
        f.LoadLevel();
        Assert.Equal(expected, f.Layout);
        Assert.Equal(expected, f.StoredIndex);
    }

    [Fact]
    public void In_random_mode_the_layout_just_played_never_comes_again_at_once()
    {
        using var f = new LevelFlowFixture(4);
        // A first repeat level of 2 leaves indices 1 to 3 open to the draw, and 4 passed levels
        // put the save past the first run through the 4 layouts.
        f.Configure = s => s._minRepeatLevel = 2;
        f.World.SaveStore.SetInt("PassedLevels", 4);
        f.LoadLevel();
        var counts = new int[4];
        int previous = f.Layout;
        for (int i = 0; i < 60; i++)
        {
            f.FinishAndReload(win: true);
            int now = f.Layout;
            // Comparing with the draw just before is the rule under test; the counts further down
            // only show that the draw reaches each of the three open layouts within 60 rounds and
            // never index 0.
            Assert.NotEqual(previous, now);
            Assert.InRange(now, 1, 3);
            counts[now]++;
            previous = now;
        }
        Assert.Equal(0, counts[0]);
        Assert.All(new[] { counts[1], counts[2], counts[3] }, c => Assert.True(c > 0));
    }

    [Theory]
    [InlineData(3, 3)] // only the last layout may repeat
    [InlineData(1, 1)] // a one-layout game
    public void A_single_repeatable_layout_that_was_played_last_is_replayed_not_left_out(int layouts, int minRepeatLevel)
    {
        using var f = new LevelFlowFixture(layouts);
        f.Configure = s => s._minRepeatLevel = minRepeatLevel;
        // As many passed levels as layouts means the repeat phase has begun, and the stored index
        // names the only layout that may repeat. Excluding the last one played would leave nothing
        // to draw from, so it has to come back.
        f.World.SaveStore.SetInt("PassedLevels", layouts);
        f.World.SaveStore.SetInt("LastShuffledIndexLevels", layouts - 1);
        f.LoadLevel();
        Assert.Equal(layouts - 1, f.Layout);
        f.FinishAndReload(win: true);
        Assert.Equal(layouts - 1, f.Layout);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void A_loss_or_a_quit_replays_the_same_layout_with_the_stored_index_unchanged()
    {
        using var f = new LevelFlowFixture(3);
        f.LoadLevel();
        f.FinishAndReload(win: true);
        Assert.Equal(1, f.Layout);
        // The win before moved the index from 0 to 1. Starting the loss from 1 tells a replay
        // apart from a fall back to the first layout.
        f.FinishAndReload(win: false);
        Assert.Equal(1, f.Layout);
        Assert.Equal(1, f.StoredIndex);
        // Leaving without a result (the scene is simply loaded again) replays it too.
        f.LoadLevel();
        Assert.Equal(1, f.Layout);
        // The default of true makes a missing key fail here, so only a stored false passes.
        Assert.False(f.World.SaveStore.GetBool("IsLastLevelWinLevels", true));
    }

    [Fact]
    public void The_choice_survives_a_relaunch()
    {
        using var first = GameFixture.WithSaveFolder();
        // Not disposed: it would delete the save folder the next launch reads.
        var f = new LevelFlowFixture(3, first);
        f.LoadLevel();
        f.FinishAndReload(win: true);
        // The loss is pushed without a reload, so the saved state at relaunch is index 1, not won.
        // The next launch must then replay layout 1 and not move on to layout 2.
        f.Machine.Push(new LoseState());
        using var second = first.Relaunch();
        using var g = new LevelFlowFixture(3, second);
        g.LoadLevel();
        Assert.Equal(1, g.Layout);
    }

    [Fact]
    public void A_stored_index_outside_the_list_warns_and_lays_out_the_layout_of_the_passed_levels()
    {
        using var f = new LevelFlowFixture(3);
        f.World.SaveStore.SetInt("PassedLevels", 1);
        f.World.SaveStore.SetInt("LastShuffledIndexLevels", 7);
        // A stored loss asks for a replay of index 7, which 3 layouts can't supply. The choice
        // falls back to the passed levels, here 1, and index 1 replaces the bad value in the save.
        f.World.SaveStore.SetBool("IsLastLevelWinLevels", false);
        f.LoadLevel();
        Assert.Equal(1, f.Layout);
        Assert.Empty(f.Game.Errors);
        Assert.Contains(f.Game.Logs.Lines(LogLevel.Warning), e => e.Contains("saved layout index 7 is outside the 3 layouts", StringComparison.Ordinal));
        Assert.Equal(1, f.StoredIndex);
    }

    [Fact]
    public void A_layout_that_fails_to_build_is_replaced_by_a_random_one_and_the_stored_index_stays()
    {
        using var f = new LevelFlowFixture(3);
        // Replaces the first layout's template before the scene loads, so a fresh save, which
        // starts with index 0, hits the failing builder.
        f.World.Templates.Set("Layout_0", _ => throw new InvalidOperationException("broken layout"));
        f.LoadLevel();
        Assert.Contains(f.Game.Errors, e => e.Contains("('Layout_0') could not be instantiated: broken layout", StringComparison.Ordinal));
        // The fallback layout is not written to the save: the stored index still names the layout
        // that was chosen, not the one shown in its place.
        Assert.Equal(0, f.StoredIndex);
        // The fallback may pick the broken one again; then a second error says so and nothing is laid out.
        Assert.True(f.Layout is 1 or 2 || f.Game.Errors.Count() == 2);
    }

    [Fact]
    public void The_debug_level_forces_its_layout_and_leaves_the_saved_choice_alone()
    {
        using var f = new LevelFlowFixture(3);
        // The debug level counts from 1, so 3 forces the layout at index 2.
        f.Configure = s => s._debugCurrentLevel = 3;
        f.LoadLevel();
        Assert.Equal(2, f.Layout);
        // A win normally updates the saved choice. Pushing one here shows that a forced level
        // leaves both keys unwritten on that path too, not only while loading.
        f.Machine.Push(new WinState());
        Assert.False(f.World.SaveStore.HasKey("LastShuffledIndexLevels"));
        Assert.False(f.World.SaveStore.HasKey("IsLastLevelWinLevels"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_first_repeat_level_outside_the_list_is_reported_and_kept_inside(int minRepeatLevel)
    {
        using var f = new LevelFlowFixture(3);
        f.Configure = s => { s._isRandomOnLoop = false; s._minRepeatLevel = minRepeatLevel; };
        // Four passed levels exceed the 3 layouts, so the choice has to use the first repeat
        // level. The two cases lie on either side of the allowed range of 1 to 3.
        f.World.SaveStore.SetInt("PassedLevels", 4);
        f.LoadLevel();
        Assert.InRange(f.Layout, 0, 2);
        Assert.Contains(f.Game.Errors, e => e.Contains($"_minRepeatLevel {minRepeatLevel} is outside the 3 level layouts", StringComparison.Ordinal));
    }

    [Fact]
    public void No_layouts_lays_out_nothing_and_touches_no_key()
    {
        using var f = new LevelFlowFixture(0);
        f.LoadLevel();
        // An index of -1 stands for no layout laid out.
        Assert.Equal(-1, f.Layout);
        Assert.False(f.World.SaveStore.HasKey("LastShuffledIndexLevels"));
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_level_scene_records_its_number_in_the_database()
    {
        using var f = new LevelFlowFixture(3) { SceneNumber = 4 };
        f.LoadLevel();
        // The number is recorded as the database goes through its first frame, so loading alone is
        // not enough and one step is needed.
        f.World.Step(1);
        Assert.Equal(4, f.Db.LastSceneNumber.Value);
    }
}

/// <summary>
/// Covers the two ways a reload runs. With a level present, a SceneLoading state is pushed and the
/// load waits for nextLevelLoadDelay; without one, the load comes at the end of the frame. It also
/// covers the range check on level numbers.
/// </summary>
public class SceneLoaderTests
{
    [Fact]
    public void A_level_scene_pushes_scene_loading_waits_the_delay_in_game_time_and_ignores_a_second_request()
    {
        using var f = new LevelFlowFixture(3);
        f.Game.Core.nextLevelLoadDelay = 0.5f;
        f.LoadLevel();
        f.World.Step(1, 0.1f);
        int loads = f.World.Scenes.LoadCount;
        // Kept from before the reload, since f.Machine gives the new scene's machine afterwards;
        // the last assertion relies on the two being different objects.
        var machine = f.Machine;
        var loader = CommonGameplayFacade._sceneLoader!;
        loader.ReloadCurrentScene();
        Assert.IsType<SceneLoading>(machine.Last);
        float start = f.World.Time.Time;

        // Four steps of 0.1 make 0.4 seconds, still short of the 0.5 second delay, so the second
        // request arrives while the first is waiting. It must neither push another state nor add a
        // load.
        f.World.Step(4, 0.1f);
        loader.ReloadCurrentScene();
        Assert.Equal(1, machine.Count<SceneLoading>());
        Assert.Equal(loads, f.World.Scenes.LoadCount);

        f.World.RunUntil(() => f.World.Scenes.LoadCount > loads, 20, "the reload", 0.1f);
        // The load can only happen on a frame boundary, so with steps of 0.1 it may come up to one
        // step after the 0.5 second delay. The 1e-4 on both sides absorbs float rounding in the
        // summed time.
        Assert.InRange(f.World.Time.Time - start, 0.5f - 1e-4f, 0.6f + 1e-4f);
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        Assert.NotSame(machine, f.Machine);
    }

    [Fact]
    public void A_scene_without_a_level_is_left_at_the_end_of_the_frame_without_a_state_or_a_tween_reset()
    {
        using var f = new LevelFlowFixture(3);
        // The long delay makes the difference visible: if it applied to a scene without a level,
        // the single step below would not be enough to reload.
        f.Game.Core.nextLevelLoadDelay = 2f;
        f.World.Scenes.LoadNow("Boot");
        int fired = 0;
        f.World.Tweens.DelayedCall(5f, () => fired++);
        var loader = CommonGameplayFacade._sceneLoader!;
        loader.ReloadCurrentScene();
        Assert.Null(CommonGameplayFacade.StateMachineIfPresent?.Last);
        f.World.Step(1);
        Assert.Equal("Boot", f.World.Scenes.ActiveName);
        // One load is the LoadNow above and the other is the requested reload.
        Assert.Equal(2, f.World.Scenes.LoadCount);
        // The pending 5 second call is still there, which shows that leaving a scene without a
        // level does not reset the tweens.
        Assert.Equal(1, f.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Leaving_a_level_resets_the_tween_engine_when_the_settings_say_so(bool clear, int left)
    {
        using var f = new LevelFlowFixture(3);
        f.Game.Core.clearTweensOnSceneExit = clear;
        f.LoadLevel();
        // Five seconds outlast the reload, so the call can drop out of the active count only
        // through the reset, not by finishing.
        f.World.Tweens.DelayedCall(5f, () => { });
        f.FinishAndReload(win: true);
        Assert.Equal(left, f.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0, 1, SceneLoader.LevelTooLowMessage)]
    [InlineData(-3, 1, SceneLoader.LevelTooLowMessage)]
    [InlineData(99, 1, SceneLoader.LevelTooHighMessage)]
    [InlineData(1, 1, null)]
    public void Level_numbers_out_of_range_are_reported_and_replaced_by_1(int asked, int used, string? message)
    {
        using var f = new LevelFlowFixture(3);
        f.LoadLevel();
        int loads = f.World.Scenes.LoadCount;
        // LoadLevel returns the number it settled on, which is 1 for a request outside the range.
        // The load count is compared after a further step, and it is expected to stay the same in
        // all four cases, the valid number included.
        Assert.Equal(used, CommonGameplayFacade._sceneLoader!.LoadLevel(asked));
        if (message == null) Assert.Empty(f.Game.Errors);
        else Assert.Equal(new[] { message }, f.Game.Errors);
        f.World.Step(1);
        Assert.Equal(loads, f.World.Scenes.LoadCount);
    }

    [Fact]
    public void The_level_number_requests_ask_with_the_saved_last_scene_or_their_own_number()
    {
        using var f = new LevelFlowFixture(3);
        f.LoadLevel();
        f.World.Step(1);
        // Beyond any scene list, however many look-at scenes the build registers.
        f.World.SaveStore.SetInt("LastSceneNumber", 999);
        var recent = f.Game.Entity("Recent");
        recent.AddComponent<KButton>();
        recent.AddComponent<GoRecentLevelOnClick>();
        // Invoking the button's event goes through the component's own subscription, while the
        // by-number case further down calls OnClick directly.
        recent.GetComponent<KButton>()!.Clicked.Invoke();
        Assert.Equal(new[] { SceneLoader.LevelTooHighMessage }, f.Game.Errors);
        var byNumberEntity = f.Game.Entity("ByNumber");
        byNumberEntity.AddComponent<KButton>();
        var byNumber = byNumberEntity.AddComponent<LoadLevelOnClick>();
        byNumber.levelNumber = 0;
        byNumber.OnClick();
        Assert.Equal(SceneLoader.LevelTooLowMessage, f.Game.Errors.Last());
        f.Game.Add<LastLevelSceneLoader>("Last");
        f.World.Step(1);
        // LastLevelSceneLoader makes its request without a click, once it is in the scene and a
        // step has run. The saved number is still 999, so that adds a third error to the two
        // before.
        Assert.Equal(3, f.Game.Errors.Count());
    }

    [Theory]
    [InlineData("Level_3", true)]
    [InlineData("Plaza", false)]
    [InlineData("Level_x", false)]
    public void A_level_is_valid_when_the_active_scene_name_ends_in_a_number(string scene, bool valid)
    {
        using var f = GameFixture.Create();
        f.World.Scenes.Add(scene, w => w.CreateEntity("Level").AddComponent<Level>());
        f.World.Scenes.LoadNow(scene);
        Assert.Equal(valid, CommonGameplayFacade._level!.IsValid);
    }

    [Fact]
    public void The_level_reward_is_the_table_value_for_the_passed_levels_times_the_multiplier()
    {
        using var f = new LevelFlowFixture(3);
        f.World.SaveStore.SetInt("PassedLevels", 2);
        f.LoadLevel();
        var level = CommonGameplayFacade._level!;
        // With 2 passed levels the default table gives 50 + 2 * 50 = 150, and the multiplier of 2
        // then doubles it to 300. Reward follows the multiplier's current value, so no reload is
        // needed between the two checks.
        Assert.Equal(150f, level.Reward);
        level.RewardMultiplier.Value = 2f;
        Assert.Equal(300f, level.Reward);
        Assert.Equal(2, level.GetNextSceneNumber());
    }
}

internal static class LevelFlowFixtureExtensions
{
    public static T Add<T>(this LevelFlowFixture f, string name) where T : Component, new() => f.Game.Add<T>(name);
}

/// <summary>
/// Covers the reward table: a base of 50, plus one increase for each passed level, taken from the
/// chunks whose start that level has reached.
/// </summary>
public class WinRewardTests
{
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 100f)]
    [InlineData(4, 250f)]
    public void The_default_table_pays_50_and_50_more_per_passed_level(int level, float reward)
    {
        using var f = GameFixture.Create();
        Assert.Equal(reward, new WinReward().GetRewardForCurrentLevel(level));
    }

    [Fact]
    public void The_last_qualifying_chunk_in_array_order_sets_each_levels_increase()
    {
        using var f = GameFixture.Create();
        var table = new WinReward { _chunks = new[] { new WinReward.RewardChunk(50, 0), new WinReward.RewardChunk(100, 10) } };
        // Levels 1 to 9 add 50 each and levels 10 to 12 add 100 each, so the sum is 50 + 450 + 300
        // = 800. The second chunk counts from level 10 itself.
        Assert.Equal(800f, table.GetRewardForCurrentLevel(12));
        // A later chunk with a lower start wins wherever both qualify.
        var reversed = new WinReward { _chunks = new[] { new WinReward.RewardChunk(100, 10), new WinReward.RewardChunk(50, 0) } };
        Assert.Equal(50f + 12 * 50f, reversed.GetRewardForCurrentLevel(12));
        // With no chunk to supply an increase, only the base of 50 is left, whatever the level.
        Assert.Equal(50f, new WinReward { _chunks = Array.Empty<WinReward.RewardChunk>() }.GetRewardForCurrentLevel(7));
    }

    [Fact]
    public void Minus_one_reads_the_saved_passed_levels()
    {
        using var f = GameFixture.Create();
        f.World.SaveStore.SetInt("PassedLevels", 3);
        // Three saved levels give 50 + 3 * 50 = 200, the same as passing 3 directly.
        Assert.Equal(200f, new WinReward().GetRewardForCurrentLevel(-1));
    }
}

public class FinishScreenContinueTests
{
    /// <summary>
    /// Builds a won level with a continue button inside a window that carries the claim, so the
    /// button has to find the claim on its parent. The fixture is returned undisposed, and the
    /// caller owns it and must dispose it.
    /// </summary>
    private static (LevelFlowFixture f, GoNextLevelOnClick next) Setup(bool claimed)
    {
        var f = new LevelFlowFixture(3);
        f.Extra = w =>
        {
            var window = w.CreateEntity("WinWindow");
            window.AddComponent<ClaimStub>().Claimed = claimed;
            var next = w.CreateEntity("Continue", window.Transform);
            next.AddComponent<KButton>();
            next.AddComponent<GoNextLevelOnClick>()._isButton = true;
        };
        // Extra has to be assigned before this call, because the window is created while the scene
        // is being built.
        f.LoadLevel();
        f.Machine.Push(new WinState());
        return (f, f.World.FindFirst<GoNextLevelOnClick>()!);
    }

    [Fact]
    public void A_continue_without_a_claim_reloads_at_once_and_only_once()
    {
        var (f, next) = Setup(claimed: false);
        using var _ = f;
        int loads = f.World.Scenes.LoadCount;
        next.OnClick();
        Assert.IsType<SceneLoading>(f.Machine.Last);
        // The state is already SceneLoading, so this click must do nothing; a second reload would
        // show as two extra loads.
        next.OnClick();
        f.World.Step(1);
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_first_continue_after_a_claim_is_swallowed_and_the_next_one_reloads()
    {
        var (f, next) = Setup(claimed: true);
        using var _ = f;
        int loads = f.World.Scenes.LoadCount;
        next.OnClick();
        f.World.Step(1);
        // The swallowed click leaves the win state in place, so the screen stays open for the next
        // click. The unchanged load count alone would not show that.
        Assert.IsType<WinState>(f.Machine.Last);
        Assert.Equal(loads, f.World.Scenes.LoadCount);
        next.OnClick();
        Assert.IsType<SceneLoading>(f.Machine.Last);
        f.World.Step(1);
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
    }

    [Fact]
    public void Without_the_button_flag_a_release_anywhere_continues_and_a_button_tap_counts_once()
    {
        using var f = new LevelFlowFixture(3);
        f.Extra = w =>
        {
            var canvas = Ui.CreateCanvas(w, "Finish");
            var button = Ui.CreateImage("Continue", canvas.Transform, new System.Numerics.Vector2(300, 120));
            button.Entity.AddComponent<KButton>();
            button.Entity.AddComponent<ClaimStub>().Claimed = true;
            button.Entity.AddComponent<ReloadCurrentLevelOnClick>()._isButton = false;
        };
        f.World.Screen.SetSize(1080, 1920);
        f.LoadLevel();
        f.World.Step(1);
        int loads = f.World.Scenes.LoadCount;
        // The centre of the 1080 by 1920 screen, where the tap hits the button. The later tap at
        // (100, 100) is clear of it and tests the release anywhere.
        var centre = new System.Numerics.Vector2(540, 960);
        Tap(f.World, centre);
        // The tap was both the button's click and a screen release: one continue, swallowed after the claim.
        Assert.Equal(loads, f.World.Scenes.LoadCount);
        Assert.False(f.Machine.Last is SceneLoading);
        // Without a load delay the release's frame ends with the new scene.
        Tap(f.World, new System.Numerics.Vector2(100, 100));
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
    }

    /// <summary>
    /// Moves the pointer through up, down and up at one spot, with a world step after each, so that
    /// the press and the release are each seen in a frame of their own. The first frame puts the
    /// pointer in place before the press.
    /// </summary>
    private static void Tap(World world, System.Numerics.Vector2 at)
    {
        world.Input.BeginFrame();
        world.Input.SetPointer(at, false);
        world.Step(1f / 60f);
        world.Input.BeginFrame();
        world.Input.SetPointer(at, true);
        world.Step(1f / 60f);
        world.Input.BeginFrame();
        world.Input.SetPointer(at, false);
        world.Step(1f / 60f);
    }
}

public class SceneTransitionTests
{
    [Theory]
    [InlineData(true, false)]  // the tween reset of the load comes first
    [InlineData(false, true)]
    public void The_fade_out_shows_after_the_delay_unless_the_tween_reset_cancels_it(bool clearTweens, bool shown)
    {
        using var f = new LevelFlowFixture(3);
        f.Game.Core.nextLevelLoadDelay = 0.5f;
        f.Game.Core.clearTweensOnSceneExit = clearTweens;
        Entity? fade = null;
        f.Extra = w =>
        {
            fade = w.CreateEntity("Fade");
            // The fade outlives the scene so that its active flag can still be read after the
            // reload.
            fade.SurvivesSceneLoad = true;
            fade.SetActive(false);
            w.CreateEntity("Transition").AddComponent<SceneTransitionAnimations>()._fadeOut = fade;
        };
        f.LoadLevel();
        // Extra runs again when the scene is rebuilt and puts a new entity into fade, so the one
        // from the first scene is kept here.
        var firstFade = fade!;
        f.World.Step(1);
        CommonGameplayFacade._sceneLoader!.ReloadCurrentScene();
        // Twenty steps of 0.05 make one second, well past the 0.5 second load delay.
        f.World.Step(20, 0.05f);
        Assert.Equal(shown, firstFade.ActiveSelf);
    }
}

public class RunRecordTests
{
    [Fact]
    public void The_run_record_lists_each_scene_load_with_the_states_pushed_in_it()
    {
        using var f = new LevelFlowFixture(3);
        f.LoadLevel();
        f.Machine.Push(new RunningState());
        f.FinishAndReload(win: true);
        var scenes = f.World.Stats.Scenes.Select(s => s.Name + ":" + string.Join(",", s.States)).ToArray();
        // States are listed under the scene in which they were pushed, so SceneLoading belongs to
        // the scene being left, and the reloaded scene has an entry even though nothing was pushed
        // in it.
        Assert.Equal(new[] { "Level_1:RunningState,WinState,SceneLoading", "Level_1:" }, scenes);
    }
}
