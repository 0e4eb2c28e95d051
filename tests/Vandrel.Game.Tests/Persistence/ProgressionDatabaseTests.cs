/*
 * Checks what the progression database keeps, where it keeps it and for how long. Passed levels,
 * the per-launch counter and the unlocked members go to the save store, while money goes to the
 * preference store as a whole number. The tests reach the database through the facade, push a win
 * or set values, then read the stores, the live values or a relaunched game. A reference fetched
 * before a scene load or a new fixture belongs to the old world, so it has to be fetched again.
 */
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Platform;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Persistence;

public class LevelMarkerStub : Component, ILevelMarker
{
    public int _sceneNumber = -1;
    public int SceneNumber => _sceneNumber;
}

public class ProgressionDatabaseTests
{
    [Fact]
    public void A_win_adds_one_passed_level_and_one_level_this_launch_saved_at_once()
    {
        using var f = GameFixture.Create();
        var db = CommonGameplayFacade._db!;
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        Assert.Equal(1, f.World.SaveStore.GetInt("PassedLevels"));
        Assert.Equal(1, f.World.SaveStore.GetInt("CompletedLevelsPerSession"));
        Assert.Equal(1, db.PassedLevels.Value);
    }

    [Theory]
    [InlineData(10.5f, 10)]
    [InlineData(11.5f, 12)]
    [InlineData(10.4f, 10)]
    [InlineData(-0.5f, 0)]
    public void Money_is_stored_as_a_whole_number_with_halves_to_even(float money, int stored)
    {
        using var f = GameFixture.Create();
        f.World.Preferences.SetInt("Money", 3);
        var db = CommonGameplayFacade._db!;
        db.Money.Value = money;
        // The default of -99 tells a missing key from a stored 0, and the 3 set beforehand shows
        // that the value was really overwritten.
        Assert.Equal(stored, f.World.Preferences.GetInt("Money", -99));
    }

    [Fact]
    public void Money_starts_from_the_preference_store()
    {
        using var f = GameFixture.Create();
        f.World.Preferences.SetInt("Money", 250);
        Assert.Equal(250f, CommonGameplayFacade._db!.Money.Value);
    }

    [Fact]
    public void Unlocked_members_on_a_fresh_store_are_created_and_saved_empty()
    {
        using var f = GameFixture.Create();
        var db = CommonGameplayFacade._db!;
        Assert.Empty(db.UnlockedMembers);
        Assert.True(f.World.SaveStore.HasKey("UnlockedMembers"));
        var list = db.UnlockedMembers;
        list.Add("Rifleman");
        // The list is changed first and saved by this explicit call; nothing else in the test asks
        // for the members to be written.
        db.SaveMembers();
        Assert.Equal(new[] { "Rifleman" }, db.UnlockedMembers);
    }

    [Fact]
    public void Clear_resets_progress_but_keeps_the_upgrade_fractions()
    {
        using var f = GameFixture.Create();
        var db = CommonGameplayFacade._db!;
        db.PowerIncreasePercent.Value = 0.3f;
        db.PassedLevels.Value = 5;
        db.LastSceneNumber.Value = 4;
        db.PowerIncreaseLevel.Value = 2;
        db.Money.Value = 100;
        GameProgressionDatabase.Clear();
        Assert.Equal(0.3f, db.PowerIncreasePercent.Value);
        Assert.Equal(0, db.PassedLevels.Value);
        // Clearing puts the scene number back to 1, not 0, as the first level scene is number 1.
        Assert.Equal(1, db.LastSceneNumber.Value);
        Assert.Equal(0f, db.PowerIncreaseLevel.Value);
        Assert.Empty(db.UnlockedMembers);
        Assert.Equal(0, f.World.Preferences.GetInt("Money", -1));
        // Clear zeroes the stored preference only, so the live value keeps its 100 and the two
        // differ from here on.
        Assert.Equal(100f, db.Money.Value);
    }

    [Fact]
    public void Before_its_first_frame_the_database_records_the_level_scene_number()
    {
        using var f = GameFixture.Create();
        var db = CommonGameplayFacade._db!;
        f.World.Step(1f / 60f);
        // With no level marker in the world, the recorded number is 1.
        Assert.Equal(1, db.LastSceneNumber.Value);

        using var g = GameFixture.Create();
        // The marker must be in place before the first step, since that is when the database reads
        // the scene number.
        g.Add<LevelMarkerStub>("Level")._sceneNumber = 3;
        var db2 = CommonGameplayFacade._db!;
        g.World.Step(1f / 60f);
        Assert.Equal(3, db2.LastSceneNumber.Value);
    }

    [Fact]
    public void Time_of_scene_load_is_the_game_time_when_enabled()
    {
        using var f = GameFixture.Create();
        f.World.Step(10, 0.1f);
        var db = CommonGameplayFacade._db!;
        // The world has run 10 steps of 0.1 before the database is first asked for, and the load
        // time of 1 shows that it counts from when it is enabled, not from the start of the world.
        Assert.Equal(1f, db.TimeOfSceneLoad, 3);
        f.World.Step(5, 0.1f);
        Assert.Equal(0.5f, db.TimeElapsedFromSceneLoad, 3);
    }

    private static void AddLevelScene(World world) =>
        world.Scenes.Add("Level_1", w =>
        {
            w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;
            w.CreateEntity("Database").AddComponent<GameProgressionDatabase>();
        });

    [Fact]
    public void A_relaunch_keeps_progress_and_money_and_resets_the_per_launch_counter()
    {
        using var first = GameFixture.WithSaveFolder();
        AddLevelScene(first.World);
        first.World.Scenes.LoadNow("Level_1");
        first.World.Step(1f / 60f);
        var db = CommonGameplayFacade._db!;
        // Shows that the facade hands out the database authored in the scene, whose entity carries
        // this name.
        Assert.Equal("Database", db.Entity.Name);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // Loading the scene again between the wins shows that the per-launch counter survives a
        // scene change and reaches 2; only the relaunch sets it back to 0.
        first.World.Scenes.LoadNow("Level_1");
        first.World.Step(1f / 60f);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        db = CommonGameplayFacade._db!;
        db.Money.Value = 1234.5f;
        var members = db.UnlockedMembers;
        members.Add("Gunner");
        members.Add("Sniper");
        db.SaveMembers();
        Assert.Equal(2, db.CompletedLevelsPerSession.Value);

        using var second = first.Relaunch();
        // Scenes are registered per world, so the relaunched one needs the same scene added before
        // it can load it.
        AddLevelScene(second.World);
        second.World.Scenes.LoadNow("Level_1");
        var db2 = CommonGameplayFacade._db!;
        Assert.Equal(2, db2.PassedLevels.Value);
        Assert.Equal(0, db2.CompletedLevelsPerSession.Value);
        // The 1234.5 set before the relaunch was stored as a whole number, with the half going to
        // the even 1234.
        Assert.Equal(1234f, db2.Money.Value);
        Assert.Equal(new[] { "Gunner", "Sniper" }, db2.UnlockedMembers);
        Assert.Empty(second.Errors);
    }
}
