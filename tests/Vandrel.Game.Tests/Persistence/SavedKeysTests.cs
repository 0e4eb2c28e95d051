/*
 * Writes save files by hand into a fresh temp folder, starts a world on them and checks what the
 * two stores make of the contents. Write must come before Launch, because the files are read, and
 * damage is logged, while the world is being created. A value that converts without loss, or a
 * negative amount, is repaired with a warning. A value that cannot be converted gives one error,
 * sends the file aside under a ".corrupt-" name and reads as zero.
 */
using Kestrow.Databases;

namespace Vandrel.Game.Tests.Persistence;

/// <summary>What the game finds in a save folder written by hand, by an older build or by a bug.</summary>
public sealed class SavedKeysTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vandrel-saved-keys-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _logs = new();

    public SavedKeysTests() { Directory.CreateDirectory(_dir); }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The entries are pasted unescaped into the "values" object, so a caller supplies complete
    /// JSON members, each holding a "type" and a "value".
    /// </summary>
    private void Write(string file, string entries) =>
        File.WriteAllText(Path.Combine(_dir, file), "{\"format\":1,\"values\":{" + entries + "}}");

    private World Launch() => GameWorld.Create(new WorldOptions { DataDirectory = _dir, Log = new Log().AddSink(_logs) });

    private string[] Lines(LogLevel level) => _logs.Lines(level).ToArray();

    [Fact]
    public void Money_stored_as_a_whole_float_is_read_as_money_not_lost()
    {
        Write(PreferenceStore.FileName, "\"Money\":{\"type\":\"float\",\"value\":1500}");
        var world = Launch();
        Assert.Equal(1500, world.Preferences.GetInt(GameProgressionDatabase.MoneyKey));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Contains(Lines(LogLevel.Warning), w => w.Contains("'Money'") && w.Contains("1500"));
        var db = world.CreateEntity("Db").AddComponent<GameProgressionDatabase>();
        Assert.Equal(1500f, db.Money.Value);
        // After one step, a second store opened on the same folder finds an int under the key, so
        // the conversion has reached the disk and not just memory.
        world.Step(1f / 60f);
        Assert.Equal(StoredKind.Int, new PreferenceStore(_dir, new Log()).KindOf("Money"));
    }

    [Fact]
    public void Money_stored_as_a_fraction_moves_the_file_aside_rather_than_being_overwritten()
    {
        Write(PreferenceStore.FileName, "\"Money\":{\"type\":\"float\",\"value\":1500.5}");
        var world = Launch();
        Assert.Contains("'Money' holds the float 1500.5, which cannot be read as int without loss", Assert.Single(Lines(LogLevel.Error)));
        // The fraction has to survive in the copy set aside, since the live store now answers 0
        // for the same key.
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains("1500.5", File.ReadAllText(aside));
        Assert.Equal(0, world.Preferences.GetInt(GameProgressionDatabase.MoneyKey));
    }

    /// <summary>
    /// int.MinValue is the edge case: negating it overflows back to itself, so a repair that merely
    /// flipped the sign would not give zero.
    /// </summary>
    [Theory]
    [InlineData(PreferenceStore.FileName, "Money", -1500)]
    [InlineData(SaveStore.FileName, "PassedLevels", -5)]
    [InlineData(SaveStore.FileName, "CompletedLevelsPerSession", -1)]
    [InlineData(SaveStore.FileName, "CompletedLevelsCount", int.MinValue)]
    public void Negative_money_and_level_counts_become_zero_with_a_warning(string file, string key, int stored)
    {
        Write(file, $"\"{key}\":{{\"type\":\"int\",\"value\":{stored}}}");
        var world = Launch();
        KeyValueFile store = file == SaveStore.FileName ? world.SaveStore : world.Preferences;
        int read = store is SaveStore s ? s.GetInt(key) : ((PreferenceStore)store).GetInt(key);
        Assert.Equal(0, read);
        Assert.Contains(Lines(LogLevel.Warning), w => w.Contains($"'{key}' was {stored}"));
        Assert.Empty(Lines(LogLevel.Error));
        world.Step(1f / 60f);
        // The raw text is searched for the number with its minus sign, so the "format":1 header
        // cannot match the -1 case.
        Assert.DoesNotContain($"{stored}", File.ReadAllText(Path.Combine(_dir, file)));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_under_a_known_key_counts_as_damage()
    {
        // The second entry is valid, yet the one bad entry is enough to have the file moved aside.
        Write(SaveStore.FileName, "\"PassedLevels\":{\"type\":\"text\",\"value\":\"seven\"},\"LastSceneNumber\":{\"type\":\"int\",\"value\":1}");
        var world = Launch();
        Assert.Contains("'PassedLevels' holds the text \"seven\"", Assert.Single(Lines(LogLevel.Error)));
        Assert.Single(Directory.GetFiles(_dir, SaveStore.FileName + ".corrupt-*"));
        Assert.Equal(0, world.SaveStore.GetInt("PassedLevels"));
    }
}
