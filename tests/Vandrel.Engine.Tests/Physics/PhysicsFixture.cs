/*
 * Builds the worlds, colliders and bodies that the physics tests share, and records trigger calls.
 * A test makes a world, adds colliders through the shape builders, may hand one to Body to give
 * its entity a rigid body, then advances physics with Simulate. ContactLog is a component for an
 * entity whose trigger calls a test wants as text, in the order they arrive.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes.</summary>
internal static class PhysicsFixture
{
    public const float Step = 1f / 50f;

    public static World NewWorld() => new(new WorldOptions { RethrowExceptions = true });

    public static SphereCollider Sphere(World w, Vector3 pos, float radius, string name = "sphere", int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var e = w.CreateEntity(name, parent);
        e.Transform.LocalPosition = pos;
        e.Layer = layer;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(World w, Vector3 pos, Vector3 size, string name = "box", int layer = 0, bool trigger = false, Quaternion? rotation = null, Transform? parent = null)
    {
        var e = w.CreateEntity(name, parent);
        e.Transform.LocalPosition = pos;
        // Without a rotation the entity keeps the one it was created with.
        if (rotation != null) e.Transform.LocalRotation = rotation.Value;
        e.Layer = layer;
        var c = e.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(World w, Vector3 pos, float radius, float height, string name = "capsule", int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var e = w.CreateEntity(name, parent);
        e.Transform.LocalPosition = pos;
        e.Layer = layer;
        var c = e.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A ground box whose top face is at y = 0.</summary>
    public static BoxCollider Ground(World w, float size = 200f, int layer = 0) =>
        Box(w, new Vector3(0, -0.5f, 0), new Vector3(size, 1f, size), "ground", layer);

    /// <summary>
    /// The body goes on the collider's own entity, so the two share one transform.
    /// </summary>
    public static Rigidbody Body(Component c, bool kinematic = false, bool gravity = true)
    {
        var b = c.Entity.AddComponent<Rigidbody>();
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    /// <summary>
    /// Steps physics alone, without a World.Step; 50 steps make one simulated second.
    /// </summary>
    public static void Simulate(World w, int steps = 1)
    {
        for (int i = 0; i < steps; i++) w.Physics.Simulate(Step);
    }

    /// <summary>
    /// Reads just the first count slots, since later ones may be empty or left from an earlier
    /// query. A set drops repeats, so a test that cares about duplicates must compare the count as
    /// well.
    /// </summary>
    public static HashSet<Collider> ToSet(Collider[] buffer, int count)
    {
        var set = new HashSet<Collider>();
        for (int i = 0; i < count; i++) set.Add(buffer[i]);
        return set;
    }
}

/// <summary>Records every trigger call its entity receives as "enter other" / "exit other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Runs after the call is logged, so a handler finds its own entry last in Calls. The bool is
    /// true for enter and false for exit.
    /// </summary>
    public Action<ContactLog, Collider, bool>? OnContact { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add("enter " + other.Entity.Name);
        OnContact?.Invoke(this, other, true);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Calls.Add("exit " + other.Entity.Name);
        OnContact?.Invoke(this, other, false);
    }
}
