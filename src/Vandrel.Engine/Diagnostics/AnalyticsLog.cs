using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vandrel.Engine;

/// <summary>One recorded analytics event.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string> Parameters, DateTime Utc);

/// <summary>
/// Our analytics channel: named events with text parameters, each written as one JSON line to
/// <c>analytics.jsonl</c> in the data folder and to the log, and kept in memory for tests.
/// </summary>
public sealed class AnalyticsLog
{
    private readonly Log _log;
    private readonly string? _path;
    private readonly List<AnalyticsEvent> _events = new();
    private bool _failing;

    public const string FileName = "analytics.jsonl";

    internal AnalyticsLog(string? directory, Log log)
    {
        _log = log;
        if (directory != null) _path = Path.Combine(directory, FileName);
    }

    public IReadOnlyList<AnalyticsEvent> Events => _events;
    public string? FilePath => _path;

    public void Send(string name, IReadOnlyDictionary<string, string> parameters)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An analytics event needs a name.", nameof(name));
        var copy = new Dictionary<string, string>(parameters, StringComparer.Ordinal);
        var e = new AnalyticsEvent(name, copy, DateTime.UtcNow);
        if (_events.Count < 10_000) _events.Add(e);
        var p = new JsonObject();
        foreach (var (k, v) in copy) p[k] = v;
        var line = new JsonObject { ["event"] = name, ["time"] = e.Utc.ToString("O"), ["params"] = p }
            .ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _log.Info($"Analytics: {line}");
        if (_path == null) return;
        try
        {
            File.AppendAllText(_path, line + "\n");
            if (_failing) _log.Info($"Appending analytics events to {_path} works again.");
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once while it lasts: a full disk must not add a line to the log for every event.
            if (!_failing) _log.Warning($"Could not append the analytics event '{name}' to {_path}: {ex.Message} Later events go to the log only until appending works again.");
            _failing = true;
        }
    }
}
