/*
 * Registers itself as a log sink while it exists and keeps the newest messages as ready-made
 * markup. Write only queues a line and marks the view stale; OnLateUpdate rebuilds the text, at
 * most once a frame however many lines arrived.
 */
using System.Text;
using Vandrel.Engine;

/// <summary>Shows the newest log lines on the SDK test screen, errors in their own colour.</summary>
public class SdkTestLog : Component, ILogSink
{
    public Text? view;
    public int lines = 16;
    public int lineLength = 64;

    private readonly Queue<string> _shown = new();
    private bool _dirty;

    protected override void OnCreate() => World.Log.AddSink(this);

    protected override void OnDestroyed() => World.Log.RemoveSink(this);

    public void Write(in LogEntry entry)
    {
        var text = entry.Message.Replace('\n', ' ');
        // Cut before the colour tag is added, so the closing tag is never lost: 70 characters
        // become the first 64 and "…".
        if (text.Length > lineLength) text = text[..lineLength] + "…";
        if (entry.Level == LogLevel.Error) text = "<color=#ff7070>" + Escape(text) + "</color>";
        else text = Escape(text);
        _shown.Enqueue(text);
        while (_shown.Count > lines) _shown.Dequeue();
        _dirty = true;
    }

    /// <summary>The lines on screen, newest last.</summary>
    public IReadOnlyCollection<string> Shown => _shown;

    protected override void OnLateUpdate()
    {
        // Without a view the mark stays set, so the waiting lines are drawn once one is assigned.
        if (!_dirty || view == null) return;
        _dirty = false;
        var sb = new StringBuilder();
        foreach (var line in _shown) sb.Append(line).Append('\n');
        view.Value = sb.ToString();
    }

    /// <summary>
    /// Angle brackets in a message are swapped for lookalikes so that they are not read as markup.
    /// </summary>
    private static string Escape(string s) => s.Replace("<", "‹").Replace(">", "›");
}
