/*
 * Holds the identity, activity state and components of one scene node, while its Transform holds
 * the parent and child links that the recursive methods walk. Activity has two layers: a switch of
 * the entity's own, and a cached result that also depends on the ancestors. A change of the switch
 * or of the parent recomputes that result from this entity downwards and reports each flip to the
 * World. Components are attached here first and then registered with the World, and lookups pass
 * over those already destroyed.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A named node of a scene: a transform, a tag, a layer, an active flag and a list of components.
/// Create entities through <see cref="World.CreateEntity"/>; destroy them through <see cref="World.Destroy(Entity, float)"/>.
/// </summary>
public sealed class Entity
{
    private bool _activeSelf = true;
    private readonly List<Component> _components = new(4);
    private int _layer;

    internal Entity(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextEntityId();
    }

    public World World { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    /// <summary>The tweens on this entity that are not recycled yet (see <see cref="TweenEngine.MayHaveTweens"/>).</summary>
    internal int TweenCores;

    /// <summary>Layer index 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative value into a huge one, so a single comparison covers both
            // ends: -1 becomes 4294967295 and is rejected.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            if (_layer == value) return;
            _layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    /// <summary>Kept when another scene loads (only meaningful on a root entity).</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// True only while this entity and its ancestors are switched on. It starts true to match a new
    /// entity, which is on and has no parent yet; later changes go through UpdateActiveInHierarchy
    /// or ForceInactive, which also tell the World.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    /// <summary>
    /// Reads the parent's cached flag, so a parent must be updated before its children. When the
    /// result is unchanged the walk stops, as nothing below can differ: a child switched off under
    /// a parent being turned on stays false, and its subtree is not visited.
    /// </summary>
    private void UpdateActiveInHierarchy()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.Entity.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        // Stored before the World is told, so whatever reacts to the call reads the new state.
        // Each child then works from this stored flag, not from the local value.
        ActiveInHierarchy = now;
        World.OnActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Turns the subtree off whatever the switches say and leaves ActiveSelf as it was. An entity
    /// already inactive ends the walk, because its descendants are inactive too.
    /// </summary>
    internal void ForceInactive()
    {
        if (!ActiveInHierarchy) return;
        ActiveInHierarchy = false;
        World.OnActiveChanged(this, false);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.ForceInactive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Checked before creation so that a wrong type gives a clear message. The type also needs
        // a public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed entity '{Name}'.");
        // The owner is set and the list filled before registration, so the World receives a
        // component that already knows its entity and can be found on it.
        c.Entity = this;
        _components.Add(c);
        World.RegisterComponent(c);
    }

    internal void RemoveComponentFromList(Component c) => _components.Remove(c);

    // ----- lookups -----

    /// <summary>First component of type <typeparamref name="T"/> on this entity, active or not; null if none.</summary>
    public T? GetComponent<T>() where T : class
    {
        // Runs in the order of adding. T may be an interface, and a destroyed component can still
        // be in the list, hence the second test.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this entity, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this entity or its descendants, depth first; inactive entities skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive entity ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, parents before their children, so a caller reusing a list
    /// must empty it first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First match on this entity or its ancestors, nearest first; inactive entities skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips only this entity and keeps climbing: an ancestor may be active even though the
            // entity below it is switched off.
            if (!includeInactive && !t.Entity.ActiveInHierarchy) continue;
            var c = t.Entity.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.Entity.ActiveInHierarchy) t.Entity.GetComponents(results);
    }

    public override string ToString() => Name;

    // convenience for builders
    public Entity At(Vector3 position) { Transform.LocalPosition = position; return this; }
}
