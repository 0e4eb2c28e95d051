using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// A ring of a fixed number of copies handed out in turn: the oldest copy is reused even if it is still
/// in use, and nothing is ever returned. Never allocates after <see cref="Init"/>.
/// </summary>
public class ObjectPool : Component, ISpawner
{
    public const string NotInitializedMessage = "Object pool isn't initialized!";

    /// <summary>Name of the template copied into the ring.</summary>
    public string? _template;
    public int _size;
    private Queue<Entity>? _reservedObjects;

    public int Count => _reservedObjects?.Count ?? 0;

    /// <summary>Makes the ring: destroys an earlier ring's copies, then makes <paramref name="size"/> deactivated copies under this entity.</summary>
    public void Init(string template, int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), size, $"Object pool on '{Entity.Name}' needs a size of 0 or more.");
        _template = template;
        _size = size;
        if (_reservedObjects != null)
        {
            foreach (var old in _reservedObjects) World.Destroy(old);
            _reservedObjects.Clear();
        }
        _reservedObjects = new Queue<Entity>(size);
        for (int i = 0; i < size; i++)
        {
            // The copy keeps the template's own placement in the world.
            var copy = World.Instantiate(template);
            copy.Transform.SetParent(Transform, true);
            copy.SetActive(false);
            _reservedObjects.Enqueue(copy);
        }
    }

    public Entity Spawn()
    {
        if (string.IsNullOrEmpty(_template) || _reservedObjects == null) throw new InvalidOperationException(NotInitializedMessage);
        if (_reservedObjects.Count == 0) throw new InvalidOperationException($"Object pool on '{Entity.Name}' has size 0: there is no copy to hand out.");
        var e = _reservedObjects.Dequeue();
        e.SetActive(true);
        if (e.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        _reservedObjects.Enqueue(e);
        return e;
    }
}
