using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Vandrel.Engine;

/// <summary>The kinds of value a store holds.</summary>
public enum StoredKind { Int, Float, Bool, Text, TextList }

/// <summary>
/// A typed key-value file: one value per key, kept in memory and written durably (a temporary file that is
/// synced to disk, then a rename) at the end of the frame in which it changed, or at once through
/// <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// Nothing here throws into the frame. A file that cannot be used (unreadable, too large, not JSON, a key
/// written twice, a number that is not finite or does not fit, a value of the wrong kind) is moved aside as
/// <c>NAME.corrupt-TIME</c> with one error line and the store starts from defaults; when it cannot even be
/// moved, the store says so, leaves it untouched and keeps its values in memory for the run. A write that
/// fails is reported once and retried at most once every <see cref="RetryInterval"/> seconds until it
/// succeeds, which is reported too.
/// </remarks>
public abstract class KeyValueFile
{
    /// <summary>Files above this size are refused as damaged rather than read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>Seconds between two attempts while writing keeps failing.</summary>
    public const double RetryInterval = 1.0;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, (StoredKind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _failing;
    private int _failedAttempts;
    private double _lastAttempt = double.NegativeInfinity;
    // A write during play (the money of a kill) reuses all of these, so it allocates nothing.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _sortedKeys = new();
    private bool _keysChanged = true;
    private string? _temporaryPath;
    private PosixFile? _posix;

    protected KeyValueFile(string? directory, string fileName, Log log)
    {
        _log = log;
        if (directory == null) return;
        FilePath = Path.Combine(directory, fileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex)
        {
            InMemoryOnly = true;
            _log.Error($"Cannot use the folder of {FilePath}: {ex.Message}. Its values are kept in memory only for this run.");
            return;
        }
        Load();
    }

    /// <summary>The file behind the store; null for a store kept in memory.</summary>
    public string? FilePath { get; }
    private string Name => FilePath == null ? "(memory)" : Path.GetFileName(FilePath);
    public bool IsDirty => _dirty;
    public int WriteCount { get; private set; }
    /// <summary>True when the file could not be used at all; the store then never writes it.</summary>
    public bool InMemoryOnly { get; private set; }
    /// <summary>True while the last write attempt failed.</summary>
    public bool WriteFailing => _failing;
    /// <summary>Seconds of real time, for the retry pace (the world hands in its unscaled clock).</summary>
    public Func<double>? Clock { get; set; }
    public IEnumerable<string> Keys => _values.Keys;

    private double Now => Clock?.Invoke() ?? _wall.Elapsed.TotalSeconds;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The kind stored under <paramref name="key"/>, or null when there is none.</summary>
    public StoredKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = _keysChanged = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = _keysChanged = true;
    }

