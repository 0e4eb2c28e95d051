/*
 * Builds run reports from a world in memory, without starting the executable, and reads the
 * resulting JSON nodes. The world logs into a MemoryLogSink that is also handed to
 * RunReport.Build, which is how logged errors reach the report. Upgrade levels and unlocked
 * members come from the world's save store instead.
 */
using Vandrel.Desktop.Host;
using Vandrel.Engine;

namespace Vandrel.Desktop.Tests;

public class RunReportTests
{
    [Fact]
    public void Errors_hold_every_distinct_error_of_the_run_once_with_its_count()
    {
        // The capacity is far below the 10,009 lines logged here, so "first" must be reported
        // although thousands of lines follow it.
        var memory = new MemoryLogSink { Capacity = 50 };
        var world = new World(new WorldOptions { Log = new Log().AddSink(memory) });
        world.Log.Error("first");
        for (int i = 0; i < 10_000; i++) world.Log.Info("line " + i);
        for (int i = 0; i < 7; i++) world.Log.Error("repeated");
        world.Log.Warning("not an error");

        var report = RunReport.Build(world, 1, 0.1, new FrameTimer(), memory);
        Assert.Equal(new[] { "first", "repeated" }, report["errors"]!.AsArray().Select(n => n!.GetValue<string>()));
        // Counts stand in the order of the errors: "first" was logged once, "repeated" seven
        // times. The warning appears in neither array.
        Assert.Equal(new[] { 1, 7 }, report["errorCounts"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(0L, report["errorsUnlisted"]!.GetValue<long>());
    }

    [Fact]
    public void The_saved_upgrade_levels_and_unlocked_members_are_reported()
    {
        var memory = new MemoryLogSink();
        var world = new World(new WorldOptions { Log = new Log().AddSink(memory) });
        // With nothing saved yet, a level reads as 0 and the member list is empty rather than
        // absent.
        var blank = RunReport.Build(world, 1, 0.1, new FrameTimer(), memory);
        Assert.Equal(0L, blank["upgradeLevels"]!["power"]!.GetValue<long>());
        Assert.Empty(blank["unlockedMembers"]!.AsArray());

        // Levels are stored as floats but reported as whole numbers, so 3f comes back as 3.
        world.SaveStore.SetFloat("PowerIncreaseLevel", 3f);
        world.SaveStore.SetFloat("FireRateDecreaseLevel", 5f);
        world.SaveStore.SetStringList("UnlockedMembers", new[] { "Pistol", "Rifle", "DoublePistol" });
        var report = RunReport.Build(world, 1, 0.1, new FrameTimer(), memory);
        Assert.Equal(3L, report["upgradeLevels"]!["power"]!.GetValue<long>());
        Assert.Equal(5L, report["upgradeLevels"]!["fireRate"]!.GetValue<long>());
        Assert.Equal(new[] { "Pistol", "Rifle", "DoublePistol" }, report["unlockedMembers"]!.AsArray().Select(n => n!.GetValue<string>()));
    }
}
