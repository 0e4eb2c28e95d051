/*
 * Maps names to builder functions and runs the matching one for each new instance, then attaches
 * and places the root it returns. Add refuses a name already taken, whereas Set overwrites it.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Named entity templates: builders that make a fresh entity tree each time they are instantiated.</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, Entity>> _templates = new();

    internal TemplateRegistry(World world) { _world = world; }

    public void Add(string name, Func<World, Entity> build)
    {
        if (_templates.ContainsKey(name)) throw new ArgumentException($"Template '{name}' is already registered.", nameof(name));
        _templates[name] = build;
    }

    /// <summary>Adds or replaces a template (content reloads, tests).</summary>
    public void Set(string name, Func<World, Entity> build) => _templates[name] = build;

    public bool Contains(string name) => _templates.ContainsKey(name);
    public IEnumerable<string> Names => _templates.Keys;

    public Entity Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null, bool keepLocal = false)
    {
        if (!_templates.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"Template '{name}' is not registered.");
        // The batch stays open until the root is parented and placed, and is closed even if the
        // builder throws.
        using (_world.Batch())
        {
            var root = build(_world);
            // Parenting comes first because the setters below take world values and convert them
            // through the parent. Under an unrotated, unscaled parent at x = 10, position x = 12
            // becomes local x = 2. With keepLocal, position and rotation are ignored and the
            // builder's local values stand.
            if (parent != null) root.Transform.SetParent(parent, false);
            if (!keepLocal)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
            return root;
        }
    }
}