    protected T Get<T>(string key, StoredKind kind, T fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.Kind == kind) return (T)v.Value;
        // A number stored as the other numeric kind is read when nothing is lost by it.
        if (TryConvert(v.Kind, v.Value, kind, out var converted)) return (T)converted;
        // Keys outside the checked table: the mismatch is said (once per key) before a write replaces the value.
        if (_kindWarned.Add(key))
            _log.Warning($"'{key}' in {FilePath ?? Name} holds the {KindName(v.Kind)} {Describe(v.Value)}, read as {KindName(kind)}: using the default {Describe(fallback!)}.");
        return fallback;
    }

    private static bool TryConvert(StoredKind from, object value, StoredKind to, out object converted)
    {
        converted = value;
        if (from == StoredKind.Float && to == StoredKind.Int)
        {
            float f = (float)value;
            if (f != MathF.Floor(f) || f < int.MinValue || f >= 2147483648f) return false;
            converted = (int)f;
            return true;
        }
        if (from == StoredKind.Int && to == StoredKind.Float)
        {
            int i = (int)value;
            float f = i;
            if ((long)f != i) return false;
            converted = f;
            return true;
        }
        return false;
    }

    protected void Set(string key, StoredKind kind, object value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A stored value needs a key.", nameof(key));
        if (value is float f && !float.IsFinite(f))
        {
            string old = _values.TryGetValue(key, out var was) ? $"keeping {Describe(was.Value)}" : "the key stays unset";
            _log.Error($"Refused to store {f.ToString(CultureInfo.InvariantCulture)} under '{key}' in {Name}: only finite numbers can be saved; {old}.");
            return;
        }
        bool known = _values.TryGetValue(key, out var prev);
        if (known && prev.Kind == kind && Same(prev.Value, value)) return;
        _values[key] = (kind, value);
        _dirty = true;
        if (!known) _keysChanged = true;
    }

    // Every number's box belongs to this store alone (reads unbox a copy), so a new value of the same kind
    // is written into the box it replaces: money changing with each kill allocates nothing.
    protected void SetIntValue(string key, int value)
    {
        if (_values.TryGetValue(key, out var prev) && prev.Kind == StoredKind.Int)
        {
            ref int slot = ref Unsafe.Unbox<int>(prev.Value);
            if (slot == value) return;
            slot = value;
            _dirty = true;
            return;
        }
        Set(key, StoredKind.Int, value);
    }

    protected void SetFloatValue(string key, float value)
    {
        if (float.IsFinite(value) && _values.TryGetValue(key, out var prev) && prev.Kind == StoredKind.Float)
        {
            ref float slot = ref Unsafe.Unbox<float>(prev.Value);
            if (slot.Equals(value)) return;
            slot = value;
            _dirty = true;
            return;
        }
        Set(key, StoredKind.Float, value);
    }

    private static string Describe(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        string s => $"\"{s}\"",
        IReadOnlyList<string> l => $"a list of {l.Count}",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static bool Same(object a, object b) => a switch
    {
        IReadOnlyList<string> la when b is IReadOnlyList<string> lb => la.SequenceEqual(lb),
        _ => a.Equals(b),
    };

    /// <summary>
    /// Checks the kinds the caller relies on: a value stored as another kind is converted when nothing is
    /// lost (a whole float under an int key), otherwise the file counts as damaged and is moved aside.
    /// </summary>
    public void EnforceKinds(IReadOnlyDictionary<string, StoredKind> kinds)
    {
        List<(string Key, object Value)>? conversions = null;
        foreach (var (key, expected) in kinds)
        {
            if (!_values.TryGetValue(key, out var v) || v.Kind == expected) continue;
            if (!TryConvert(v.Kind, v.Value, expected, out var converted))
            {
                Damaged($"'{key}' holds the {KindName(v.Kind)} {Describe(v.Value)}, which cannot be read as {KindName(expected)} without loss");
                return;
            }
            (conversions ??= new()).Add((key, converted));
            _log.Warning($"'{key}' in {FilePath ?? Name} was stored as a {KindName(v.Kind)}; read it as the {KindName(expected)} {Describe(converted)}.");
        }
        if (conversions == null) return;
        foreach (var (key, value) in conversions) _values[key] = (kinds[key], value);
        _keysChanged = true;
        _dirty = true;
    }

    /// <summary>Writes when something changed, pausing between attempts while writing fails.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty) return;
        if (_failing && Now - _lastAttempt < RetryInterval) return;
        Flush();
    }

    /// <summary>Writes the file now. A failure is logged (once while it lasts); the values stay in memory.</summary>
    public void Flush()
    {
        _dirty = false;
        if (FilePath == null || InMemoryOnly) return;
        _lastAttempt = Now;
        var tmp = _temporaryPath ??= FilePath + ".tmp";
        try
        {
            var bytes = Serialize();
            if (!WriteDurably(bytes, tmp)) return;
            WriteCount++;
            if (_failing)
            {
                _log.Info($"Wrote {FilePath} again after {_failedAttempts} failed attempt{(_failedAttempts == 1 ? "" : "s")}.");
                _failing = false;
                _failedAttempts = 0;
            }
        }
        catch (Exception ex)
        {
            Failed(ex.Message, tmp);
        }
    }

    /// <summary>Writes through the system's calls where it has them, else through the managed file API; false after a failure it reported.</summary>
    private bool WriteDurably(ReadOnlySpan<byte> bytes, string tmp)
    {
        if (PosixFile.Available)
        {
            _posix ??= new PosixFile(FilePath!, tmp);
            int error = _posix.TryWrite(bytes, out var step);
            if (error != 0 && PosixFile.IsFolderError(error) && Directory.Exists(tmp))
            {
                ClearTemporaryPlace(tmp);
                error = _posix.TryWrite(bytes, out step);
            }
            if (error == 0) return true;
            if (error > 0)
            {
                Failed(PosixFile.Describe(error, step, tmp), tmp);
                return false;
            }
            // No such calls after all: the managed API from now on.
        }
        ClearTemporaryPlace(tmp);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // On the disk before the rename, so a crash leaves the old file or the new one, never a torn one.
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath!, overwrite: true);
        DirectorySync.TrySync(Path.GetDirectoryName(FilePath)!);
        return true;
    }

    private void Failed(string message, string tmp)
    {
        _dirty = true;
        _failedAttempts++;
        try { if (File.Exists(tmp)) File.Delete(tmp); }
        catch (Exception) { /* the next attempt recreates it; the failure is already reported */ }
        if (!_failing)
        {
            _failing = true;
            _log.Error($"Could not write {FilePath}: {message} The values stay in memory; retrying at most once a second.");
        }
    }

    /// <summary>A folder squatting on the temporary name would fail every write: it is moved aside once.</summary>
    private void ClearTemporaryPlace(string tmp)
    {
        if (!Directory.Exists(tmp)) return;
        var aside = AsideName(tmp);
        Directory.Move(tmp, aside);
        _log.Error($"A folder stood at {tmp}, where {Name} is written first; moved it to {aside}.");
    }

    private ReadOnlySpan<byte> Serialize()
    {
        if (_keysChanged)
        {
            _sortedKeys.Clear();
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _keysChanged = false;
        }
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, WriterOptions);
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("format", 1);
        w.WriteStartObject("values");
        foreach (var key in _sortedKeys)
        {
            var (kind, value) = _values[key];
            w.WriteStartObject(key);
            w.WriteString("type", KindName(kind));
            w.WritePropertyName("value");
            switch (kind)
            {
                case StoredKind.Int: w.WriteNumberValue((int)value); break;
                case StoredKind.Float: w.WriteNumberValue((float)value); break;
                case StoredKind.Bool: w.WriteBooleanValue((bool)value); break;
                case StoredKind.Text: w.WriteStringValue((string)value); break;
                default:
                    w.WriteStartArray();
                    foreach (var s in (IReadOnlyList<string>)value) w.WriteStringValue(s);
                    w.WriteEndArray();
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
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
        var path = FilePath!;
        try
        {
            if (Directory.Exists(path)) throw new FormatException("a folder stands in its place");
            if (!File.Exists(path))
            {
                // A link that leads nowhere (or round in a loop) is not an absent file: it is looked at, not replaced.
                if (new FileInfo(path).LinkTarget == null) return;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
                throw new FormatException($"it is {stream.Length} bytes, more than the {MaxFileBytes} a store may have");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            Parse(bytes);
        }
        catch (Exception ex)
        {
            Damaged(ex is FormatException or JsonException ? ex.Message : $"it cannot be read: {ex.Message}");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"values\" is missing");
        foreach (var p in values.EnumerateObject())
        {
            if (_values.ContainsKey(p.Name)) throw new FormatException($"key '{p.Name}' is written twice");
            _values[p.Name] = ReadEntry(p.Name, p.Value);
        }
    }

    private static (StoredKind, object) ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{key}' is not an object");
        if (!entry.TryGetProperty("type", out var typeNode) || typeNode.ValueKind != JsonValueKind.String)
            throw new FormatException($"entry '{key}' has no type");
        if (!entry.TryGetProperty("value", out var v)) throw new FormatException($"entry '{key}' has no value");
        var type = typeNode.GetString();
        switch (type)
        {
            case "int":
            {
                double d = Number(key, v);
                if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
                    throw new FormatException($"entry '{key}' is not a 32-bit whole number: {v.GetRawText()}");
                return (StoredKind.Int, (int)d);
            }
            case "float":
            {
                double d = Number(key, v);
                if (Math.Abs(d) > float.MaxValue)
                    throw new FormatException($"entry '{key}' is out of the float range: {v.GetRawText()}");
                return (StoredKind.Float, (float)d);
            }
            case "bool":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new FormatException($"entry '{key}' is not true or false: {v.GetRawText()}");
                return (StoredKind.Bool, v.GetBoolean());
            case "text":
                if (v.ValueKind != JsonValueKind.String) throw new FormatException($"entry '{key}' is not a text: {v.GetRawText()}");
                return (StoredKind.Text, v.GetString()!);
            case "textList":
            {
                if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"entry '{key}' is not a list");
                var list = new List<string>();
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Null) { list.Add(""); continue; }
                    if (item.ValueKind != JsonValueKind.String) throw new FormatException($"entry '{key}' holds a non-text item: {item.GetRawText()}");
                    list.Add(item.GetString()!);
                }
                return (StoredKind.TextList, list.AsReadOnly());
            }
            default:
                throw new FormatException($"entry '{key}' has unknown type '{type}'");
        }
    }

    private static double Number(string key, JsonElement v)
    {
        // Numbers too large for a double (1e400) read as infinity here and are refused with the rest.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"entry '{key}' is not a finite number: {v.GetRawText()}");
        return d;
    }

    /// <summary>Moves the file aside and starts from defaults; if it cannot be moved, keeps it and runs in memory.</summary>
    private void Damaged(string reason)
    {
        _values.Clear();
        _dirty = false;
        _keysChanged = true;
        var path = FilePath!;
        var aside = AsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
        catch (Exception moveError)
        {
            InMemoryOnly = true;
            _log.Error($"Damaged store file {path} ({reason}); could not move it aside ({moveError.Message}), so it is left as it is and this run keeps {Name} in memory only.");
            return;
        }
        _log.Error($"Damaged store file {path} ({reason}); moved it to {aside} and started from defaults.");
    }

    private static string AsideName(string path)
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var name = stem;
        for (int i = 1; File.Exists(name) || Directory.Exists(name); i++) name = stem + "-" + i;
        return name;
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

    public void SetInt(string key, int value) => SetIntValue(key, value);
    public void SetFloat(string key, float value) => SetFloatValue(key, value);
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

    public void SetInt(string key, int value) => SetIntValue(key, value);
    public void SetFloat(string key, float value) => SetFloatValue(key, value);
    public void SetString(string key, string value) => Set(key, StoredKind.Text, value ?? "");
}
