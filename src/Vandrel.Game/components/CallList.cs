namespace Kestrow;

/// <summary>
/// A list of calls to other components, put together when the scene is built and invoked as one action.
/// Calls run in the order they were added; one that fails stops the rest, and the component that invoked
/// the list reports it like any failing call of its own.
/// </summary>
public sealed class CallList
{
    private readonly List<Action> _calls = new();

    public int Count => _calls.Count;

    public CallList Add(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
        return this;
    }

    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]();
    }
}
