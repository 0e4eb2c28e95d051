/*
 * Plays whole sessions from the launch scene and compares saved progress, money, layouts and
 * recorded scene states. An AutoPlayer supplies the input, and Play steps the world until a
 * condition holds or a frame budget runs out. The small readers below fetch values from the save
 * store, the preferences and the run statistics. Values to be compared across a retry or a
 * relaunch are captured before that point, because the scene they come from is replaced.
 */
using Kestrow;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.EndToEnd;

/// <summary>The real game from its launch scene, played by the built-in player through the same input a person uses.</summary>
public class LevelEndToEndTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Frames in one simulated minute: 60 frames a second for 60 seconds.
    /// </summary>
    private const int Minute = 3600;

    /// <summary>
    /// Returns as soon as the condition holds; otherwise it fails the test and lists each scene
    /// with the states it went through, which shows where the run got stuck.
    /// </summary>
    private static void Play(GameFixture f, AutoPlayer player, Func<bool> until, int maxFrames, string what)
    {
        var w = f.World;
        // The host's own loop, with the built-in player as its only input source.
        if (new HostLoop(w).AddInput(_ => player.Feed()).RunUntil(until, maxFrames, Frame)) return;
        Assert.Fail($"{what} did not happen within {maxFrames / Minute} simulated minutes; scenes: "
            + string.Join(" | ", w.Stats.Scenes.Select(s => s.Name + ":" + string.Join(",", s.States))));
    }

    private static int PassedLevels(World w) => w.SaveStore.GetInt("PassedLevels", 0);
    private static int Money(World w) => w.Preferences.GetInt(GameProgressionDatabase.MoneyKey, 0);
    /// <summary>
    /// Counts loads of the level scene, so a retry raises it just as a next level does.
    /// </summary>
    private static int LevelStarts(World w) => w.Stats.Scenes.Count(s => s.Name == ContentRegistry.LevelSceneName);
    /// <summary>
    /// Null while no layout is present, which lets callers wait for a level to be ready.
    /// </summary>
    private static string? Layout(World w) => w.FindFirst<LevelsSwitcher>()?.CurrentLayout?.Name;
    private static string[] Errors(GameFixture f) => f.Logs.Lines(LogLevel.Error).ToArray();

    [Fact]
    public void The_player_wins_the_first_level_and_the_next_starts_with_its_reward_paid()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 7);
        // Level 1 may take more than one try; what counts is the level after the win.
        Play(f, player, () => PassedLevels(f.World) >= 1 && f.World.Stats.Scenes.Any(s => s.States.Contains("WinState") && s.States.Contains("SceneLoading"))
            && f.World.FindFirst<GameProgress>() != null, 20 * Minute, "a won first level followed by the next");

        // Exactly one: the wait ends once the next level exists, before that level can be won.
        Assert.Equal(1, PassedLevels(f.World));
        // Lost tries also appear in the list, so the scene is picked by its win and not by its
        // position.
        var first = f.World.Stats.Scenes.First(s => s.States.Contains("WinState"));
        // Every level opens on the main menu, whose continue button starts it.
        Assert.Equal(new[] { "PauseState", "RunningState", "WinState", "SceneLoading" }, first.States);
        // The plain reward of level 1 at least, on top of what the kills paid.
        int reward = (int)(f.World.Resources.Load<Kestrow.Utils.CoreSettings>(nameof(Kestrow.Utils.CoreSettings))?.winReward.GetRewardForCurrentLevel(0) ?? 0);
        // Missing settings would make the reward 0, and the money check below would then pass
        // without proving anything.
        Assert.True(reward > 0);
        Assert.True(Money(f.World) >= reward, $"money {Money(f.World)} below the reward {reward}");
        Assert.True(f.World.Stats.Get("kills") > 0);
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void Between_levels_the_player_buys_upgrades_and_fills_the_unlock_chain()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 7);
        // The first link of the chain fills in two won levels.
        Play(f, player, () => PassedLevels(f.World) >= 2 && LevelStarts(f.World) >= 3
            && CommonGameplayFacade._stateMachine?.Last is Kestrow.Core.RunningState, 40 * Minute, "two won levels and the third under way");

        var db = CommonGameplayFacade._db!;
        // Two wins complete the first link: the double pistol is unlocked, and the chain has moved
        // on to the machine gun.
        Assert.Contains(ContentRegistry.DoublePistolKind, db.UnlockedMembers);
        Assert.Equal(ContentRegistry.UnlockableName(ContentRegistry.MachineGunKind), db.UnlockableItem.Value);
        // The sum accepts either upgrade, since which one the player buys is its own choice.
        Assert.True(db.PowerIncreaseLevel.Value + db.FireRateDecreaseLevel.Value > 0, "nothing was bought on the menus");
        Assert.True(db.PowerIncreasePercent.Value + db.FireRateDecreasePercent.Value > 0);

        // The kind unlocked on the last win window is offered first at the next level-up.
        var panel = f.World.FindFirst<UpgradeUI>()!;
        Play(f, player, () => panel.IsShown, 10 * Minute, "the first level-up of the third level");
        Assert.Equal(ContentRegistry.Member(f.World, ContentRegistry.DoublePistolKind).upgradeText, panel.buttons[1].upgradeText!.Value);
        // The name is cleared once the new kind has been offered, so it does not keep its first
        // place at later level-ups.
        Assert.Equal("", db.LastUnlockedMember.Value);
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void On_the_menu_the_player_presses_only_what_it_chose()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.SaveStore.SetInt("PassedLevels", 1); // a menu on which the player leaves the characters alone
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 7);
        int opened = 0;
        CharactersMenu? menu = null;
        Play(f, player, () =>
        {
            // The condition runs inside the loop, so it can attach the counter as soon as the menu
            // appears. The null check makes sure that happens once; otherwise one press would be
            // counted several times.
            if (menu == null && f.World.FindFirst<CharactersMenu>() is { } found)
            {
                menu = found;
                menu.openButton!.OnClick.AddListener(() => opened++);
            }
            return CommonGameplayFacade._stateMachine?.Last is Kestrow.Core.RunningState;
        }, Minute, "the level started from the menu");
        Assert.NotNull(menu);
        Assert.False(f.World.FindFirst<MenuAutoplayChoices>(includeInactive: true)!.charactersHint!.Enabled);
        // Zero shows that no press meant for another button opened the characters menu.
        Assert.Equal(0, opened);
    }

    [Fact]
    public void A_squad_that_never_moves_loses_and_the_retry_replays_the_same_layout()
    {
        using var f = GameFixture.WithSaveFolder();
        // The first levels are gentle enough for a squad that stands still; the fifth is not.
        f.World.SaveStore.SetInt("PassedLevels", 4);
        // The saved level count is written before this load, since the launch reads it to choose
        // the level.
        f.World.Scenes.LoadNow(0);
        // The player still works the menus and starts the level; only its steering is off.
        var player = new AutoPlayer(f.World, seed: 3) { Steer = false };
        Play(f, player, () => Layout(f.World) != null, Minute, "the first layout");
        // Read before the loss, because the retry loads the scene again and must arrive at the
        // same name by itself.
        string layout = Layout(f.World)!;
        Play(f, player, () => f.World.Stats.Scenes.Any(s => s.States.Contains("LoseState")) && LevelStarts(f.World) >= 2 && Layout(f.World) != null,
            20 * Minute, "a loss followed by the retry");

        // A loss must leave the count at the 4 written above.
        Assert.Equal(4, PassedLevels(f.World));
        Assert.Equal(layout, Layout(f.World));
        Assert.Empty(Errors(f));
    }

    [Fact]
    public void A_relaunch_on_the_same_save_folder_continues_where_it_stopped()
    {
        using var f = GameFixture.WithSaveFolder();
        f.World.Scenes.LoadNow(0);
        var player = new AutoPlayer(f.World, seed: 11);
        Play(f, player, () => PassedLevels(f.World) >= 1 && LevelStarts(f.World) >= 2, 20 * Minute, "a won level");
        int money = Money(f.World);
        string? layout = Layout(f.World);
        var upgrades = GameRunStats.UpgradeLevels(f.World);
        var unlocked = GameRunStats.UnlockedMembers(f.World).ToArray();
        float unlockProgress = f.World.SaveStore.GetFloat("UnlockableItemProgress", 0f);
        // Progress above zero makes the comparison after the relaunch meaningful, as a lost value
        // would read back as the default 0.
        Assert.True(unlockProgress > 0f);

        // Builds a second world on the same save folder, so whatever matches below must have come
        // through the saved data. It is disposed before the first fixture, since using
        // declarations unwind in reverse order.
        using var again = f.Relaunch();
        again.World.Scenes.LoadNow(0);
        var second = new AutoPlayer(again.World, seed: 11);
        Play(again, second, () => Layout(again.World) != null, Minute, "the level after the relaunch");
        Assert.Equal(1, PassedLevels(again.World));
        Assert.Equal(money, Money(again.World));
        Assert.Equal(layout, Layout(again.World));
        // One passed level means that the second is being played, and the label counts from one.
        Assert.Equal("2", again.World.FindFirst<Kestrow.UI.LevelLabel>()?.GetText());
        Assert.Equal(upgrades, GameRunStats.UpgradeLevels(again.World));
        Assert.Equal(unlocked, GameRunStats.UnlockedMembers(again.World));
        Assert.Equal(unlockProgress, again.World.SaveStore.GetFloat("UnlockableItemProgress", 0f));
    }
}
