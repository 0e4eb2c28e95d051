/*
 * Tests the world's overlap, ray and sphere-cast queries with small scenes whose answers can be
 * worked out by hand. Scenes come from PhysicsFixture, and most queries follow a change directly,
 * with no step between, since queries must see the current state. Larger tests at both ends of the
 * file compare the handling of layers with few colliders against a direct bounds check and against
 * the grid walk, and follow one member of a rare layer through a crowd. Others cover filtering,
 * scale, switching off, grid settings, refused arguments and memory use.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Spheres of radius 0.2 stand 0.5 apart along x from the origin, so neighbours do not touch;
    /// ten of them end at x = 4.5. Names are the prefix and the index.
    /// </summary>
    private static List<SphereCollider> Row(World w, int count, int layer = 0, bool trigger = false, string prefix = "s")
    {
        var list = new List<SphereCollider>();
        for (int i = 0; i < count; i++) list.Add(Sphere(w, new Vector3(i * 0.5f, 0, 0), 0.2f, prefix + i, layer, trigger));
        return list;
    }

    public static TheoryData<int, int, int> BufferSizes => new()
    {
        // colliders in reach, buffer length, expected count
        { 10, 4, 4 },
        { 10, 10, 10 },
        { 3, 10, 3 },
        { 5, 0, 0 },
        { 101, 100, 100 },
    };

    [Theory]
    [MemberData(nameof(BufferSizes))]
    public void Overlap_writes_at_most_the_buffer_length(int colliders, int length, int expected)
    {
        var w = NewWorld();
        Row(w, colliders);
        var buffer = new Collider[length];
        // The longest row, 101 spheres, ends at x = 50. Each of the three query shapes covers all
        // of it, so just the buffer length limits the count.
        Assert.Equal(expected, w.Physics.OverlapSphere(new Vector3(25, 0, 0), 60f, buffer));
        Assert.Equal(expected, w.Physics.OverlapBox(new Vector3(25, 0, 0), new Vector3(60, 1, 1), Quaternion.Identity, buffer));
        Assert.Equal(expected, w.Physics.OverlapCapsule(new Vector3(-1, 0, 0), new Vector3(60, 0, 0), 1f, buffer));
        // The buffer now holds the capsule query's result. Repeated colliders or empty slots among
        // the first entries would both lower this count.
        Assert.Equal(expected, FullBuffer(buffer, expected).Distinct().Count());
    }

    private static IEnumerable<Collider> FullBuffer(Collider[] buffer, int count) => buffer.Take(count).Where(c => c != null);

    /// <summary>
    /// The probe centre is at y = 0.5 and the ground's top at 0. That is why radius 1 reaches the
    /// ground and 0.2 does not. The squad ends at x = 1.8, so from x = 60 a radius of 59 reaches it
    /// and a radius of 1 does not.
    /// </summary>
    public static TheoryData<string, float, float, int, bool> MayOverlapCases => new()
    {
        // what, centre x, radius, layer mask (of 1 squad, 2 crowd, 4 ground), expected
        { "squad asked far from it", 60f, 1f, 1, false },
        { "squad asked beside it", 3f, 1.5f, 1, true },
        { "a sphere wide enough to reach it", 60f, 59f, 1, true },
        { "the crowd beside it", 30f, 3f, 2, true },
        { "the oversized ground on its layer", 60f, 1f, 4, true },
        { "the ground's layer with the squad's", 60f, 1f, 4 | 1, true },
        { "above the oversized ground", 60f, 0.2f, 4, false },
        { "no layer asked", 3f, 5f, 0, false },
    };

    [Theory]
    [MemberData(nameof(MayOverlapCases))]
    public void May_overlap_says_no_only_where_the_asked_layers_are_not(string what, float x, float radius, int mask, bool expected)
    {
        var w = NewWorld();
        w.Physics.CellSize = 2f;
        Ground(w, 400f, layer: 2);
        for (int i = 0; i < 4; i++) Sphere(w, new Vector3(i * 0.5f, 0.5f, 0), 0.3f, "member" + i, layer: 0);
        // The crowd runs from x = -20 to 58 along z = 3, past the squad and nearly up to the far
        // probes, so a yes for the squad's mask must not come from the crowd.
        for (int i = 0; i < 40; i++) Capsule(w, new Vector3(-20 + i * 2f, 1f, 3f), 0.4f, 1.8f, "enemy" + i, layer: 1);
        // Layers 0 (squad), 1 (crowd), 2 (ground) as the mask bits 1, 2, 4.
        bool may = w.Physics.MayOverlapSphere(new Vector3(x, 0.5f, 0), radius, mask);
        Assert.True(may == expected, what);
        // Whatever it says, a query finding something means it said yes.
        if (w.Physics.OverlapSphere(new Vector3(x, 0.5f, 0), radius, new Collider[64], mask) > 0) Assert.True(may, what);
    }

    [Fact]
    public void May_overlap_follows_a_few_colliders_of_a_layer_through_every_change_also_past_the_listed_limit()
    {
        // A layer of a few colliders among a crowd is judged from those colliders' own bounds, so while it
        // is small the answer is exact to the bounds, and at any size never "no" where a query finds one:
        // that must hold through colliders switched off and on, layers taken and left, trigger flags
        // turned, and the layer growing past what is listed and thinning again.
        const int fewLayer = 3, crowdLayer = 4, fewMask = 1 << fewLayer;
        const float memberRadius = 0.4f, probeRadius = 1f;
        var w = NewWorld();
        var rng = new Random(11);
        // Coordinates are multiples of 0.1: x and z from -40 to 39.9, y from -1 to 0.9.
        Vector3 Anywhere() => new(rng.Next(-400, 400) * 0.1f, rng.Next(-10, 10) * 0.1f, rng.Next(-400, 400) * 0.1f);
        var crowd = new List<SphereCollider>();
        for (int i = 0; i < 200; i++) crowd.Add(Sphere(w, Anywhere(), 0.5f, "crowd" + i, crowdLayer));
        var few = new List<SphereCollider>();
        void Join(int count)
        {
            // Numbering by the list's length keeps names unique across several calls.
            for (int i = 0; i < count; i++) few.Add(Sphere(w, Anywhere(), memberRadius, "few" + few.Count, fewLayer));
        }
        var probes = new List<Vector3>();
        // A 29 by 29 grid of probes. Its offsets lie off the 0.1 steps used by Anywhere, so a grid
        // probe does not land exactly at the edge of a member's reach, where rounding would
        // decide.
        for (int x = -42; x <= 42; x += 3)
            for (int z = -42; z <= 42; z += 3) probes.Add(new Vector3(x + 0.37f, 0.21f, z + 0.53f));
        var buffer = new Collider[256];

        void Check(string when, bool exact)
        {
            // Worked out anew for each check from both lists, because colliders change layer
            // during the test: one of few may belong to the crowd's layer by now and the other way
            // round.
            var members = crowd.Concat(few).Where(c => c.IsActiveAndEnabled && c.Entity.Layer == fewLayer).ToList();
            foreach (var triggers in new[] { QueryTriggers.Collide, QueryTriggers.Ignore })
            {
                var seen = members.Where(c => triggers == QueryTriggers.Collide || !c.IsTrigger).ToList();
                foreach (var p in probes.Concat(crowd.Select(c => c.Transform.Position)))
                {
                    bool may = w.Physics.MayOverlapSphere(p, probeRadius, fewMask, triggers);
                    int n = w.Physics.OverlapSphere(p, probeRadius, buffer, fewMask, triggers);
                    // This holds at any layer size: once a query finds something, the cheap test
                    // must have said yes. The reverse is demanded just for the exact checks.
                    if (n > 0) Assert.True(may, $"a query at {p} finds {buffer[0].Entity.Name} {when} ({triggers})");
                    if (!exact) continue;
                    // Compares bounding boxes and not the spheres. With a reach of 1.4, a member
                    // 1.3 away along both x and z is about 1.84 off, so the overlap query misses
                    // it, yet the boxes meet and the cheap test has to say yes.
                    bool near = seen.Any(c =>
                    {
                        var d = Vector3.Abs(c.Transform.Position - p);
                        float reach = probeRadius + c.Radius;
                        return d.X <= reach && d.Y <= reach && d.Z <= reach;
                    });
                    Assert.True(near == may, $"at {p} {when} ({triggers}): {(near ? "a member's bounds meet the sphere" : "no member is near")}, said {may}");
                }
            }
        }

        Join(12);
        Check("with the first few", exact: true);
        foreach (var c in few.Take(4)) c.Transform.Position = Anywhere();
        Check("after some moved", exact: true);
        // Switched off in two ways, through the entity and through the component; both have to
        // take the collider off the layer's count.
        few[0].Entity.SetActive(false);
        few[1].Enabled = false;
        Check("with two switched off", exact: true);
        // One member leaves and two from the crowd come in, with radius 0.5 instead of 0.4, so the
        // bounds of the newcomers differ too.
        few[2].Entity.Layer = crowdLayer;
        crowd[0].Entity.Layer = fewLayer;
        crowd[1].Entity.Layer = fewLayer;
        Check("after colliders left and took the layer", exact: true);
        few[3].IsTrigger = true;
        crowd[1].IsTrigger = true;
        Check("with triggers among them", exact: true);
        few[0].Entity.SetActive(true);
        few[1].Enabled = true;
        Check("with both back", exact: true);

        // The layer now has 93 colliders: 92 were joined, one has left and two came from the
        // crowd.
        Join(80);
        Check("grown past the listed limit", exact: false);
        // Switches off 60 of them, which leaves 33.
        foreach (var c in few.Skip(5).Take(60)) c.Entity.SetActive(false);
        Check("thinned a little", exact: false);
        // Switches off the last 27, which leaves six: four of the joined ones and two from the
        // crowd.
        foreach (var c in few.Skip(65)) c.Enabled = false;
        Check("thinned well below the limit", exact: true);
        foreach (var c in few.Skip(5).Take(20)) c.Entity.SetActive(true);
        // These five are still switched off, so their layer changes while they are inactive.
        // Together with the 20 that came back, 26 colliders are active on the layer.
        foreach (var c in few.Skip(30).Take(5)) c.Entity.Layer = crowdLayer;
        Check("after some came back and some left the layer", exact: true);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]
    public void A_sphere_query_for_a_few_colliders_finds_what_the_grid_finds_in_its_order(float cellSize)
    {
        // A layer of a few colliders is answered from its list; the same layer past the listed limit (the
        // same colliders, and more far away) is answered by the grid walk. Both must give the same colliders
        // in the same order, with none, one or several touching, shapes of every kind, turned boxes and
        // triggers, also after moves, a change of layer and a change of trigger flag.
        const int fewLayer = 3, crowdLayer = 4, emptyLayer = 6;
        // Both worlds use the same seed and add the same colliders in the same order, so the same
        // name means the same placement in each. The extra far ones come last and lie near x =
        // 1000, out of reach of the probes.
        World Build(bool listed)
        {
            var w = NewWorld();
            w.Physics.CellSize = cellSize;
            var rng = new Random(5);
            Vector3 Near() => new(rng.Next(-60, 60) * 0.1f, rng.Next(-5, 5) * 0.1f, rng.Next(-60, 60) * 0.1f);
            for (int i = 0; i < 40; i++) Sphere(w, Near(), 0.4f, "crowd" + i, crowdLayer);
            for (int i = 0; i < 8; i++) Sphere(w, Near(), 0.3f + i * 0.1f, "s" + i, fewLayer, trigger: i % 3 == 0);
            for (int i = 0; i < 8; i++) Capsule(w, Near(), 0.3f, 1f + i * 0.2f, "c" + i, fewLayer, trigger: i % 4 == 1);
            for (int i = 0; i < 8; i++)
                Box(w, Near(), new Vector3(0.5f + i * 0.2f, 0.6f, 1.2f), "b" + i, fewLayer, trigger: i % 4 == 2,
                    rotation: Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0f));
            // Far away: the layer is then past the listed limit and the grid answers for it.
            if (!listed)
                for (int i = 0; i < PhysicsWorld.ListedLayerLimit; i++) Sphere(w, new Vector3(1000f + i, 0, 0), 0.3f, "far" + i, fewLayer);
            return w;
        }
        var worlds = new[] { Build(listed: true), Build(listed: false) };
        var probes = new List<(Vector3 c, float r)>();
        var pick = new Random(9);
        // Radii go from 0 to 2.9 in steps of 0.1, so some probes are mere points.
        for (int i = 0; i < 400; i++)
            probes.Add((new Vector3(pick.Next(-70, 70) * 0.1f, pick.Next(-10, 10) * 0.1f, pick.Next(-70, 70) * 0.1f), pick.Next(0, 30) * 0.1f));
        // Sized for everything near the probes: 40 in the crowd and 24 on the small layer make 64,
        // so no result is cut short.
        var buffers = new[] { new Collider[64], new Collider[64] };
        int several = 0, one = 0;

        void Check(string when)
        {
            // The small layer alone, then with a layer that has no colliders, then with the
            // crowd's layer.
            foreach (int mask in new[] { 1 << fewLayer, (1 << fewLayer) | (1 << emptyLayer), (1 << fewLayer) | (1 << crowdLayer) })
                foreach (var triggers in new[] { QueryTriggers.Collide, QueryTriggers.Ignore })
                    foreach (var (c, r) in probes)
                    {
                        var found = new List<string>[2];
                        for (int k = 0; k < 2; k++)
                        {
                            int n = worlds[k].Physics.OverlapSphere(c, r, buffers[k], mask, triggers);
                            // The worlds hold different objects, so results are compared by name,
                            // in the order they were written.
                            found[k] = buffers[k].Take(n).Select(x => x.Entity.Name).ToList();
                        }
                        Assert.True(found[0].SequenceEqual(found[1]),
                            $"{when}, sphere {c} r {r} mask {mask} ({triggers}): listed [{string.Join(", ", found[0])}], grid [{string.Join(", ", found[1])}]");
                        // Counts the probes with one hit and with several, so that the test can't
                        // pass on empty results alone.
                        if (found[0].Count > 1) several++;
                        else if (found[0].Count == 1) one++;
                    }
        }

        Check("as built");
        // Each change is made in both worlds, or the comparison would mean nothing. One box leaves
        // the small layer, a crowd sphere joins it, and a capsule turns into a trigger.
        foreach (var w in worlds)
        {
            w.FindEntity("s1")!.Transform.Position = new Vector3(0.2f, 0, 0.1f);
            w.FindEntity("c2")!.Transform.Position = new Vector3(0.5f, 0, -0.3f);
            w.FindEntity("b3")!.Layer = crowdLayer;
            w.FindEntity("crowd5")!.Layer = fewLayer;
            w.FindEntity("c6")!.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        }
        Check("after changes");
        // The probes met every case.
        Assert.True(one > 100 && several > 100, $"{one} probes found one, {several} several");
    }

    [Fact]
    public void Masks_and_trigger_mode_filter_results()
    {
        var w = NewWorld();
        w.Physics.Layers.SetName(8, "Enemy");
        w.Physics.Layers.SetName(9, "XP");
        var enemies = Row(w, 3, layer: 8, prefix: "enemy");
        var xp = Row(w, 2, layer: 9, prefix: "xp");
        var zones = Row(w, 2, layer: 8, trigger: true, prefix: "zone");
        var buffer = new Collider[16];
        int enemy = w.Physics.Layers.GetMask("Enemy");

        // Without a trigger argument triggers are included, so the zones on layer 8 come back
        // along with the enemies.
        int n = w.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, enemy);
        Assert.True(enemies.Concat(zones).Cast<Collider>().ToHashSet().SetEquals(buffer.Take(n)));
        n = w.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, enemy, QueryTriggers.Ignore);
        Assert.True(enemies.Cast<Collider>().ToHashSet().SetEquals(buffer.Take(n)));
        n = w.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, w.Physics.Layers.GetMask("XP", "Enemy"));
        // Three enemies, two zones and two xp.
        Assert.Equal(7, n);
        n = w.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, 0);
        Assert.Equal(0, n);

        // A point changing layer is seen by the other mask at once.
        xp[0].Entity.Layer = 8;
        n = w.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, enemy, QueryTriggers.Ignore);
        Assert.Contains(xp[0], buffer.Take(n));
    }

    [Fact]
    public void Rays_skip_Ignore_Raycast_by_default_while_overlaps_see_every_layer()
    {
        var w = NewWorld();
        var hidden = Sphere(w, new Vector3(0, 0, 5), 1f, "hidden", layer: PhysicsLayers.IgnoreRaycast);
        var behind = Sphere(w, new Vector3(0, 0, 10), 1f, "behind");
        // The call without a mask passes through the nearer sphere; the next one names all layers
        // and stops at it.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(behind, hit.Collider);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsWorld.AllLayers));
        Assert.Same(hidden, hit.Collider);
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, new Collider[4]));
    }

    [Fact]
    public void A_ray_hits_the_near_face_with_its_normal_and_ignores_what_it_starts_in()
    {
        var w = NewWorld();
        var box = Box(w, new Vector3(0, 0, 10), new Vector3(2, 2, 2), "box");
        var around = Sphere(w, Vector3.Zero, 1f, "around");
        // The direction has length 3, yet the distance is in world units: the box's near face is
        // at 10 - 1 = 9. The sphere around the origin is left out because the ray starts inside
        // it.
        Assert.True(w.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 3)), out var hit, 50f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9f, hit.Distance, 5);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(box.Entity, hit.Entity);

        // The face at 9 is just beyond this limit.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _), "a zero direction hits nothing");
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));

        var hits = new RaycastHit[4];
        // From z = -5 the sphere's near side at -1 is 4 away and the box's face at 9 is 14 away. A
        // limit of 4.5 lets in the first alone, and without a limit both come, nearest first.
        Assert.Equal(1, w.Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, hits, 4.5f));
        Assert.Same(around, hits[0].Collider);
        Assert.Equal(2, w.Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, hits));
        Assert.Same(box, hits[1].Collider);
        Assert.Equal(14f, hits[1].Distance, 5);
    }

    [Fact]
    public void Sphere_cast_reports_the_first_touch()
    {
        var w = NewWorld();
        var wall = Box(w, new Vector3(0, 0, 10), new Vector3(10, 10, 2), "wall");
        Assert.True(w.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the sphere's centre travels: the face at 9 less the radius of 1.
        // The point is where the surfaces touch, so it stays at z = 9.
        Assert.Equal(8f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // Past an edge a ray misses but a fat sphere still clips it.
        Assert.False(w.Physics.Raycast(new Vector3(5.5f, 0, 0), Vector3.UnitZ, 20f));
        Assert.True(w.Physics.SphereCast(new Vector3(5.5f, 0, 0), 1f, Vector3.UnitZ, out hit, 20f));
        // The centre passes 0.5 outside the wall's edge at x = 5. It touches when it is sqrt(1 -
        // 0.25), about 0.87, before the face, so at a distance of about 8.13.
        Assert.True(hit.Distance > 8f && hit.Distance < 9f);
    }

    [Fact]
    public void Queries_see_moves_and_shape_changes_made_since_the_last_step()
    {
        var w = NewWorld();
        var s = Sphere(w, new Vector3(100, 0, 0), 0.5f, "mover");
        var buffer = new Collider[4];
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));
        s.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));
        // At x = 3 this tiny radius starts at 2.99, beyond the query's 2.9. The later radius of
        // 0.2 starts at 2.8 and is reached, though the collider did not move in between.
        s.Radius = 0.01f;
        s.Transform.Position = new Vector3(3f, 0, 0);
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 2.9f, buffer));
        s.Radius = 0.2f;
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 2.9f, buffer));

        // A parent moving carries its children's colliders.
        var parent = w.CreateEntity("parent");
        var child = Sphere(w, new Vector3(0, 0, 1), 0.5f, "child", parent: parent.Transform);
        // The child's centre is now at z = -39 and its near side at -39.5, which is 10.5 from the
        // ray's start.
        parent.Transform.Position = new Vector3(0, 0, -40);
        Assert.True(w.Physics.Raycast(new Vector3(0, 0, -50), Vector3.UnitZ, out var hit));
        Assert.Same(child, hit.Collider);
        Assert.Equal(10.5f, hit.Distance, 4);
    }

    /// <summary>
    /// A sphere stays round under uneven scale by taking the largest axis, which is why (2, 1, 1)
    /// and (1, 2, 2) both give 2. Entity and parent scale multiply: 0.5 times 2 is 1 again.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Scales => new()
    {
        // entity scale, parent scale, sphere world radius for a local radius of 1
        { new Vector3(2, 1, 1), Vector3.One, 2f },
        { new Vector3(1, 2, 2), Vector3.One, 2f },
        { Vector3.One, new Vector3(3, 3, 3), 3f },
        { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(2, 2, 2), 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void World_scale_scales_the_shapes(Vector3 scale, Vector3 parentScale, float radius)
    {
        var w = NewWorld();
        var parent = w.CreateEntity("parent");
        parent.Transform.LocalScale = parentScale;
        var s = Sphere(w, Vector3.Zero, 1f, "ball", parent: parent.Transform);
        s.Transform.LocalScale = scale;
        Assert.Equal(radius, s.Bounds.Extents.X, 4);
        // The probe has radius 0.1: a gap of 0.09 to the surface touches and a gap of 0.11 does
        // not, which pins the world radius from both sides.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(radius + 0.09f, 0, 0), 0.1f, new Collider[2]));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(radius + 0.11f, 0, 0), 0.1f, new Collider[2]));
    }

    [Fact]
    public void Box_and_capsule_scale_along_their_axes()
    {
        var w = NewWorld();
        var box = Box(w, Vector3.Zero, new Vector3(1, 1, 1), "box");
        box.Transform.LocalScale = new Vector3(4, 1, 2);
        Assert.Equal(new Vector3(2, 0.5f, 1), box.Bounds.Extents);
        var cap = Capsule(w, new Vector3(20, 0, 0), 0.5f, 2f, "cap");
        cap.Direction = CapsuleDirection.X;
        // The height follows the scale of the capsule's own axis, 2 times 3 over 2 making 3, while
        // the radius follows the two cross axes and stays 0.5.
        cap.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Equal(new Vector3(3, 0.5f, 0.5f), cap.Bounds.Extents);
    }

    [Fact]
    public void Switched_off_inactive_and_destroyed_colliders_are_not_found()
    {
        var w = NewWorld();
        var a = Sphere(w, Vector3.Zero, 1f, "a");
        var b = Sphere(w, Vector3.Zero, 1f, "b");
        var c = Sphere(w, Vector3.Zero, 1f, "c");
        var buffer = new Collider[4];
        Assert.Equal(3, w.Physics.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        a.Enabled = false;
        b.Entity.SetActive(false);
        w.Destroy(c.Entity);
        w.Step(Step);
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        Assert.Equal(0, w.Physics.ColliderCount);
        // The two that were merely switched off come back to the queries; the destroyed one does
        // not, so the count is 2 and not 3.
        a.Enabled = true;
        b.Entity.SetActive(true);
        Assert.Equal(2, w.Physics.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        Assert.Equal(2, w.Physics.ColliderCount);
    }

    [Fact]
    public void Colliders_built_in_a_batch_register_with_their_authored_values()
    {
        var w = NewWorld();
        using (w.Batch())
        {
            var e = w.CreateEntity("authored");
            var s = e.AddComponent<SphereCollider>();
            s.Radius = 3f;
            s.IsTrigger = true;
            e.Transform.Position = new Vector3(10, 0, 0);
            // Inside the batch the collider is not yet registered, so radius, trigger flag and
            // position can be set in any order before queries see it.
            Assert.False(s.IsRegistered);
        }
        var buffer = new Collider[2];
        // The probe is 2.5 from the centre, inside the authored radius of 3, so it is found only
        // if the values set in the batch were taken over.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 0.1f, buffer));
        Assert.True(buffer[0].IsTrigger);
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 0.1f, buffer, triggers: QueryTriggers.Ignore));
    }

    [Fact]
    public void Large_colliders_go_to_the_oversized_list_and_are_still_found()
    {
        var w = NewWorld();
        var ground = Ground(w, 1000f);
        Sphere(w, new Vector3(3, 1, 3), 0.5f);
        Assert.Equal(1, w.Physics.Stats.OversizedColliders);
        Assert.Equal(2, w.Physics.Stats.Colliders);
        var buffer = new Collider[4];
        // Close to a corner of the ground, which reaches 500 along x and z, and far from the small
        // sphere.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(480, 0, -480), 0.5f, buffer));
        Assert.Same(ground, buffer[0]);
        Assert.True(w.Physics.Raycast(new Vector3(-300, 10, 200), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);
        // Shrunk, it moves into the cells.
        ground.Size = new Vector3(2, 1, 2);
        // The new size must move the collider off the oversized list without a step or a new
        // registration; the query after it shows that it can still be found.
        Assert.Equal(0, w.Physics.Stats.OversizedColliders);
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0.9f, -0.5f, 0), 0.01f, buffer));
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_and_back_moves_it_between_solid_and_trigger()
    {
        var w = NewWorld();
        var floor = Ground(w);
        var buffer = new Collider[4];
        floor.IsTrigger = true;
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer, triggers: QueryTriggers.Ignore));
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, w.Physics.Stats.TriggerColliders);
        // The ball's lowest point starts exactly at the ground's top face.
        var ball = Sphere(w, new Vector3(0, 0.5f, 0), 0.5f, "ball");
        Body(ball);
        // Five steps are a tenth of a second, enough for the ball to sink visibly if nothing holds
        // it.
        Simulate(w, 5);
        Assert.True(ball.Transform.Position.Y < 0.45f, "a trigger floor holds nothing up");
        floor.IsTrigger = false;
        // Set back to the resting height; the test does not reset the velocity gained in the fall.
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        Simulate(w, 20);
        // Allows the ball to settle up to 0.02 into the floor and hardly at all above it.
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.501f);
        Assert.Equal(0, w.Physics.Stats.TriggerColliders);
    }

    [Fact]
    public void Grid_settings_reject_bad_values_and_keep_results_when_changed()
    {
        var w = NewWorld();
        Sphere(w, new Vector3(7, 0, 7), 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.CellSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.CellSize = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.OversizedCellLimit = 0);
        var buffer = new Collider[2];
        // From cells much smaller than the collider to one far larger. The centres are 0.6 apart
        // and the radii add up to 0.7, so the answer is one hit whatever the grid looks like.
        foreach (var cell in new[] { 0.25f, 1f, 100f })
        {
            w.Physics.CellSize = cell;
            Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(7, 0, 7.6f), 0.2f, buffer));
        }
        w.Physics.OversizedCellLimit = 1;
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(7, 0, 7.6f), 0.2f, buffer));
    }

    public static TheoryData<string> BadQueries => new() { "null buffer", "negative radius", "NaN centre", "negative half extent", "NaN distance" };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void Bad_query_arguments_are_refused(string what)
    {
        var w = NewWorld();
        var p = w.Physics;
        var buffer = new Collider[2];
        // The last label, "NaN distance", is served by the default arm, so a new label without its
        // own arm would silently test the ray again.
        Action act = what switch
        {
            "null buffer" => () => p.OverlapSphere(Vector3.Zero, 1f, null!),
            "negative radius" => () => p.OverlapSphere(Vector3.Zero, -1f, buffer),
            "NaN centre" => () => p.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, buffer),
            "negative half extent" => () => p.OverlapBox(Vector3.Zero, new Vector3(1, -1, 1), Quaternion.Identity, buffer),
            _ => () => p.Raycast(Vector3.Zero, Vector3.UnitX, float.NaN),
        };
        // Accepts types derived from ArgumentException as well, so null and out-of-range arguments
        // can share one assertion.
        Assert.ThrowsAny<ArgumentException>(act);
    }

    [Fact]
    public void Queries_and_steady_steps_allocate_nothing()
    {
        var w = NewWorld();
        Ground(w);
        var rng = new Random(3);
        var movers = new List<Transform>();
        var homes = new List<Vector3>();
        for (int i = 0; i < 300; i++)
        {
            var e = Capsule(w, new Vector3(rng.Next(-40, 40), 1, rng.Next(-40, 40)), 0.4f, 2f, "enemy" + i);
            Body(e, kinematic: true);
            movers.Add(e.Transform);
            homes.Add(e.Transform.Position);
        }
        var bullets = new List<Transform>();
        for (int i = 0; i < 50; i++)
        {
            var b = Sphere(w, new Vector3(rng.Next(-40, 40), 1, rng.Next(-40, 40)), 0.1f, "bullet" + i, trigger: true);
            // A speed of 12 is 0.24 per step, so crossing the 80 units of the field takes about
            // 334 frames.
            Body(b, gravity: false).Velocity = new Vector3(12, 0, 0);
            bullets.Add(b.Transform);
        }
        for (int i = 0; i < 20; i++) Body(Sphere(w, new Vector3(i, 3, 0), 0.3f, "xp" + i));
        // Made once outside Frame, since an array created in there would count as an allocation.
        var buffer = new Collider[100];
        var hits = new RaycastHit[32];

        void Frame(int f)
        {
            // Each mover circles its home at a distance of 3 with its own phase, so colliders keep
            // changing place but stay in a bounded area.
            for (int i = 0; i < movers.Count; i++) movers[i].Position = homes[i] + new Vector3(MathF.Sin(f * 0.05f + i), 0, MathF.Cos(f * 0.05f + i)) * 3f;
            // Bullets fly across the field and come round again, so the same cells stay in use.
            for (int i = 0; i < bullets.Count; i++)
                if (bullets[i].Position.X > 40f) bullets[i].Position -= new Vector3(80f, 0, 0);
            for (int q = 0; q < 30; q++)
            {
                var c = new Vector3(q * 2 - 30, 1, (f % 20) - 10);
                w.Physics.OverlapSphere(c, 6f, buffer);
                w.Physics.OverlapBox(c, new Vector3(2, 1, 2), MathUtil.FromEuler(0, q * 10, 0), buffer);
                w.Physics.Raycast(c, Vector3.UnitX, out _, 20f);
                w.Physics.RaycastAll(c, new Vector3(1, 0, 0.3f), hits, 3f);
                w.Physics.SphereCast(c, 0.5f, Vector3.UnitZ, out _, 10f);
            }
            w.Physics.Simulate(Step);
        }

        // The 400 frames exceed the 334 or so that a bullet needs for a lap.
        for (int f = 0; f < 400; f++) Frame(f); // warm up: a full lap of the bullets, so buffers and buckets reach their size
        int next = 400;
        // The frame number runs on from the warm-up, so each run of the delegate continues the
        // motion for 100 frames instead of repeating or jumping.
        long allocated = Allocation.Quietest(() => { for (int end = next + 100; next < end; next++) Frame(next); });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_member_of_a_rare_layer_is_found_in_a_crowd_of_another_wherever_it_goes_and_after_a_new_cell_size()
    {
        var w = NewWorld();
        // A field of enemies in every cell, one squad member walking through it.
        for (int x = -6; x <= 6; x++)
            for (int z = -6; z <= 6; z++)
                Sphere(w, new Vector3(x * 1.5f, 0, z * 1.5f), 0.3f, $"e{x},{z}", layer: 8);
        var member = Sphere(w, new Vector3(-7, 0, 0), 0.3f, "member", layer: 3);
        w.Step(1f / 50f);
        var buffer = new Collider[8];
        int squad = 1 << 3;
        for (float x = -7f; x <= 7f; x += 0.7f)
        {
            // Halfway between two rows of enemies, so the member walks among them without standing
            // on one.
            member.Transform.Position = new Vector3(x, 0, 0.75f);
            Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(x, 0, 0.75f), 0.5f, buffer, squad));
            Assert.Same(member, buffer[0]);
            // Three units behind, which is close to where the member stood four moves earlier. A
            // leftover entry in an old cell would be found here.
            Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(x - 3f, 0, 0.75f), 0.5f, buffer, squad));
            Assert.Equal(0, w.Physics.OverlapBox(new Vector3(x + 3f, 0, 0.75f), new Vector3(0.5f), Quaternion.Identity, buffer, squad));
        }

        // The grid changes while the member stands at its last position; it has to be found there
        // without being moved again.
        w.Physics.CellSize = 0.7f;
        Assert.Equal(1, w.Physics.OverlapBox(member.Transform.Position, new Vector3(0.5f), Quaternion.Identity, buffer, squad));
        // An enemy turned member is found where it stands, by the members' mask.
        var turned = w.FindEntity("e-5,-5")!;
        turned.Layer = 3;
        // The name gives the place: -5 times 1.5 is -7.5 on both axes. The enemy was not moved, so
        // the layer change alone has to make it visible to this mask.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(-7.5f, 0, -7.5f), 0.5f, buffer, squad));
        Assert.Same(turned, buffer[0].Entity);
    }
}
