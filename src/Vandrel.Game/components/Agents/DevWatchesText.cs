/*
 * Rebuilds the whole list from the shared DevWatches in each late update, reusing one builder and
 * one name list.
 */
using System.Text;
using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Shows the development watches, one "name: value" line each, in name order, on its text.</summary>
public class DevWatchesText : Component
{
    public string _title = "Watches";

    private readonly StringBuilder _builder = new();
    private readonly List<string> _names = new();
    private Text? _text;

    /// <summary>
    /// Looked up only here; without a Text on the entity, every update returns early.
    /// </summary>
    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnLateUpdate()
    {
        if (_text == null) return;
        _names.Clear();
        foreach (var name in DevWatches.All.Keys) _names.Add(name);
        // Ordinal order compares character codes, so "Run" comes before "idle" in any culture.
        _names.Sort(StringComparer.Ordinal);
        _builder.Clear().Append(_title);
        foreach (var name in _names) _builder.Append('\n').Append(name).Append(": ").Append(DevWatches.Get(name));
        _text.Value = _builder.ToString();
    }
}
