/*
 * Compares physics queries over seeded random scenes with answers worked out another way. Build
 * fills a world and keeps, beside each collider, the placement it was given and a reference shape
 * derived from that; MoveSome shifts part of the scene and derives those shapes again.
 * CheckAgainstReferences judges the engine by signed distances and so allows a small tolerance,
 * while CheckAgainstWalk runs the engine's own single-collider tests over the whole scene and
 * expects equal results. One Random per scene feeds building, moving and querying in turn, so a
 * seed fixes a whole run, and an added or reordered draw changes everything after it.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>Queries over random scenes against independent references: signed distances, and a walk over every collider.</summary>
public sealed class QueryReferenceTests
{
    /// <summary>
    /// Half-width of the band around a surface where rounding may tip the answer either way.
    /// Overlaps whose reference distance falls inside it are not judged.
    /// </summary>
    private const float Eps = 2e-3f;

    /// <summary>
    /// Holds the placement as it was handed to the engine, so that Reference can work out the world
    /// shape without reading the engine's transforms. Whoever moves an entity must change these
    /// fields too and then rebuild Shape.
    /// </summary>
    private sealed class Item
    {
        public Collider Collider = null!;
        public ReferenceShape Shape = null!;
        public Entity Parent = null!;
        public Vector3 LocalPos;
        public Quaternion LocalRot;
        public Vector3 LocalScale;
        /// <summary>
        /// The value 1 lets items without a parent go through the same scale product as the others.
        /// </summary>
        public float ParentScale = 1f;
        public Vector3 ParentPos;
        public Quaternion ParentRot = Quaternion.Identity;
        public bool HasParent;
        /// <summary>
        /// Size1 is the radius of a sphere or capsule, Size2 the height of a capsule; boxes use
        /// BoxSize instead.
        /// </summary>
        public float Size1, Size2;
        public Vector3 BoxSize;
        public CapsuleDirection Direction;
    }

    private sealed class Scene
    {
        public World World = null!;
        public List<Item> Items = new();
        public Random Rng = null!;
    }

    public static TheoryData<int, float, int, string> Scenes => new()
    {
        { 1, 4f, 80, "mixed" },
        { 2, 4f, 80, "spheres" },
        { 3, 2f, 100, "boxes" },
        { 4, 4f, 100, "capsules" },
        { 5, 0.5f, 60, "mixed" },  // tiny cells: colliders span many cells, some go oversized
        { 6, 40f, 120, "mixed" },  // huge cells: many colliders per bucket
    };

    /// <summary>
    /// The second pass, after the moves, fails if a moved collider is still looked up where it used
    /// to be.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Queries_agree_with_signed_distance_references(int seed, float cellSize, int count, string kinds)
    {
        var scene = Build(seed, cellSize, count, kinds);
        CheckAgainstReferences(scene, 25);
        MoveSome(scene);
        CheckAgainstReferences(scene, 25);
    }

    public static TheoryData<int, float, int> BigScenes => new()
    {
        { 11, 4f, 600 },
        { 12, 1f, 400 },
        { 13, 16f, 800 },
    };

    /// <summary>
    /// Between the passes some colliders move and the cell size grows by half, for example from 4
    /// to 6, so the second pass needs a grid that has taken in both changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BigScenes))]
    public void Grid_queries_find_exactly_what_a_walk_over_every_collider_finds(int seed, float cellSize, int count)
    {
        var scene = Build(seed, cellSize, count, "mixed", spread: 80f);
        CheckAgainstWalk(scene, 60);
        MoveSome(scene);
        scene.World.Physics.CellSize = cellSize * 1.5f;
        CheckAgainstWalk(scene, 60);
    }

    // ------------------------------------------------------------------ scene

    private static Scene Build(int seed, float cellSize, int count, string kinds, float spread = 25f)
    {
        var w = PhysicsFixture.NewWorld();
        w.Physics.CellSize = cellSize;
        var scene = new Scene { World = w, Rng = new Random(seed) };
        var rng = scene.Rng;
        // The ground: oversized in every grid used here.
        var ground = PhysicsFixture.Box(w, new Vector3(0, -1.5f, 0), new Vector3(400, 1, 400), "ground", layer: 1);
        // The ground must stay item 0. Its placement fields are left at their defaults, with a
        // zero LocalScale, so Reference would shrink it to a point; MoveSome starts at index 1 for
        // that reason.
        scene.Items.Add(new Item
        {
            Collider = ground,
            Shape = new ReferenceShape { ShapeKind = ReferenceShape.Kind.Box, Center = new Vector3(0, -1.5f, 0), Half = new Vector3(200, 0.5f, 200) },
        });
        for (int i = 0; i < count; i++)
        {
            var kind = kinds switch
            {
                "spheres" => ReferenceShape.Kind.Sphere,
                "boxes" => ReferenceShape.Kind.Box,
                "capsules" => ReferenceShape.Kind.Capsule,
                _ => (ReferenceShape.Kind)rng.Next(3),
            };
            var item = new Item { HasParent = rng.NextDouble() < 0.25 };
            Transform? parent = null;
            if (item.HasParent)
            {
                var p = w.CreateEntity("parent" + i);
                item.ParentPos = RandomPoint(rng, spread);
                item.ParentRot = RandomRotation(rng);
                // Parents scale uniformly because an uneven scale above a rotated child would
                // shear it, and a sheared box is no longer a box that the reference could
                // describe.
                item.ParentScale = U(rng, 0.5f, 2f);
                p.Transform.LocalPosition = item.ParentPos;
                p.Transform.LocalRotation = item.ParentRot;
                p.Transform.LocalScale = new Vector3(item.ParentScale);
                item.Parent = p;
                parent = p.Transform;
                // The offset is small and in the parent's space, so the child stays near its
                // parent, and the parent's rotation and scale act on the offset as well.
                item.LocalPos = new Vector3(U(rng, -2, 2), U(rng, -1, 1), U(rng, -2, 2));
            }
            else item.LocalPos = RandomPoint(rng, spread);
            item.LocalRot = RandomRotation(rng);
            var e = w.CreateEntity($"{kind}{i}", parent);
            e.Transform.LocalPosition = item.LocalPos;
            e.Transform.LocalRotation = item.LocalRot;
            // Layers run from 0 to 5, which matches the six bits that the random query masks are
            // drawn from.
            e.Layer = rng.Next(6);
            Collider c;
            switch (kind)
            {
                case ReferenceShape.Kind.Sphere:
                {
                    item.LocalScale = new Vector3(U(rng, 0.5f, 1.5f));
                    var s = e.AddComponent<SphereCollider>();
                    s.Radius = item.Size1 = U(rng, 0.1f, 2f);
                    c = s;
                    break;
                }
                case ReferenceShape.Kind.Box:
                {
                    // A box may scale unevenly, as the scale acts along its own axes before any
                    // rotation.
                    item.LocalScale = new Vector3(U(rng, 0.5f, 2f), U(rng, 0.5f, 2f), U(rng, 0.5f, 2f));
                    var b = e.AddComponent<BoxCollider>();
                    b.Size = item.BoxSize = new Vector3(U(rng, 0.1f, 4f), U(rng, 0.1f, 4f), U(rng, 0.1f, 4f));
                    c = b;
                    break;
                }
                default:
                {
                    item.LocalScale = new Vector3(U(rng, 0.5f, 1.5f));
                    var cap = e.AddComponent<CapsuleCollider>();
                    cap.Radius = item.Size1 = U(rng, 0.1f, 1f);
                    // The height may come out below twice the radius, or even zero, so that
                    // capsules with no straight part are covered too.
                    cap.Height = item.Size2 = U(rng, 0f, 5f);
                    cap.Direction = item.Direction = (CapsuleDirection)rng.Next(3);
                    c = cap;
                    break;
                }
            }
            e.Transform.LocalScale = item.LocalScale;
            c.Center = new Vector3(U(rng, -0.5f, 0.5f), U(rng, -0.5f, 0.5f), U(rng, -0.5f, 0.5f));
            c.IsTrigger = rng.NextDouble() < 0.25;
            item.Collider = c;
            // This has to come after Center is set, because Reference reads the centre back from
            // the collider; the sizes and scale must be in the item by now as well.
            item.Shape = Reference(item, kind);
            scene.Items.Add(item);
        }
        return scene;
    }

    /// <summary>The world shape worked out by hand from the placement (parents have uniform scale).</summary>
    private static ReferenceShape Reference(Item item, ReferenceShape.Kind kind)
    {
        // With System.Numerics quaternions the right factor acts first: the local rotation, then
        // the parent's.
        var worldRot = item.HasParent ? item.ParentRot * item.LocalRot : item.LocalRot;
        var worldScale = item.LocalScale * item.ParentScale;
        // Applies scale, rotation and offset of the entity, then the same three of the parent.
        // Without rotation, a local x of 1 with scale 2 and offset 3 gives 5; a parent of scale
        // 0.5 at x = 10 then gives 12.5.
        Vector3 ToWorld(Vector3 local)
        {
            var inEntity = Vector3.Transform(local * item.LocalScale, item.LocalRot) + item.LocalPos;
            return item.HasParent ? Vector3.Transform(inEntity * item.ParentScale, item.ParentRot) + item.ParentPos : inEntity;
        }
        var center = ToWorld(item.Collider.Center);
        switch (kind)
        {
            case ReferenceShape.Kind.Sphere:
                return new ReferenceShape { ShapeKind = kind, Center = center, Radius = item.Size1 * MathF.Max(worldScale.X, MathF.Max(worldScale.Y, worldScale.Z)) };
            case ReferenceShape.Kind.Box:
                return new ReferenceShape { ShapeKind = kind, Center = center, Rotation = worldRot, Half = item.BoxSize * 0.5f * worldScale };
            default:
            {
                var axis = item.Direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Y => Vector3.UnitY, _ => Vector3.UnitZ };
                float scale = worldScale.X; // uniform here
                float r = item.Size1 * scale;
                // Height counts the round caps, so the radius comes off each half to get from the
                // centre to an end of the inner segment. With radius 0.5, height 3 and scale 2, r
                // is 1 and half is 2: a segment of 4 plus two caps of 1 makes 6. The clamp turns a
                // capsule that is too short into a sphere.
                float half = MathF.Max(item.Size2 * scale / 2 - r, 0f);
                var dir = Vector3.Transform(axis, worldRot) * half;
                return new ReferenceShape { ShapeKind = kind, Center = center, Radius = r, P0 = center - dir, P1 = center + dir };
            }
        }
    }

    private static void MoveSome(Scene scene)
    {
        var rng = scene.Rng;
        for (int i = 1; i < scene.Items.Count; i++)
        {
            var item = scene.Items[i];
            // About half the items stay put, so each later check sees moved and unmoved colliders
            // side by side.
            if (rng.NextDouble() < 0.5) continue;
            if (item.HasParent && rng.NextDouble() < 0.5)
            {
                // Here just the parent's transform is touched. The collider has to follow through
                // the hierarchy, although nothing was set on its own entity.
                item.ParentPos += new Vector3(U(rng, -6, 6), 0, U(rng, -6, 6));
                item.ParentRot = RandomRotation(rng);
                item.Parent.Transform.LocalPosition = item.ParentPos;
                item.Parent.Transform.LocalRotation = item.ParentRot;
            }
            else
            {
                item.LocalPos += new Vector3(U(rng, -6, 6), U(rng, -0.5f, 0.5f), U(rng, -6, 6));
                item.Collider.Transform.LocalPosition = item.LocalPos;
            }
            // The kind does not change, but the centre and rotation may have, by way of either
            // branch.
            item.Shape = Reference(item, item.Shape.ShapeKind);
        }
    }

    // ------------------------------------------------------------------ checks

    private static void CheckAgainstReferences(Scene scene, int rounds)
    {
        var physics = scene.World.Physics;
        var rng = scene.Rng;
        // Larger than the biggest scene checked here, 120 colliders and the ground, so a full
        // buffer cannot be what leaves a collider out.
        var buffer = new Collider[512];
        var hits = new RaycastHit[512];
        for (int round = 0; round < rounds; round++)
        {
            // Half of the rounds ask for all layers; the rest draw 1 to 63, which is some
            // non-empty choice of layers 0 to 5.
            int mask = rng.NextDouble() < 0.5 ? PhysicsWorld.AllLayers : rng.Next(1, 64);
            var triggers = rng.NextDouble() < 0.3 ? QueryTriggers.Ignore : QueryTriggers.Collide;
            string what = $"round {round}, mask {mask:X}, {triggers}";

            // Sphere overlap.
            var c = RandomPoint(rng, 25f);
            // One round in ten, on average, asks with a radius of zero, which makes the sphere a
            // point.
            float r = rng.NextDouble() < 0.1 ? 0f : U(rng, 0.1f, 6f);
            int n = physics.OverlapSphere(c, r, buffer, mask, triggers);
            var found = PhysicsFixture.ToSet(buffer, n);
            foreach (var item in Visible(scene, mask, triggers))
            {
                // Negative means the sphere reaches into the shape: a surface 3 away and a radius
                // of 4 give -1, so the collider must be found. At +1 it must be absent.
                float d = item.Shape.Distance(c) - r;
                if (MathF.Abs(d) < Eps) continue;
                Assert.True(found.Contains(item.Collider) == d < 0, $"OverlapSphere {c} r {r}, {what}: {item.Collider.Entity.Name} distance {d}");
            }
            // The loop above looks at visible colliders alone, so one that the mask or trigger
            // mode should have hidden would go unnoticed without this.
            AssertOnlyVisible(found, mask, triggers, what);

            // Turned box overlap.
            var bc = RandomPoint(rng, 25f);
            var half = new Vector3(U(rng, 0f, 4f), U(rng, 0f, 3f), U(rng, 0f, 4f));
            var rot = RandomRotation(rng);
            n = physics.OverlapBox(bc, half, rot, buffer, mask, triggers);
            found = PhysicsFixture.ToSet(buffer, n);
            float reach = half.Length();
            foreach (var item in Visible(scene, mask, triggers))
            {
                float atCentre = item.Shape.Distance(bc);
                // No point of the box is farther from its centre than its half diagonal, so a
                // shape beyond that cannot touch. With half extents 4, 3 and 0 the reach is 5.
                // This settles far items without the search over the box.
                if (atCentre > reach + Eps) { Assert.DoesNotContain(item.Collider, found); continue; }
                // A centre inside the shape is already an overlap, so its negative distance serves
                // as the answer; otherwise the smallest distance over the whole box decides.
                float d = atCentre < 0 ? atCentre : item.Shape.MinDistanceOverBox(bc, half, rot);
                if (MathF.Abs(d) < Eps) continue;
                Assert.True(found.Contains(item.Collider) == d < 0, $"OverlapBox {bc} {half}, {what}: {item.Collider.Entity.Name} distance {d}");
            }

            // Rays: nearest and all.
            var o = RandomPoint(rng, 30f) + new Vector3(0, U(rng, 0, 4), 0);
            var dir = Vector3.Normalize(new Vector3(U(rng, -1, 1), U(rng, -0.6f, 0.3f), U(rng, -1, 1)));
            // Rounds 0, 7, 14 and 21 look straight down, where two direction components are zero.
            if (round % 7 == 0) dir = -Vector3.UnitY;
            float max = rng.NextDouble() < 0.3 ? float.PositiveInfinity : U(rng, 2f, 60f);
            int rayMask = mask;
            var definite = new Dictionary<Collider, float>();
            // Colliders the reference can't call either way. The query may report them or leave
            // them out, and both are accepted.
            var unclear = new HashSet<Collider>();
            foreach (var item in Visible(scene, rayMask, triggers))
            {
                var res = item.Shape.Trace(o, dir, max, Eps, out float t);
                if (res == ReferenceShape.TraceResult.Hit) definite[item.Collider] = t;
                else if (res == ReferenceShape.TraceResult.Unclear) unclear.Add(item.Collider);
            }
            bool hit = physics.Raycast(o, dir, out var nearest, max, rayMask, triggers);
            string ray = $"ray {o} dir {dir} max {max}, {what}";
            // With no certain hit, the query may still answer yes, but just for a collider from
            // the unclear set.
            if (definite.Count == 0) Assert.True(!hit || unclear.Contains(nearest.Collider), $"{ray}: unexpected hit on {(hit ? nearest.Collider.Entity.Name : "")}");
            else
            {
                // The nearest certain hit is an upper bound and not the expected answer, because
                // an unclear collider may lie in front of it. When the reported collider is a
                // certain one, its own distance is compared as well.
                float best = definite.Values.Min();
                Assert.True(hit, $"{ray}: missed, nearest should be at {best}");
                Assert.True(nearest.Distance <= best + 1e-2f, $"{ray}: hit {nearest.Collider.Entity.Name} at {nearest.Distance}, nearer one at {best}");
                if (definite.TryGetValue(nearest.Collider, out float expect))
                    Assert.True(MathF.Abs(expect - nearest.Distance) < 1e-2f, $"{ray}: {nearest.Collider.Entity.Name} at {nearest.Distance}, reference {expect}");
                else Assert.Contains(nearest.Collider, unclear);
                // The hit must agree with itself: the point lies on the ray at the reported
                // distance, and the normal has length 1 and does not point along the ray.
                Assert.True((nearest.Point - (o + dir * nearest.Distance)).Length() < 1e-3f);
                Assert.True(MathF.Abs(nearest.Normal.Length() - 1f) < 1e-3f, $"{ray}: normal {nearest.Normal}");
                Assert.True(Vector3.Dot(nearest.Normal, dir) <= 1e-3f, $"{ray}: normal {nearest.Normal} faces along the ray");
            }

            n = physics.RaycastAll(o, dir, hits, max, rayMask, triggers);
            for (int i = 1; i < n; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance, $"{ray}: RaycastAll not sorted");
            var all = new HashSet<Collider>();
            for (int i = 0; i < n; i++)
            {
                all.Add(hits[i].Collider);
                // This direction catches hits that should not be there; the loop after it catches
                // certain hits that are missing.
                if (definite.TryGetValue(hits[i].Collider, out float expect))
                    Assert.True(MathF.Abs(expect - hits[i].Distance) < 1e-2f, $"{ray}: all-hit {hits[i].Collider.Entity.Name} at {hits[i].Distance}, reference {expect}");
                else Assert.True(unclear.Contains(hits[i].Collider), $"{ray}: RaycastAll reported {hits[i].Collider.Entity.Name} which the reference misses");
            }
            foreach (var kv in definite) Assert.True(all.Contains(kv.Key), $"{ray}: RaycastAll missed {kv.Key.Entity.Name} at {kv.Value}");
        }
    }

    /// <summary>
    /// The expected results come from the engine's own closest-point, overlap, ray and sweep
    /// functions, called for one collider after another. Grid and walk therefore do the same
    /// arithmetic, and counts and distances are compared without a tolerance. A mistake inside
    /// those functions would not show here; CheckAgainstReferences covers the shapes.
    /// </summary>
    private static void CheckAgainstWalk(Scene scene, int rounds)
    {
        var physics = scene.World.Physics;
        var rng = scene.Rng;
        var buffer = new Collider[2048];
        var hits = new RaycastHit[2048];
        for (int round = 0; round < rounds; round++)
        {
            int mask = rng.NextDouble() < 0.5 ? PhysicsWorld.AllLayers : rng.Next(1, 64);
            var triggers = rng.NextDouble() < 0.3 ? QueryTriggers.Ignore : QueryTriggers.Collide;
            var visible = Visible(scene, mask, triggers).ToList();

            var c = RandomPoint(rng, 80f);
            float r = round % 10 == 0 ? U(rng, 30f, 120f) : U(rng, 0f, 8f); // some queries wider than the crowd
            int n = physics.OverlapSphere(c, r, buffer, mask, triggers);
            var expected = visible.Where(i => Vector3.DistanceSquared(i.Collider.ClosestPoint(c), c) <= r * r).Select(i => i.Collider).ToHashSet();
            // The count is compared besides the set because a collider spanning several cells
            // could be written more than once, and a set would hide that.
            Assert.Equal(expected.Count, n);
            Assert.True(expected.SetEquals(buffer.Take(n)), $"OverlapSphere {c} r {r} round {round}");
            // The cheap test may say "maybe" for nothing, never "no" for something.
            if (n > 0) Assert.True(physics.MayOverlapSphere(c, r, mask, triggers), $"MayOverlapSphere {c} r {r} round {round}");

            var bc = RandomPoint(rng, 80f);
            var half = new Vector3(U(rng, 0f, 10f), U(rng, 0f, 3f), U(rng, 0f, 10f));
            var rot = RandomRotation(rng);
            n = physics.OverlapBox(bc, half, rot, buffer, mask, triggers);
            var query = Shape.Box(bc, half, rot);
            expected = visible.Where(i => Narrowphase.Overlaps(query, physics.ShapeOf(i.Collider))).Select(i => i.Collider).ToHashSet();
            Assert.True(expected.SetEquals(buffer.Take(n)), $"OverlapBox round {round}");

            var o = RandomPoint(rng, 90f) + new Vector3(0, U(rng, 0, 5), 0);
            var dir = Vector3.Normalize(new Vector3(U(rng, -1, 1), U(rng, -0.3f, 0.2f), U(rng, -1, 1)));
            // Almost straight down, with a tiny z part left, so the ray hardly moves sideways
            // while it falls.
            if (round % 9 == 0) dir = Vector3.Normalize(new Vector3(0, -1, 0.0001f));
            float max = rng.NextDouble() < 0.4 ? float.PositiveInfinity : U(rng, 1f, 150f);
            var ray = new Ray(o, dir);
            var walk = new List<(Collider c, float d)>();
            foreach (var item in visible)
                if (item.Collider.Raycast(ray, out var h, max)) walk.Add((item.Collider, h.Distance));
            // Colliders at equal distance may end up in either order, so the sorted walk is
            // compared by distance and the colliders are compared as a set.
            walk.Sort((a, b) => a.d.CompareTo(b.d));
            bool hit = physics.Raycast(o, dir, out var nearest, max, mask, triggers);
            Assert.Equal(walk.Count > 0, hit);
            if (hit) Assert.Equal(walk[0].d, nearest.Distance);

            n = physics.RaycastAll(o, dir, hits, max, mask, triggers);
            Assert.Equal(walk.Count, n);
            for (int i = 0; i < n; i++) Assert.Equal(walk[i].d, hits[i].Distance);
            Assert.True(walk.Select(x => x.c).ToHashSet().SetEquals(hits.Take(n).Select(h => h.Collider)));

            // A short buffer keeps the nearest hits.
            var few = new RaycastHit[3];
            n = physics.RaycastAll(o, dir, few, max, mask, triggers);
            // With five colliders on the ray the three smallest distances must come back in order;
            // with two, just those two.
            Assert.Equal(Math.Min(3, walk.Count), n);
            for (int i = 0; i < n; i++) Assert.Equal(walk[i].d, few[i].Distance);

            float sr = U(rng, 0.1f, 1.5f);
            bool swept = physics.SphereCast(o, sr, dir, out var sh, max, mask, triggers);
            // Infinity stands for no touch: if no collider lowers it, the cast has to report a
            // miss.
            float bestSweep = float.PositiveInfinity;
            foreach (var item in visible)
                if (Narrowphase.SphereCast(physics.ShapeOf(item.Collider), o, ray.Direction, sr, max, out float t, out _)) bestSweep = MathF.Min(bestSweep, t);
            Assert.Equal(float.IsFinite(bestSweep), swept);
            if (swept) Assert.Equal(bestSweep, sh.Distance);
        }
    }

    /// <summary>
    /// Applies the layer mask and trigger mode by hand, as the reference for the engine's filter.
    /// It is lazy and reads layer and trigger flag anew each time it is walked.
    /// </summary>
    private static IEnumerable<Item> Visible(Scene scene, int mask, QueryTriggers triggers)
    {
        foreach (var item in scene.Items)
        {
            if ((mask & (1 << item.Collider.Entity.Layer)) == 0) continue;
            if (triggers == QueryTriggers.Ignore && item.Collider.IsTrigger) continue;
            yield return item;
        }
    }

    private static void AssertOnlyVisible(HashSet<Collider> found, int mask, QueryTriggers triggers, string what)
    {
        foreach (var c in found)
        {
            Assert.True((mask & (1 << c.Entity.Layer)) != 0, $"{what}: {c.Entity.Name} on layer {c.Entity.Layer} is outside the mask");
            Assert.False(triggers == QueryTriggers.Ignore && c.IsTrigger, $"{what}: trigger {c.Entity.Name} reported");
        }
    }

    private static float U(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>
    /// The spread acts on x and z alone; y stays between -1 and 3, so scenes and queries share a
    /// flat band that starts at the ground's top face.
    /// </summary>
    private static Vector3 RandomPoint(Random rng, float spread) => new(U(rng, -spread, spread), U(rng, -1f, 3f), U(rng, -spread, spread));

    private static Quaternion RandomRotation(Random rng) => MathUtil.FromEuler(U(rng, 0, 360), U(rng, 0, 360), U(rng, 0, 360));
}
