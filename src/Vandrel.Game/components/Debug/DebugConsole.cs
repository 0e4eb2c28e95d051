using Vandrel.Engine;

namespace Kestrow.Platform;

/// <summary>
/// The development console overlay of a world: whether its panel is open, the recent log lines it shows
/// (kept from the moment the world is created) and the live watch entries. The window draws it; the game
/// only opens and closes it.
/// </summary>
public sealed class DebugConsole : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly LogEntry[] _lines;
    private int _start, _count;

    private DebugConsole(int capacity) { _lines = new LogEntry[capacity]; }

    /// <summary>The console of <paramref name="world"/>, made (and hooked to its log) on first use.</summary>
    public static DebugConsole Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static w =>
        {
            var console = new DebugConsole(DefaultCapacity);
            w.Log.AddSink(console);
            return console;
        });
    }

    public bool IsOpen { get; private set; }
    /// <summary>Raised with the new state when the panel opens or closes.</summary>
    public event Action<bool>? OpenChanged;

    public void Open() => SetOpen(true);
    public void Close() => SetOpen(false);
    public void Toggle() => SetOpen(!IsOpen);

    private void SetOpen(bool open)
    {
        if (IsOpen == open) return;
        IsOpen = open;
        OpenChanged?.Invoke(open);
    }

    public int Capacity => _lines.Length;
    public int Count => _count;

    /// <summary>The <paramref name="index"/>-th kept line, oldest first.</summary>
    public LogEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The console holds {_count} lines.");
            return _lines[(_start + index) % _lines.Length];
        }
    }

    /// <summary>The live watch entries (label → latest text).</summary>
    public IReadOnlyDictionary<string, string> Watches => DevWatches.All;

    void ILogSink.Write(in LogEntry entry)
    {
        if (_count < _lines.Length)
        {
            _lines[(_start + _count) % _lines.Length] = entry;
            _count++;
            return;
        }
        // Full: the oldest line gives way.
        _lines[_start] = entry;
        _start = (_start + 1) % _lines.Length;
    }
}
