namespace Vandrel.Engine;

/// <summary>Placeholder: the physics world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) { _world = world; }
    internal void Simulate(float dt) { _ = _world; _ = dt; }
    internal void OnLayerChanged(Entity e) { }
    internal void OnActiveChanged(Entity e, bool active) { }
    internal void OnEntityDestroyed(Entity e) { }
    internal void OnComponentDestroyed(Component c) { }
}
