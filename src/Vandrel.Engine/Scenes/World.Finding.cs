/*
 * Looks up entities and components by walking the entity trees from the root list, and passes
 * template creation on to Templates. No index is kept, so a lookup costs a walk, which the
 * single-result searches end at their first match. Component searches hand each root to the
 * entity's own child search, while name and tag searches recurse here through the transforms'
 * children.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Finding components and entities across the loaded scenes, and instantiating templates.</summary>
public sealed partial class World
{
    /// <summary>First active component of type <typeparamref name="T"/> in all loaded entities, roots in order, depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var e = _roots[i];
            // DestroyImmediate marks a tree destroyed and runs its OnDestroyed calls before taking
            // the root off the list, so a search made from such a call can meet a dead root.
            if (e.IsDestroyed) continue;
            var found = e.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].IsDestroyed) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Allocates a list per call; repeated searches can reuse one through the other overload.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>First entity with this name, depth first over the roots.</summary>
    public Entity? FindEntity(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindEntityIn(_roots[i], name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static Entity? FindEntityIn(Entity e, string name, bool includeInactive)
    {
        // Returning here cuts off the whole branch, children included.
        if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) return null;
        // Parent before children: with roots A (child X) and X, the name X gives A's child.
        if (e.Name == name) return e;
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindEntityIn(children[i].Entity, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindTagIn(_roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    private static Entity? FindTagIn(Entity e, string tag)
    {
        // Unlike the name search, this one has no option to include inactive entities.
        if (e.IsDestroyed || !e.ActiveInHierarchy) return null;
        if (e.Tag == tag) return e;
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].Entity, tag);
            if (f != null) return f;
        }
        return null;
    }

    // ------------------------------------------------------------------ templates
    public Entity Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);

    public Entity Instantiate(string template, Transform? parent = null) =>
        Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepLocal: true);
}
