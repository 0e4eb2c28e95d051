/*
 * Checks that damaged, unreadable or unwritable store files never stop a run and are reported
 * without flooding the log. Most tests break something in a temporary StoreFolder, create a World
 * or a store on that folder, and then look at the logged errors, the files moved aside and the
 * values. Worlds made through the folder share its directory and log sink, so a second world shows
 * what really reached the disk, while errors from every world add up in one list. The order
 * matters: damage meant for loading is done before the world is created, and damage meant for
 * writing after it.
 */
using System.Text.Json;

namespace Vandrel.Engine.Tests.Storage;

/// <summary>Damaged, unreadable and unwritable store files, as users' machines produce them.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedStoreTests : IDisposable
{
    private readonly StoreFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Permission bits do not hold root back, so a test that relies on them has to ask first.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Each row holds a label, the store's file name, raw entries for WriteStore and a piece of the
    /// expected error. The numbers sit just past different limits: 1e308 fits a double but not a
    /// float (about 3.4e38), 1e400 does not fit a double either, and 3000000000 is above the
    /// largest int, 2147483647. The entries are raw text because a repeated key or a wrong type has
    /// to reach the parser as written.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles() => new[]
    {
        new object[] { "a float too large for a float", SaveStore.FileName, "\"PowerIncreaseLevel\":{\"type\":\"float\",\"value\":1e308}", "out of the float range" },
        new object[] { "a float too large for a float (prefs)", PreferenceStore.FileName, "\"MasterVolume\":{\"type\":\"float\",\"value\":-1e308}", "out of the float range" },
        new object[] { "a number too large for a double", SaveStore.FileName, "\"PowerIncreaseLevel\":{\"type\":\"float\",\"value\":1e400}", "not a finite number" },
        new object[] { "an int out of range", SaveStore.FileName, "\"PassedLevels\":{\"type\":\"int\",\"value\":3000000000}", "not a 32-bit whole number" },
        new object[] { "a fraction under an int", PreferenceStore.FileName, "\"Money\":{\"type\":\"int\",\"value\":2.5}", "not a 32-bit whole number" },
        new object[] { "NaN written as text", SaveStore.FileName, "\"PowerIncreaseLevel\":{\"type\":\"float\",\"value\":\"NaN\"}", "not a finite number" },
        new object[] { "a key written twice", SaveStore.FileName, "\"PassedLevels\":{\"type\":\"int\",\"value\":3},\"PassedLevels\":{\"type\":\"int\",\"value\":4}", "written twice" },
        new object[] { "a key written twice (prefs)", PreferenceStore.FileName, "\"Money\":{\"type\":\"int\",\"value\":3},\"Money\":{\"type\":\"int\",\"value\":4}", "written twice" },
        new object[] { "a bool that is not one", SaveStore.FileName, "\"IsLastLevelWinLevels\":{\"type\":\"bool\",\"value\":\"yes\"}", "not true or false" },
        new object[] { "a list with a number in it", SaveStore.FileName, "\"UnlockedMembers\":{\"type\":\"textList\",\"value\":[\"Rifle\",3]}", "non-text item" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_once_and_the_game_saves_from_defaults(string what, string file, string entries, string reason)
    {
        // The label only tells the rows apart in the test's displayed name.
        _ = what;
        _f.WriteStore(file, entries);
        // The bytes are taken before the world exists, because creating it moves the file away.
        var original = File.ReadAllBytes(_f.PathOf(file));

        var world = _f.NewWorld();
        // One error in total also means that the other store, which has no file yet, logs none.
        var error = Assert.Single(_f.Errors);
        Assert.Contains(_f.PathOf(file), error);
        Assert.Contains(reason, error);
        var aside = Assert.Single(_f.Aside(file));
        // The copy must match byte for byte, so that nothing the user had is lost by setting the
        // file aside.
        Assert.Equal(original, File.ReadAllBytes(aside));

        // The first save must not fail, and later frames add nothing to the log.
        world.SaveStore.SetFloat("PowerIncreaseLevel", 2f);
        world.Preferences.SetFloat("MasterVolume", -80f);
        // 1200 frames at 60 a second are 20 seconds, long enough for an error repeated per frame
        // or per second to show up. Both stores are written, whichever one was damaged.
        world.Step(1200, 1f / 60f);
        Assert.Single(_f.Errors);
        var again = _f.NewWorld();
        Assert.Equal(2f, again.SaveStore.GetFloat("PowerIncreaseLevel"));
        Assert.Equal(-80f, again.Preferences.GetFloat("MasterVolume"));
    }

    /// <summary>
    /// Each row carries an action that puts something other than a readable file at the store's
    /// path. The large file only has its length set, no data written, and must be turned down for
    /// its size: 1500000000 bytes against a limit of 16777216. The folder holds a file of its own,
    /// so it cannot be treated as empty.
    /// </summary>
    public static IEnumerable<object[]> UnreadablePlaces() => new[]
    {
        new object[] { "a link that loops", (Action<string>)(p => File.CreateSymbolicLink(p, p)), "cannot be read" },
        new object[] { "a link to nothing", (Action<string>)(p => File.CreateSymbolicLink(p, p + ".gone")), "cannot be read" },
        new object[] { "a 1.5 GB file", (Action<string>)(p => { using var s = File.Create(p); s.SetLength(1_500_000_000L); }), "more than the 16777216" },
        new object[] { "a folder", (Action<string>)(p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "keep.txt"), "mine"); }), "a folder stands in its place" },
    };

    [Theory]
    [MemberData(nameof(UnreadablePlaces))]
    public void A_store_that_cannot_be_read_is_moved_aside_and_saving_works(string what, Action<string> make, string reason)
    {
        _ = what;
        var path = _f.PathOf(SaveStore.FileName);
        // This has to run before the world is created, since that is when the store is read.
        make(path);
        var world = _f.NewWorld();
        var error = Assert.Single(_f.Errors);
        Assert.Contains(reason, error);
        // Aside lists file system entries rather than files only, so a moved link or folder counts
        // here too.
        Assert.Single(_f.Aside(SaveStore.FileName));
        world.SaveStore.SetInt("PassedLevels", 3);
        world.Step(1200, 1f / 60f);
        Assert.Single(_f.Errors);
        Assert.Equal(3, _f.NewWorld().SaveStore.GetInt("PassedLevels"));
    }

    [Fact]
    public void A_file_without_read_permission_is_moved_aside()
    {
        if (IsRoot) return; // permissions do not stop root; the other unreadable places cover the path
        var path = _f.PathOf(SaveStore.FileName);
        _f.WriteStore(SaveStore.FileName, "\"PassedLevels\":{\"type\":\"int\",\"value\":3}");
        // Renaming a file needs rights on its folder, not on the file itself, so it can still be
        // moved aside although nobody may read it.
        File.SetUnixFileMode(path, UnixFileMode.None);
        _ = _f.NewWorld();
        Assert.Contains("cannot be read", Assert.Single(_f.Errors));
        Assert.Single(_f.Aside(SaveStore.FileName));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_left_alone_and_the_run_keeps_values_in_memory()
    {
        _f.WriteStore(SaveStore.FileName, "\"PassedLevels\":{\"type\":\"int\",\"value\":3},\"PassedLevels\":{\"type\":\"int\",\"value\":4}");
        var original = File.ReadAllBytes(_f.PathOf(SaveStore.FileName));
        World world;
        // The folder refuses changes only while the world loads; once the block ends, writing
        // would work again. The unchanged bytes checked below therefore come from the store
        // holding back, not from the folder still refusing.
        using (StoreFolder.Unwritable(_f.Dir)) world = _f.NewWorld();
        // The filter counts only errors that name the save file, so anything the preference store
        // logs about the same folder does not matter.
        var error = Assert.Single(_f.Errors, e => e.Contains(SaveStore.FileName));
        Assert.Contains("could not move it aside", error);
        Assert.Contains("in memory only", error);
        Assert.True(world.SaveStore.InMemoryOnly);

        world.SaveStore.SetInt("PassedLevels", 9);
        // Two seconds of frames with a changed value give the store plenty of chances to write
        // over the user's file, which it must not take.
        world.Step(120, 1f / 60f);
        Assert.Equal(9, world.SaveStore.GetInt("PassedLevels"));
        Assert.Equal(original, File.ReadAllBytes(_f.PathOf(SaveStore.FileName)));
        Assert.Single(_f.Errors, e => e.Contains(SaveStore.FileName));
    }

    [Fact]
    public void A_store_folder_that_cannot_be_made_keeps_the_values_in_memory_and_says_so_once()
    {
        File.WriteAllText(_f.PathOf("file"), "keep");
        // A path below an ordinary file can never become a folder, not even for root, so this case
        // needs no permission tricks.
        var under = Path.Combine(_f.PathOf("file"), "save");
        var world = new World(new WorldOptions { DataDirectory = under, Log = _f.NewLog() });
        Assert.Equal(2, _f.Errors.Length); // one per store
        Assert.All(_f.Errors, e => Assert.Contains("kept in memory only", e));
        world.SaveStore.SetInt("PassedLevels", 4);
        world.Step(120, 1f / 60f);
        Assert.Equal(4, world.SaveStore.GetInt("PassedLevels"));
        Assert.Equal(2, _f.Errors.Length);
        // The file in the way belongs to somebody else and must not be removed to make room.
        Assert.Equal("keep", File.ReadAllText(_f.PathOf("file")));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_and_the_old_value_kept(float bad)
    {
        var world = _f.NewWorld();
        world.SaveStore.SetFloat("PowerIncreaseLevel", 2.5f);
        world.Preferences.SetFloat("MasterVolume", -10f);
        // This step puts the good values on disk first, so the worlds made at the end can show
        // that the refused ones never replaced them.
        world.Step(1f / 60f);
        world.SaveStore.SetFloat("PowerIncreaseLevel", bad);
        world.Preferences.SetFloat("MasterVolume", bad);
        world.Step(10, 1f / 60f);

        // One error for each of the two stores, and the ten frames after the refusal add no more.
        Assert.Equal(2, _f.Errors.Length);
        Assert.All(_f.Errors, e => Assert.Contains("only finite numbers can be saved", e));
        Assert.Contains(_f.Errors, e => e.Contains("'PowerIncreaseLevel'") && e.Contains("keeping 2.5"));
        Assert.Equal(2.5f, world.SaveStore.GetFloat("PowerIncreaseLevel"));
        Assert.Equal(2.5f, _f.NewWorld().SaveStore.GetFloat("PowerIncreaseLevel"));
        Assert.Equal(-10f, _f.NewWorld().Preferences.GetFloat("MasterVolume"));
    }

    [Fact]
    public void A_failing_write_is_reported_once_retried_each_second_and_its_recovery_said()
    {
        var world = _f.NewWorld();
        var store = world.SaveStore;
        using (StoreFolder.Unwritable(_f.Dir))
        {
            store.SetInt("PassedLevels", 1);
            // 300 frames at 60 a second are five seconds of failure, with a fresh change in each
            // frame.
            for (int i = 0; i < 300; i++)
            {
                store.SetInt("Money", i); // a change every frame does not make it retry every frame
                world.Step(1f / 60f);
            }
            Assert.True(store.WriteFailing);
            var error = Assert.Single(_f.Errors);
            Assert.Contains($"Could not write {store.FilePath}", error);
            Assert.Contains("retrying", error);
        }
        // Leaving the block has made the folder writable again. 61 frames are just over a second,
        // so the next one-second retry falls within them.
        world.Step(61, 1f / 60f);
        Assert.False(store.WriteFailing);
        var info = Assert.Single(_f.Sink.Lines(LogLevel.Info), l => l.Contains("again after"));
        // Five seconds of failure at one attempt a second (the first attempt included).
        Assert.Matches("after [56] failed attempts", info);
        // The recovery is logged as information, so the error count stays at one.
        Assert.Single(_f.Errors);
        // The last value set during the failure, 299, is the one that has to arrive: changes made
        // while writes fail are kept, not dropped.
        Assert.Equal(299, _f.NewWorld().SaveStore.GetInt("Money"));
        Assert.Empty(Directory.GetFiles(_f.Dir, "*.tmp"));
    }

    [Fact]
    public void A_full_disk_leaves_no_temporary_file_and_the_next_attempt_writes()
    {
        var world = _f.NewWorld();
        var tmp = _f.PathOf(SaveStore.FileName + ".tmp");
        File.CreateSymbolicLink(tmp, "/dev/full"); // every write through it ends in "no space left"
        world.SaveStore.SetInt("PassedLevels", 2);
        world.Step(1f / 60f);
        Assert.Contains("Could not write", Assert.Single(_f.Errors));
        // File.Exists looks through a link to its target, so LinkTarget is asked as well to catch
        // the link itself being left behind.
        Assert.False(File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null);
        // The link has to be gone by now for this attempt to succeed. 70 frames are about 1.17
        // seconds, enough to pass the one-second retry.
        world.Step(70, 1f / 60f);
        Assert.False(world.SaveStore.WriteFailing);
        Assert.Equal(2, _f.NewWorld().SaveStore.GetInt("PassedLevels"));
    }

    [Fact]
    public void A_folder_on_the_temporary_name_is_moved_aside_once_and_saving_goes_on()
    {
        var world = _f.NewWorld();
        Directory.CreateDirectory(_f.PathOf(SaveStore.FileName + ".tmp"));
        world.SaveStore.SetInt("PassedLevels", 2);
        // The long run shows that the folder is dealt with once: a second meeting with it would
        // log a second error.
        world.Step(1200, 1f / 60f);
        Assert.Contains("A folder stood at", Assert.Single(_f.Errors));
        Assert.Equal(2, _f.NewWorld().SaveStore.GetInt("PassedLevels"));
    }

    [Fact]
    public void Written_files_are_complete_json_in_the_stores_format()
    {
        var world = _f.NewWorld();
        world.SaveStore.SetFloat("PowerIncreaseLevel", 1.1f);
        // The second item contains quotation marks, which must be escaped in the file and come
        // back unchanged.
        world.SaveStore.SetStringList("UnlockedMembers", new[] { "Rifle", "\"quoted\"" });
        world.Step(1f / 60f);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_f.PathOf(SaveStore.FileName)));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal("float", values.GetProperty("PowerIncreaseLevel").GetProperty("type").GetString());
        // The number is read as a double and narrowed to a float before comparing, because 1.1 as
        // a double and 1.1f are not equal.
        Assert.Equal(1.1f, (float)values.GetProperty("PowerIncreaseLevel").GetProperty("value").GetDouble());
        Assert.Equal(new[] { "Rifle", "\"quoted\"" }, _f.NewWorld().SaveStore.GetStringList("UnlockedMembers"));
    }

    /// <summary>
    /// Whole floats such as 1500 become ints without loss. 1500.5 has a fraction, 3e9 exceeds the
    /// int range, and text is not parsed even when it looks like a number. In the other direction
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold, so it counts as a loss
    /// while 7 does not.
    /// </summary>
    public static IEnumerable<object?[]> KindCases() => new[]
    {
        // stored entry, expected kind, read back (null: the file counts as damaged)
        new object?[] { "{\"type\":\"float\",\"value\":1500}", StoredKind.Int, 1500 },
        new object?[] { "{\"type\":\"float\",\"value\":-3}", StoredKind.Int, -3 },
        new object?[] { "{\"type\":\"float\",\"value\":1500.5}", StoredKind.Int, null },
        new object?[] { "{\"type\":\"float\",\"value\":3e9}", StoredKind.Int, null },
        new object?[] { "{\"type\":\"text\",\"value\":\"1500\"}", StoredKind.Int, null },
        new object?[] { "{\"type\":\"int\",\"value\":7}", StoredKind.Float, 7f },
        new object?[] { "{\"type\":\"int\",\"value\":16777217}", StoredKind.Float, null },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void A_value_of_the_wrong_kind_is_converted_when_nothing_is_lost_else_the_file_is_damaged(string entry, StoredKind kind, object? expected)
    {
        _f.WriteStore(PreferenceStore.FileName, "\"Money\":" + entry + ",\"Other\":{\"type\":\"int\",\"value\":1}");
        // The store is made directly, without a World, so that the only kinds enforced are the
        // ones in this test's map.
        var prefs = new PreferenceStore(_f.Dir, _f.NewLog());
        prefs.EnforceKinds(new Dictionary<string, StoredKind> { ["Money"] = kind });
        // When the value cannot be kept, the whole file is set aside, not just the one entry, and
        // the key then reads as missing.
        if (expected == null)
        {
            Assert.Contains("cannot be read as", Assert.Single(_f.Errors));
            Assert.Single(_f.Aside(PreferenceStore.FileName));
            Assert.False(prefs.HasKey("Money"));
            return;
        }
        Assert.Empty(_f.Errors);
        Assert.Contains(_f.Sink.Lines(LogLevel.Warning), w => w.Contains("'Money'"));
        Assert.Equal(kind, prefs.KindOf("Money"));
        // The expected value is a boxed int or float, and boxed numbers are equal only if their
        // types match, so each kind needs its own getter.
        if (kind == StoredKind.Int) Assert.Equal(expected, prefs.GetInt("Money"));
        else Assert.Equal(expected, prefs.GetFloat("Money"));
        // A later store that enforces nothing must already see the new kind, so the conversion has
        // to be written to disk and not only held in memory.
        prefs.Flush();
        Assert.Equal(kind, new PreferenceStore(_f.Dir, _f.NewLog()).KindOf("Money"));
    }
}
