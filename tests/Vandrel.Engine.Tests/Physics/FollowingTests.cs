/*
 * Changes colliders after a first sync, syncs again and checks that bounds, closest points,
 * queries and the attached body match the new state. Two tables hold the cases: the theories
 * receive only a case name and look up the delegate that makes the change. The shape cases build a
 * rig, change it, then copy its final values into a second world for comparison. The body cases
 * need no copy, because their delegate returns the body expected afterwards. The first sync
 * matters in both, since without it a change would merely be part of the collider's first
 * registration.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>
/// A registered collider follows what it is made from: its own shape values, its transform and the
/// transforms above it, whichever changed and in whatever order. Each case changes a synced collider and
/// compares it with one made directly with the final values, bounds and closest points exactly.
/// </summary>
public class FollowingTests
{
    /// <summary>A collider under a parent, as the cases build and change it.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The parent the rig was built with. It is not updated when a case re-parents the
        /// collider, so the test reads the current parent from the collider's transform.
        /// </summary>
        public Transform Parent = null!;
        public Collider Collider = null!;
        /// <summary>
        /// Null unless the case asks for two. It shares the entity, and so the transform, of the
        /// first collider.
        /// </summary>
        public Collider? Second;
    }

    private enum Kind { Sphere, Capsule, Box }

    /// <summary>
    /// The parent is offset and the child is both offset and turned, so the collider's world pose
    /// differs from its local one and a skipped level of the hierarchy shows up in the bounds.
    /// </summary>
    private static Rig Build(World w, Kind kind, bool second = false)
    {
        var parent = w.CreateEntity("parent");
        parent.Transform.LocalPosition = new Vector3(3f, 1f, -2f);
        var child = w.CreateEntity("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var rig = new Rig { Parent = parent.Transform, Collider = AddShape(child, kind) };
        // A second collider of another kind on the same entity: the node then holds two.
        if (second) rig.Second = AddShape(child, kind == Kind.Box ? Kind.Sphere : Kind.Box);
        return rig;
    }

    private static Collider AddShape(Entity e, Kind kind)
    {
        switch (kind)
        {
            case Kind.Sphere:
            {
                var s = e.AddComponent<SphereCollider>();
                s.Radius = 0.6f;
                return s;
            }
            case Kind.Capsule:
            {
                var c = e.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                return c;
            }
            default:
            {
                var b = e.AddComponent<BoxCollider>();
                b.Size = new Vector3(0.8f, 1.2f, 0.5f);
                return b;
            }
        }
    }

    /// <summary>
    /// Hands out the names only, so a new row in the table becomes a test case without further
    /// edits.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeTable.Keys);

    /// <summary>
    /// The casts in the change delegates rely on the row's kind, which decides the type of the
    /// first collider; a mismatched row fails with an invalid cast. The flag adds a second collider
    /// of another kind to the same entity.
    /// </summary>
    private static readonly Dictionary<string, (Kind Kind, bool Second, Action<Rig> Change)> ChangeTable = new()
    {
        ["sphere radius"] = (Kind.Sphere, false, r => ((SphereCollider)r.Collider).Radius = 1.4f),
        ["sphere centre"] = (Kind.Sphere, false, r => r.Collider.Center = new Vector3(0.2f, -0.4f, 0.7f)),
        ["capsule height"] = (Kind.Capsule, false, r => ((CapsuleCollider)r.Collider).Height = 3.1f),
        ["capsule radius"] = (Kind.Capsule, false, r => ((CapsuleCollider)r.Collider).Radius = 0.55f),
        ["capsule direction"] = (Kind.Capsule, false, r => ((CapsuleCollider)r.Collider).Direction = CapsuleDirection.Z),
        ["box size"] = (Kind.Box, false, r => ((BoxCollider)r.Collider).Size = new Vector3(2f, 0.3f, 1f)),
        ["box centre"] = (Kind.Box, false, r => r.Collider.Center = new Vector3(-0.5f, 0f, 0.25f)),
        ["own scale"] = (Kind.Capsule, false, r => r.Collider.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1.2f)),
        ["parent moved"] = (Kind.Capsule, false, r => r.Parent.LocalPosition = new Vector3(-4f, 0f, 6f)),
        ["parent turned"] = (Kind.Box, false, r => r.Parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f)),
        ["parent scaled"] = (Kind.Sphere, false, r => r.Parent.LocalScale = new Vector3(2f, 1f, 1f)),
        ["shape and place in one frame"] = (Kind.Capsule, false, ShapeAndPlace),
        ["re-parented"] = (Kind.Sphere, false, Reparent),
        ["two on one node, both moved"] = (Kind.Capsule, true, r => r.Parent.LocalPosition = new Vector3(5f, 0f, 5f)),
        ["two on one node, the first switched off, then moved"] = (Kind.Sphere, true, OffMovedOnMoved),
    };

    private static void ShapeAndPlace(Rig r)
    {
        ((CapsuleCollider)r.Collider).Height = 2.6f;
        // Three changes at three levels, shape, own transform and parent, wait for a single sync,
        // which must pick up all of them.
        r.Collider.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        r.Parent.LocalScale = new Vector3(1.3f);
    }

    private static void Reparent(Rig r)
    {
        var other = r.Parent.Entity.World.CreateEntity("other");
        other.Transform.LocalPosition = new Vector3(-7f, 2f, 1f);
        // Keeping the local values makes the collider jump with its new parent: (-7, 2, 1) plus
        // the local offset (0.5, 0.25, 0) puts it at (-6.5, 2.25, 1).
        r.Collider.Transform.SetParent(other.Transform, worldPositionStays: false);
    }

    /// <summary>
    /// The parent moves once while the first collider is off and once after it is back on, with no
    /// explicit sync between. Both colliders must end up at the last position, the second having
    /// been enabled throughout.
    /// </summary>
    private static void OffMovedOnMoved(Rig r)
    {
        r.Collider.Enabled = false;
        r.Parent.LocalPosition = new Vector3(-5f, 0f, 2f);
        r.Collider.Enabled = true;
        r.Parent.LocalPosition = new Vector3(-6f, 0f, 3f);
    }

    /// <summary>
    /// Equality is exact, with no tolerance, so a synced collider has to arrive at the same floats
    /// as one registered with the final values from the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_synced_collider_follows_a_change_like_one_made_with_the_final_values(string change)
    {
        var (kind, second, apply) = ChangeTable[change];
        var w = NewWorld();
        var rig = Build(w, kind, second);
        _ = rig.Collider.Bounds; // synced before the change
        w.Physics.SyncTransforms();
        apply(rig);
        w.Physics.SyncTransforms();

        // The reference: the same hierarchy in a fresh world, with the final values before its colliders
        // first come into the world (its root is switched on last).
        var rw = NewWorld();
        var rParent = rw.CreateEntity("parent");
        // Switched off before the child and its colliders exist, so that none of them registers
        // with default shape values and needs a later update, which is the very thing under test.
        rParent.SetActive(false);
        // Taken from the collider rather than the rig, because the re-parenting case leaves the
        // rig pointing at the old parent.
        var finalParent = rig.Collider.Transform.Parent!;
        rParent.Transform.LocalPosition = finalParent.LocalPosition;
        rParent.Transform.LocalRotation = finalParent.LocalRotation;
        rParent.Transform.LocalScale = finalParent.LocalScale;
        var rChild = rw.CreateEntity("child", rParent.Transform);
        var t = rig.Collider.Transform;
        rChild.Transform.LocalPosition = t.LocalPosition;
        rChild.Transform.LocalRotation = t.LocalRotation;
        rChild.Transform.LocalScale = t.LocalScale;

        // The type filter also drops a null second collider, and order is kept, so each index
        // pairs a collider with its copy.
        var colliders = new[] { rig.Collider, rig.Second }.OfType<Collider>().ToArray();
        var copies = colliders.Select(c => Copy(rChild, c)).ToArray();
        rParent.SetActive(true);
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            var copy = copies[i];
            Assert.True(copy.IsRegistered);
            Assert.Equal(copy.Bounds.Min, c.Bounds.Min);
            Assert.Equal(copy.Bounds.Max, c.Bounds.Max);
            // The bounds were just found equal, so one probe, offset from their centre, serves
            // both colliders.
            var probe = c.Bounds.Center + new Vector3(3f, 2f, -1f);
            Assert.Equal(copy.ClosestPoint(probe), c.ClosestPoint(probe));
            var found = new Collider[4];
            // A tiny sphere at the closest point must find the collider, which shows that the
            // world's query structure followed the change and not only the collider's own values.
            // Only the first n entries of the buffer are results.
            int n = w.Physics.OverlapSphere(c.ClosestPoint(probe), 0.01f, found);
            Assert.Contains(c, found.Take(n));
        }
    }

    /// <summary>
    /// Reads the shape values at the time of the call, so it has to run after the change. Transform
    /// values are not copied here; the caller sets them on the entity.
    /// </summary>
    private static Collider Copy(Entity e, Collider c)
    {
        switch (c)
        {
            case SphereCollider s:
            {
                var x = e.AddComponent<SphereCollider>();
                x.Radius = s.Radius;
                x.Center = s.Center;
                return x;
            }
            case CapsuleCollider cap:
            {
                var x = e.AddComponent<CapsuleCollider>();
                x.Radius = cap.Radius;
                x.Height = cap.Height;
                x.Direction = cap.Direction;
                x.Center = cap.Center;
                return x;
            }
            default:
            {
                // A collider that is neither sphere, capsule nor box fails at this cast instead of
                // being compared with the wrong shape.
                var b = (BoxCollider)c;
                var x = e.AddComponent<BoxCollider>();
                x.Size = b.Size;
                x.Center = b.Center;
                return x;
            }
        }
    }

    public static TheoryData<string> BodyChanges() => new(BodyTable.Keys);

    /// <summary>A collider on a child of "holder" (which may carry a body), and where it should end up attached.</summary>
    private static readonly Dictionary<string, (bool HolderBody, Func<World, Collider, Rigidbody?> Change)> BodyTable = new()
    {
        ["moved under a body"] = (false, MovedUnderABody),
        ["moved out from under its body"] = (true, MovedOut),
        ["moved from one body to another"] = (true, MovedToAnotherBody),
        ["a body added above it"] = (false, (w, c) => Body(c.Transform.Parent!.Entity.AddComponent<SphereCollider>(), kinematic: true)),
        ["its body switched off"] = (true, BodySwitchedOff),
    };

    private static Rigidbody? MovedUnderABody(World w, Collider c)
    {
        var carrier = w.CreateEntity("carrier");
        var body = Body(Sphere(w, Vector3.Zero, 0.2f, "carrier-shape", parent: carrier.Transform), kinematic: true);
        // The new parent is the body's own transform, which lies below the carrier, so the body is
        // found directly above the collider.
        c.Transform.SetParent(body.Transform);
        return body;
    }

    private static Rigidbody? MovedOut(World w, Collider c)
    {
        // At the root there is no transform above it, hence no body to belong to.
        c.Transform.SetParent(null);
        return null;
    }

    private static Rigidbody? MovedToAnotherBody(World w, Collider c)
    {
        var other = Body(Sphere(w, new Vector3(4f, 0f, 0f), 0.2f, "other"), kinematic: true);
        c.Transform.SetParent(other.Transform);
        // The expected body is the new one; keeping the holder's would mean a stale attachment.
        return other;
    }

    private static Rigidbody? BodySwitchedOff(World w, Collider c)
    {
        // The component stays on the holder and is only disabled, so a disabled body must not
        // count as an owner. This needs a row whose holder has a body, or the lookup yields null
        // and throws.
        c.Transform.Parent!.Entity.GetComponent<Rigidbody>()!.Enabled = false;
        return null;
    }

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_synced_collider_belongs_to_the_nearest_body_above_it_after_a_change(string change)
    {
        var (holderBody, apply) = BodyTable[change];
        var w = NewWorld();
        var holder = w.CreateEntity("holder");
        // Added in every case, since the body helper takes a collider; without a body the holder
        // carries just this shape.
        var holderShape = holder.AddComponent<SphereCollider>();
        if (holderBody) Body(holderShape, kinematic: true);
        var c = Sphere(w, new Vector3(0f, 1f, 0f), 0.3f, "child", parent: holder.Transform);
        w.Physics.SyncTransforms();
        // Pins the starting attachment, so that the later check proves a change and not a state
        // that was there all along.
        Assert.Equal(holderBody ? holder.GetComponent<Rigidbody>() : null, c.AttachedRigidbody);

        var expected = apply(w, c);
        // Moved as well, so the collider is synced after the change.
        c.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f);
        w.Physics.SyncTransforms();
        Assert.Same(expected, c.AttachedRigidbody);
    }

    /// <summary>
    /// Guards against a pending move reaching a collider through a reused id. The order matters:
    /// the first collider is released, the second is created, and only then does the first one's
    /// node move, all before the next sync.
    /// </summary>
    [Fact]
    public void A_moved_node_that_lost_its_collider_leaves_the_collider_that_took_its_id_alone()
    {
        var w = NewWorld();
        var a = Sphere(w, Vector3.Zero, 0.5f, "a");
        Body(a, kinematic: true); // the node stays, with its body, when the collider goes
        w.Physics.SyncTransforms();
        a.Enabled = false;
        var b = Sphere(w, new Vector3(10f, 0f, 0f), 0.5f, "b"); // takes the id a let go
        a.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        w.Physics.SyncTransforms();
        // A radius of 0.5 around X = 10 gives 9.5 to 10.5. Bounds near X = -10 would mean that the
        // other node's move had been applied to this collider.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), b.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), b.Bounds.Max);
    }
}
