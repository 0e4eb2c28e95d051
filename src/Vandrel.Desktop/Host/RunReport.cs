using System.Text.Json;
using System.Text.Json.Nodes;
using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>Writes the JSON summary of a run (see the README for its fields).</summary>
public static class RunReport
{
    /// <summary>Counters that the report always carries, 0 when the run never touched them.</summary>
    private static readonly string[] StandardCounters =
        { "money", "passedLevels", "kills", "membersAlive", "enemiesAlivePeak", "levelUps" };

    public static JsonObject Build(World world, int frames, double wallSeconds, FrameTimer timer, MemoryLogSink log, double firstFrameMs = 0)
    {
        var scenes = new JsonArray();
        foreach (var s in world.Stats.Scenes)
        {
            var states = new JsonArray();
            foreach (var st in s.States) states.Add(st);
            scenes.Add(new JsonObject { ["name"] = s.Name, ["states"] = states });
        }
        // Every distinct error line of the run, however long it was; repeats are counted, not copied.
        var errors = new JsonArray();
        var errorCounts = new JsonArray();
        for (int i = 0; i < log.ErrorLines.Count; i++)
        {
            errors.Add(log.ErrorLines[i]);
            errorCounts.Add(log.ErrorCounts[i]);
        }

        var root = new JsonObject
        {
            ["frames"] = frames,
            ["simulatedSeconds"] = Math.Round(world.Time.Time, 3),
            ["realSecondsSimulated"] = Math.Round(world.Time.UnscaledTime, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["scenes"] = scenes,
        };
        foreach (var name in StandardCounters) root[name] = Number(world.Stats.Get(name));
        var tries = new JsonArray();
        foreach (var t in GameRunStats.TriesPerLevel(world)) tries.Add(t);
        root["triesPerLevel"] = tries;
        foreach (var (name, value) in world.Stats.Counters.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (!root.ContainsKey(name)) root[name] = Number(value);
        var (power, fireRate) = GameRunStats.UpgradeLevels(world);
        root["upgradeLevels"] = new JsonObject { ["power"] = Number(power), ["fireRate"] = Number(fireRate) };
        var unlocked = new JsonArray();
        foreach (var name in GameRunStats.UnlockedMembers(world)) unlocked.Add(name);
        root["unlockedMembers"] = unlocked;
        root["updateMsMean"] = Math.Round(timer.Mean, 4);
        root["updateMsP99"] = Math.Round(timer.Percentile(99), 4);
        root["firstFrameMs"] = Math.Round(firstFrameMs, 1);
        root["errors"] = errors;
        root["errorCounts"] = errorCounts;
        root["errorsUnlisted"] = log.ErrorsUnlisted;
        root["logLinesDropped"] = log.Dropped;
        return root;
    }

    private static JsonNode Number(double v) =>
        v == Math.Floor(v) && Math.Abs(v) < 1e15 ? JsonValue.Create((long)v) : JsonValue.Create(Math.Round(v, 4));

    /// <summary>Writes the report durably (a synced temporary file, then a rename); a device or pipe is never replaced.</summary>
    /// <exception cref="IOException">The report could not be written; no temporary file is left behind.</exception>
    public static void Write(string path, JsonObject report)
    {
        var full = Path.GetFullPath(path);
        if (!OutputPlaces.IsRegularOrAbsent(full))
            throw new IOException($"'{full}' is not a regular file; it was not replaced");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* the write error below is what matters */ }
            throw;
        }
    }
}
