/// <summary>A party of the client event bus, called for the event types it registered for.</summary>
public interface IClientEventListener
{
    void OnClientEventHandler(ClientEventType type, object[] args);
}
