/*
 * Pins down when a tracked value raises Changed and how a keyed container built on the same idea
 * works with the save store. The plain value compares each write with what it holds and stays
 * silent when they are equal. A container is given only a key and a default and finds the store of
 * the running world by itself, so a fixture has to exist before a container reads or writes. Tests
 * of stored values check both sides, the container and the store.
 */
using Kestrow.Common;
using Kestrow.Databases;

namespace Vandrel.Game.Tests.Persistence;

public class TrackableValueTests
{
    /// <summary>
    /// Subscribes after construction and returns the live list, which goes on growing as the test
    /// writes to the value.
    /// </summary>
    private static List<T> Record<T>(TrackableValue<T> v)
    {
        var seen = new List<T>();
        v.Changed += seen.Add;
        return seen;
    }

    [Fact]
    public void Only_a_real_change_raises_changed()
    {
        var v = new TrackableValue<float>(3f);
        var seen = Record(v);
        v.Value = 3f;
        v.Value = 3.5f;
        v.Value = 3.5f;
        Assert.Equal(new[] { 3.5f }, seen);
    }

    [Fact]
    public void Two_NaNs_are_equal()
    {
        // The == operator says NaN differs from NaN, so a comparison made with it would raise
        // Changed here; Equals treats the two as the same.
        var v = new TrackableValue<float>(float.NaN);
        var seen = Record(v);
        v.Value = float.NaN;
        Assert.Empty(seen);
    }

    [Fact]
    public void Text_compares_by_value_and_missing_differs_from_present()
    {
        var v = new TrackableValue<string?>(null);
        var seen = Record(v);
        v.Value = null;
        v.Value = "a";
        // A separate string object with the same characters, so a comparison by reference would
        // raise here. Of the four writes only null to "a" and "a" to null count.
        v.Value = new string('a', 1);
        v.Value = null;
        Assert.Equal(new[] { "a", null }, seen);
    }

    [Fact]
    public void The_producer_runs_once_and_the_first_write_compares_with_its_value()
    {
        int runs = 0;
        var v = new TrackableValue<int>(0, () => { runs++; return 7; });
        var seen = Record(v);
        Assert.Equal(7, v.Value);
        Assert.Equal(7, v.Value);
        v.Value = 7;
        Assert.Equal(1, runs);
        Assert.Empty(seen);

        // Nothing reads w before the write, so the write itself has to run the producer. Compared
        // with the initial 0 instead, 7 would raise Changed.
        var w = new TrackableValue<int>(0, () => 7);
        var seenW = Record(w);
        w.Value = 7;
        Assert.Empty(seenW);
    }

    [Fact]
    public void Subscribers_are_called_in_subscription_order()
    {
        var v = new TrackableValue<int>(0);
        var calls = new List<string>();
        v.Changed += _ => calls.Add("a");
        v.Changed += _ => calls.Add("b");
        v.Value = 1;
        Assert.Equal(new[] { "a", "b" }, calls);
    }
}

public class DataContainerTests
{
    [Fact]
    public void A_write_is_stored_and_seen_by_a_second_container_on_the_key()
    {
        using var f = GameFixture.Create();
        var c = new DataContainer<int>("PassedLevels", 0);
        Assert.Equal(0, c.Value);
        c.Value = 4;
        Assert.Equal(4, f.World.SaveStore.GetInt("PassedLevels"));
        Assert.Equal(4, new DataContainer<int>("PassedLevels", 0).Value);
    }

    [Fact]
    public void After_a_relaunch_the_change_test_compares_with_the_default()
    {
        using var first = GameFixture.WithSaveFolder();
        new DataContainer<int>("PassedLevels", 0).Value = 4;
        using var second = first.Relaunch();

        // Reading the stored 4 does not make it the value that writes are compared with. Writing 4
        // is therefore compared with the default 0 and raises Changed, although the store already
        // holds 4.
        var a = new DataContainer<int>("PassedLevels", 0);
        var seenA = new List<int>();
        a.Changed += seenA.Add;
        Assert.Equal(4, a.Value);
        a.Value = 4;
        Assert.Equal(new[] { 4 }, seenA);

        var b = new DataContainer<int>("PassedLevels", 0);
        var seenB = new List<int>();
        b.Changed += seenB.Add;
        // The reverse case: 0 equals the default, so nothing is raised, yet the stored 4 is still
        // replaced. The fallback of -1 below shows that a 0 is really stored and that the key is
        // not just missing.
        b.Value = 0;
        Assert.Empty(seenB);
        Assert.Equal(0, second.World.SaveStore.GetInt("PassedLevels", -1));
    }

    [Fact]
    public void Clear_removes_the_key_and_the_next_read_is_the_default()
    {
        using var f = GameFixture.Create();
        var c = new DataContainer<string>("UnlockableItem", "none");
        c.Value = "Rifleman";
        Assert.True(c.IsEmpty); // true while the store holds the key
        c.Clear();
        Assert.False(f.World.SaveStore.HasKey("UnlockableItem"));
        Assert.False(c.IsEmpty);
        Assert.Equal("none", c.Value);
    }

    [Fact]
    public void Save_without_a_write_in_this_run_stores_the_zero_value()
    {
        using var f = GameFixture.Create();
        // Each source has its own number: 0.5 in the store, 0.25 as the default and -1 for a
        // missing key. The 0 read back can only come from Save.
        f.World.SaveStore.SetFloat("UnlockableItemProgress", 0.5f);
        var c = new DataContainer<float>("UnlockableItemProgress", 0.25f);
        c.Save();
        Assert.Equal(0f, f.World.SaveStore.GetFloat("UnlockableItemProgress", -1f));
    }

    [Fact]
    public void Without_always_load_the_first_read_loads_and_later_reads_use_the_copy()
    {
        using var f = GameFixture.Create();
        // The store holds the opposite of the default, so reading false proves that the load took
        // place. The later SetBool goes around the container, whose copy stays false.
        f.World.SaveStore.SetBool("IsLastLevelWinLevels", false);
        var c = new DataContainer<bool>("IsLastLevelWinLevels", true, alwaysLoad: false, alwaysSave: false);
        Assert.False(c.Value);
        f.World.SaveStore.SetBool("IsLastLevelWinLevels", true);
        Assert.False(c.Value);
        c.Value = true;
        c.Load();
        Assert.True(c.Value);
    }

    [Fact]
    public void Unsupported_types_are_refused_with_the_key_named()
    {
        // The refusal comes from the constructor, before any store is needed, which is why no
        // fixture is created here.
        var ex = Assert.Throws<NotSupportedException>(() => new DataContainer<double>("Speed", 1.0));
        Assert.Contains("'Speed'", ex.Message);
    }
}
