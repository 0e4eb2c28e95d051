using Vandrel.Engine;

namespace Kestrow.Core;

/// <summary>One registered state callback and the entity it was registered for (may be none).</summary>
public sealed class Subscriber
{
    public Entity? owner;
    public Action? action;
    /// <summary>Set when the entry was removed during a notification pass; it is dropped when the pass ends.</summary>
    internal bool removed;

    public Subscriber(Entity? owner, Action? action)
    {
        this.owner = owner;
        this.action = action;
    }
}
