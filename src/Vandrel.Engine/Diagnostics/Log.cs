namespace Vandrel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, float RealTime);

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Info, warning and error lines sent to every attached sink.</summary>
/// <remarks>
/// Logging never stops the game: a sink that throws (a full disk, a closed pipe) is detached, the other
/// sinks are told so once, and the line goes on to them.
/// </remarks>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public Log AddSink(ILogSink sink) { _sinks.Add(sink); return this; }
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (level < MinimumLevel) return;
        Send(new LogEntry(level, message, (float)_clock.Elapsed.TotalSeconds));
    }

    private void Send(in LogEntry entry)
    {
        List<(ILogSink Sink, Exception Error)>? failed = null;
        for (int i = 0; i < _sinks.Count; i++)
        {
            var sink = _sinks[i];
            try { sink.Write(entry); }
            catch (Exception ex)
            {
                _sinks.RemoveAt(i--);
                (failed ??= new()).Add((sink, ex));
            }
        }
        if (failed == null) return;
        foreach (var (sink, ex) in failed)
        {
            ErrorCount++;
            Send(new LogEntry(LogLevel.Error, $"Log output {Describe(sink)} failed ({ex.Message}); it writes nothing more this run.", entry.RealTime));
        }
    }

    private static string Describe(ILogSink sink) => sink is FileLogSink f ? $"to {f.Path}" : sink.GetType().Name;
}

/// <summary>Writes lines to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly string[] Prefixes = { "[info] ", "[warning] ", "[error] " };

    public void Write(in LogEntry e)
    {
        // Prefix and message written apart, so a line makes no string; the writer's own lock keeps them together.
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        lock (writer)
        {
            writer.Write(Prefixes[(int)e.Level]);
            writer.WriteLine(e.Message);
        }
    }
}

/// <summary>Appends lines to a file, creating its folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private static readonly string[] Tags = { " [info] ", " [warning] ", " [error] " };

    // The line is put together in a kept buffer and written at once, so a line makes no string.
    private char[] _line = new char[256];

    public void Write(in LogEntry e)
    {
        if ((uint)e.Level >= (uint)Tags.Length)
        {
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level.ToString().ToLowerInvariant()}] {e.Message}");
            return;
        }
        lock (_writer)
        {
            var now = DateTime.Now;
            int n;
            while (!now.TryFormat(_line, out n, TimeFormat)) _line = new char[_line.Length * 2];
            var tag = Tags[(int)e.Level];
            var message = e.Message ?? "";
            int length = n + tag.Length + message.Length;
            if (length > _line.Length)
            {
                var longer = new char[Math.Max(length, _line.Length * 2)];
                _line.AsSpan(0, n).CopyTo(longer);
                _line = longer;
            }
            tag.CopyTo(_line.AsSpan(n));
            message.CopyTo(_line.AsSpan(n + tag.Length));
            _writer.WriteLine(_line.AsSpan(0, length));
        }
    }

    public void Dispose()
    {
        // Closing flushes; on a full disk that throws again, and there is nobody left to tell.
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}

/// <summary>
/// Keeps the newest lines in memory (older ones are dropped and counted once <see cref="Capacity"/> is
/// reached) and, apart from them, every distinct error line of the run with its count, for tests and the
/// run report.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Distinct error lines kept; later new ones are only counted in <see cref="ErrorsUnlisted"/>.</summary>
    public const int MaxDistinctErrors = 20_000;

    private LogEntry[] _ring = new LogEntry[64];
    private int _start;
    private int _count;
    private int _capacity = 100_000;
    private readonly Dictionary<string, int> _errorIndex = new(StringComparer.Ordinal);
    private readonly List<string> _errorLines = new();
    private readonly List<int> _errorCounts = new();
    private readonly EntryView _view;

    public MemoryLogSink() { _view = new EntryView(this); }

    /// <summary>How many lines are kept; at least 1.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A memory log keeps at least one line.");
            var kept = _view.ToArray();
            int skip = Math.Max(0, kept.Length - value);
            Dropped += skip;
            _capacity = value;
            _ring = new LogEntry[Math.Min(value, Math.Max(64, kept.Length - skip))];
            _start = 0;
            _count = 0;
            for (int i = skip; i < kept.Length; i++) Append(kept[i]);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _view;
    /// <summary>Lines pushed out to make room for newer ones.</summary>
    public long Dropped { get; private set; }
    /// <summary>Each distinct error line of the run, in the order first seen.</summary>
    public IReadOnlyList<string> ErrorLines => _errorLines;
    /// <summary>How often each line of <see cref="ErrorLines"/> was written (same index).</summary>
    public IReadOnlyList<int> ErrorCounts => _errorCounts;
    /// <summary>Error lines beyond <see cref="MaxDistinctErrors"/> distinct ones: counted, not kept.</summary>
    public long ErrorsUnlisted { get; private set; }

    public void Write(in LogEntry e)
    {
        Append(e);
        if (e.Level == LogLevel.Error) Tally(e.Message);
    }

    private void Append(in LogEntry e)
    {
        if (_count == _capacity)
        {
            _ring[_start] = e;
            _start = (_start + 1) % _ring.Length;
            Dropped++;
            return;
        }
        if (_count == _ring.Length)
        {
            var grown = new LogEntry[Math.Min(_capacity, _ring.Length * 2)];
            for (int i = 0; i < _count; i++) grown[i] = _ring[(_start + i) % _ring.Length];
            _ring = grown;
            _start = 0;
        }
        _ring[(_start + _count) % _ring.Length] = e;
        _count++;
    }

    private void Tally(string message)
    {
        if (_errorIndex.TryGetValue(message, out var i)) { _errorCounts[i]++; return; }
        if (_errorLines.Count >= MaxDistinctErrors) { ErrorsUnlisted++; return; }
        _errorIndex[message] = _errorLines.Count;
        _errorLines.Add(message);
        _errorCounts.Add(1);
    }

    public IEnumerable<string> Lines(LogLevel level) => _view.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string fragment) => _view.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        _start = 0;
        _count = 0;
        Dropped = 0;
        ErrorsUnlisted = 0;
        _errorIndex.Clear();
        _errorLines.Clear();
        _errorCounts.Clear();
    }

    private sealed class EntryView(MemoryLogSink owner) : IReadOnlyList<LogEntry>
    {
        public int Count => owner._count;

        public LogEntry this[int index]
        {
            get
            {
                if ((uint)index >= (uint)owner._count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The memory log holds {owner._count} lines.");
                return owner._ring[(owner._start + index) % owner._ring.Length];
            }
        }

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (int i = 0; i < owner._count; i++) yield return owner._ring[(owner._start + i) % owner._ring.Length];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
