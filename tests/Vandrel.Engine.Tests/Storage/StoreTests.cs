/*
 * Checks the ordinary life of the two stores: values written by one World or store must be read
 * back by a new one on the same folder. Each test gets its own random folder name, and the log
 * sink collects the warnings and errors that the checks look for. Other cases cover files whose
 * content is wrong at different depths, and when a flush really writes.
 */
namespace Vandrel.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only the name is chosen here. Nothing creates the folder until a store or a test does, which
    /// is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vandrel-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();

    private Log NewLog() => new Log().AddSink(_sink);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var world = new World(new WorldOptions { DataDirectory = _dir });
        world.SaveStore.SetInt("level", 7);
        world.SaveStore.SetFloat("bonus", 0.25f);
        world.SaveStore.SetBool("tutorial", true);
        // The text goes beyond ASCII to show that the encoding survives the trip through the file.
        world.SaveStore.SetString("name", "Ada 等级");
        world.SaveStore.SetStringList("members", new[] { "Rifle", "Laser" });
        world.Preferences.SetInt("Money", 1250);
        world.Preferences.SetFloat("volume", -10.5f);
        world.Step(0f); // written at the end of the frame

        var again = new World(new WorldOptions { DataDirectory = _dir, Log = NewLog() });
        Assert.Equal(7, again.SaveStore.GetInt("level"));
        Assert.Equal(0.25f, again.SaveStore.GetFloat("bonus"));
        Assert.True(again.SaveStore.GetBool("tutorial"));
        Assert.Equal("Ada 等级", again.SaveStore.GetString("name"));
        Assert.Equal(new[] { "Rifle", "Laser" }, again.SaveStore.GetStringList("members"));
        Assert.Equal(1250, again.Preferences.GetInt("Money"));
        Assert.Equal(-10.5f, again.Preferences.GetFloat("volume"));
        Assert.Equal(3, again.SaveStore.GetInt("missing", 3));
        Assert.Equal(9, again.SaveStore.GetInt("name", 9)); // wrong kind reads the default, and says so once
        // The second read of the same wrong kind must return the default again but add no second
        // warning, as the count below shows.
        Assert.Equal(9, again.SaveStore.GetInt("name", 9));
        Assert.Single(_sink.Lines(LogLevel.Warning), w => w.Contains("'name'") && w.Contains("using the default 9"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"type\":\"colour\",\"value\":1}}}")]
    public void A_damaged_file_is_moved_aside_with_an_error_and_defaults_are_used(string content)
    {
        // This test puts the file in place before any store exists, so it has to create the folder
        // itself.
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SaveStore.FileName);
        File.WriteAllText(path, content);
        var store = new SaveStore(_dir, NewLog());
        // The four contents fail at different depths: broken JSON, a list where an object belongs,
        // text under an int, and an unknown type name. In each case the key reads as the default
        // 0.
        Assert.Equal(0, store.GetInt("a"));
        var aside = Directory.GetFiles(_dir, SaveStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(_sink.Lines(LogLevel.Error), l => l.Contains(path) && l.Contains("moved it to"));
        store.SetInt("a", 5);
        store.Flush();
        // The store must still write to the original path after the move, so a new one finds 5
        // there.
        Assert.Equal(5, new SaveStore(_dir, NewLog()).GetInt("a"));
    }

    [Fact]
    public void Writes_are_atomic_and_only_happen_on_change()
    {
        var store = new PreferenceStore(_dir, NewLog());
        store.SetInt("Money", 10);
        store.FlushIfDirty();
        // Setting the value it already has must not mark the store as changed, so the second flush
        // writes nothing and the count stays at 1.
        store.SetInt("Money", 10);
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);
        Assert.False(File.Exists(Path.Combine(_dir, PreferenceStore.FileName + ".tmp")));
        store.DeleteKey("Money");
        // Removing a key counts as a change: without a write here, the next store would still find
        // it.
        store.FlushIfDirty();
        Assert.False(new PreferenceStore(_dir, NewLog()).HasKey("Money"));
    }
}
