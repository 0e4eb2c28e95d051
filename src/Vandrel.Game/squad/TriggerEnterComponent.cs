using Vandrel.Engine;

/// <summary>Relays its entity's trigger contacts as <see cref="OnEnter"/>(the other collider's transform, the relay's own transform).</summary>
public class TriggerEnterComponent : Component
{
    public event Action<Transform, Transform>? OnEnter;

    /// <summary>Whether anything listens.</summary>
    public bool HasSubscribers => OnEnter != null;

    /// <summary>Drops every listener (a pooled projectile serves only the member that fired it last).</summary>
    public void ClearOnEnter() => OnEnter = null;

    protected override void OnTriggerEnter(Collider other)
    {
        var handlers = OnEnter;
        if (handlers != null) handlers(other.Transform, Transform);
    }
}
