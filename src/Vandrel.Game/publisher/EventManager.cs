using Vandrel.Engine;

/// <summary>
/// The process-wide client event bus: listeners register per event type and are called in registration
/// order when an event of that type is dispatched. A listener that (un)registers during a dispatch changes
/// only later dispatches. A listener that throws is logged and the later listeners still hear the event.
/// </summary>
public sealed class EventManager
{
    private sealed class Held { public EventManager? Instance; }
    // Kept in the world, so each world has its own.
    private static EventManager? _instance
    {
        get => Kestrow.Core.WorldState.IfAny<Held>()?.Instance;
        set => Kestrow.Core.WorldState.Of<Held>().Instance = value;
    }


    public static EventManager Instance => _instance ??= new EventManager();

    private readonly Dictionary<ClientEventType, List<IClientEventListener>> _listeners = new();

    public void RegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = new List<IClientEventListener>();
        list.Add(listener);
    }

    public void UnRegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        if (_listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public int ListenerCount(ClientEventType type) => _listeners.TryGetValue(type, out var list) ? list.Count : 0;

    public void DispatchClientEvent(ClientEventType type, params object[] args)
    {
        if (!_listeners.TryGetValue(type, out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i].OnClientEventHandler(type, args); }
            catch (Exception ex)
            {
                if (World.HasCurrent)
                    World.Current.Log.Error($"EventManager: the {snapshot[i].GetType().Name} listener of the client event {type} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
