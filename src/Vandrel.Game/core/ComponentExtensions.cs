using Vandrel.Engine;

/// <summary>Component lookups remembered per entity and type, in the entity's world (never pruned while the world lives).</summary>
public static class ComponentExtensions
{
    private sealed class Cache<T> where T : class
    {
        public readonly Dictionary<Entity, T> Map = new();
    }

    public static T? GetComponentCached<T>(this Entity entity) where T : class
    {
        var map = entity.World.GetOrAddService(static _ => new Cache<T>()).Map;
        if (map.TryGetValue(entity, out var stored)) return stored;
        var found = entity.GetComponent<T>();
        if (found != null) map[entity] = found;
        return found;
    }

    public static T? GetComponentCached<T>(this Component component) where T : class => component.Entity.GetComponentCached<T>();

    /// <summary>The cached lookup; false when nothing was found or the stored component has been destroyed.</summary>
    public static bool TryGetComponentCached<T>(this Entity entity, out T? component) where T : class
    {
        component = entity.GetComponentCached<T>();
        return component != null && !(component is Component c && c.IsDestroyed);
    }

    public static bool TryGetComponentCached<T>(this Component component, out T? result) where T : class =>
        component.Entity.TryGetComponentCached(out result);
}
