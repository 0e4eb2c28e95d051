using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vandrel.Engine;

/// <summary>The kinds of value a store holds.</summary>
public enum StoredKind { Int, Float, Bool, Text, TextList }

/// <summary>
/// A typed key-value file: one value per key, kept in memory and written atomically (a temporary file,
/// then a rename) at the end of the frame in which it changed, or at once through <see cref="Flush"/>.
/// A file that cannot be read is moved aside as <c>NAME.corrupt-TIME</c> with a logged error, and the
/// store starts from defaults; it is never silently overwritten.
/// </summary>
public abstract class KeyValueFile
{
    private readonly Dictionary<string, (StoredKind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    protected KeyValueFile(string? directory, string fileName, Log log)
    {
        _log = log;
        if (directory != null)
        {
            Directory.CreateDirectory(directory);
            FilePath = Path.Combine(directory, fileName);
            Load();
        }
    }

    /// <summary>The file behind the store; null for a store kept in memory.</summary>
    public string? FilePath { get; }
    public bool IsDirty => _dirty;
    public int WriteCount { get; private set; }
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    protected T Get<T>(string key, StoredKind kind, T fallback)
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == kind) return (T)v.Value;
        return fallback;
    }

    protected void Set(string key, StoredKind kind, object value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A stored value needs a key.", nameof(key));
        if (_values.TryGetValue(key, out var old) && old.Kind == kind && Same(old.Value, value)) return;
        _values[key] = (kind, value);
        _dirty = true;
    }

    private static bool Same(object a, object b) => a switch
    {
        IReadOnlyList<string> la when b is IReadOnlyList<string> lb => la.SequenceEqual(lb),
        _ => a.Equals(b),
    };

    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes the file now (atomically). Errors are logged; the values stay in memory.</summary>
    public void Flush()
    {
        _dirty = false;
        if (FilePath == null) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            JsonNode node = kind switch
            {
                StoredKind.Int => JsonValue.Create((int)value),
                StoredKind.Float => JsonValue.Create((float)value),
                StoredKind.Bool => JsonValue.Create((bool)value),
                StoredKind.Text => JsonValue.Create((string)value),
                _ => new JsonArray(((IReadOnlyList<string>)value).Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
            };
            root[key] = new JsonObject { ["type"] = KindName(kind), ["value"] = node };
        }
        var doc = new JsonObject { ["format"] = 1, ["values"] = root };
        var tmp = FilePath + ".tmp";
        try
        {
            File.WriteAllText(tmp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _log.Error($"Could not write {FilePath}: {ex.Message}");
        }
    }

    private static string KindName(StoredKind k) => k switch
    {
        StoredKind.Int => "int",
        StoredKind.Float => "float",
        StoredKind.Bool => "bool",
        StoredKind.Text => "text",
        _ => "textList",
    };

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var doc = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                      ?? throw new FormatException("the top level is not an object");
            var values = doc["values"] as JsonObject ?? throw new FormatException("\"values\" is missing");
            foreach (var (key, node) in values)
            {
                if (node is not JsonObject entry) throw new FormatException($"entry '{key}' is not an object");
                var type = entry["type"]?.GetValue<string>() ?? throw new FormatException($"entry '{key}' has no type");
                var v = entry["value"] ?? throw new FormatException($"entry '{key}' has no value");
                _values[key] = type switch
                {
                    "int" => (StoredKind.Int, v.GetValue<int>()),
                    "float" => (StoredKind.Float, (object)(float)v.GetValue<double>()),
                    "bool" => (StoredKind.Bool, v.GetValue<bool>()),
                    "text" => (StoredKind.Text, v.GetValue<string>()),
                    "textList" => (StoredKind.TextList, (object)(v as JsonArray ?? throw new FormatException($"entry '{key}' is not a list"))
                        .Select(x => x?.GetValue<string>() ?? "").ToList().AsReadOnly()),
                    _ => throw new FormatException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside); }
            catch (IOException moveError) { _log.Error($"Could not move damaged {FilePath} aside: {moveError.Message}"); }
            _log.Error($"Damaged store file {FilePath} ({ex.Message}); moved it to {aside} and started from defaults.");
        }
    }
}

/// <summary>The save store: int, float, bool, text and lists of text by key.</summary>
public sealed class SaveStore : KeyValueFile
{
    public const string FileName = "save.json";

    public SaveStore(string? directory, Log log) : base(directory, FileName, log) { }

    public int GetInt(string key, int fallback = 0) => Get(key, StoredKind.Int, fallback);
    public float GetFloat(string key, float fallback = 0f) => Get(key, StoredKind.Float, fallback);
    public bool GetBool(string key, bool fallback = false) => Get(key, StoredKind.Bool, fallback);
    public string GetString(string key, string fallback = "") => Get(key, StoredKind.Text, fallback);

    public IReadOnlyList<string> GetStringList(string key, IReadOnlyList<string>? fallback = null) =>
        Get<IReadOnlyList<string>>(key, StoredKind.TextList, fallback ?? Array.Empty<string>());

    public void SetInt(string key, int value) => Set(key, StoredKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, StoredKind.Float, value);
    public void SetBool(string key, bool value) => Set(key, StoredKind.Bool, value);
    public void SetString(string key, string value) => Set(key, StoredKind.Text, value ?? "");
    public void SetStringList(string key, IEnumerable<string> values) => Set(key, StoredKind.TextList, values.ToList().AsReadOnly());
}

/// <summary>The preference store: int, float and text by key.</summary>
public sealed class PreferenceStore : KeyValueFile
{
    public const string FileName = "prefs.json";

    public PreferenceStore(string? directory, Log log) : base(directory, FileName, log) { }

    public int GetInt(string key, int fallback = 0) => Get(key, StoredKind.Int, fallback);
    public float GetFloat(string key, float fallback = 0f) => Get(key, StoredKind.Float, fallback);
    public string GetString(string key, string fallback = "") => Get(key, StoredKind.Text, fallback);

    public void SetInt(string key, int value) => Set(key, StoredKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, StoredKind.Float, value);
    public void SetString(string key, string value) => Set(key, StoredKind.Text, value ?? "");
}
