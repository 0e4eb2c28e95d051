using System.Numerics;
using static Vandrel.Engine.Tests.Physics.PhysicsFixture;

namespace Vandrel.Engine.Tests.Physics;

/// <summary>The ground-plane grid behind the queries: crowded cells, a table that fills and empties, and the sphere walk's edges.</summary>
public sealed class GridTests
{
    private static HashSet<int> IdsOf(in GridCell cell)
    {
        var set = new HashSet<int>();
        foreach (int id in cell.Head) Assert.True(set.Add(id), $"id {id} listed twice");
        foreach (int id in cell.Tail) Assert.True(set.Add(id), $"id {id} listed twice");
        return set;
    }

    public static TheoryData<int, int[]> Removals => new()
    {
        // ids 0..count-1 added in order, then these removed in this order
        { 1, new[] { 0 } },
        { 3, new[] { 0, 2, 1 } },
        { 4, new[] { 0 } },            // the one past the inline places moves in
        { 5, new[] { 1, 4, 3 } },
        { 9, new[] { 8, 0, 2, 7, 5 } },
        { 12, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 } },
        // thinned from 64 places down to 32, 16, 8 and 4 on the way
        { 60, Enumerable.Range(0, 57).Select(i => (i * 7) % 60).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_cell_keeps_exactly_its_ids_across_the_inline_places_and_the_overflow(int count, int[] removed)
    {
        var grid = new SpatialHash(4f, 64);
        var expected = new HashSet<int>();
        HashSet<int> Cell() => grid.SlotOf(0, 0) is int s and >= 0 ? IdsOf(grid.Cells[s]) : new HashSet<int>();
        for (int id = 0; id < count; id++)
        {
            var p = new Vector3(0.5f + id % 10 * 0.3f, 0, 0.5f + id / 10 * 0.5f);
            grid.Insert(id, new Bounds(p - new Vector3(0.05f), p + new Vector3(0.05f)));
            expected.Add(id);
            Assert.True(expected.SetEquals(Cell()));
        }
        foreach (int id in removed)
        {
            grid.Remove(id);
            expected.Remove(id);
            Assert.True(expected.SetEquals(Cell()), $"after removing {id}");
        }
        // Back to full: the overflow array the cell kept takes the ids again.
        foreach (int id in removed)
        {
            var p = new Vector3(1f, 0, 1f);
            grid.Insert(id, new Bounds(p, p));
            expected.Add(id);
        }
        Assert.True(expected.SetEquals(Cell()));
    }

    [Fact]
    public void A_crowd_that_packs_more_cells_than_ever_before_makes_no_overflow_arrays()
    {
        // 600 members fill 60 cells with 10 each. Then, counted, they spread over 100 cells of 6,
        // pack into 40 of 15 and go back: more crowded cells of one size than there ever were, each
        // time (each round on a fresh grid).
        const int n = 600;
        static Bounds At(int cell, int k)
        {
            var p = new Vector3(cell % 20 * 4f + 0.5f + k % 10 * 0.3f, 0, cell / 20 * 4f + 0.5f + k / 10 * 0.3f);
            return new Bounds(p - new Vector3(0.05f), p + new Vector3(0.05f));
        }
        void Spread(SpatialHash grid, int perCell)
        {
            for (int id = 0; id < n; id++) grid.Update(id, At(id / perCell, id % perCell));
        }

        SpatialHash grid = null!;
        long bytes = Allocation.QuietestFresh(() =>
        {
            grid = new SpatialHash(4f, 64);
            for (int id = 0; id < n; id++) grid.Insert(id, At(id / 10, id % 10));
            // The moves' own code runs once before the count: a few members out and back.
            for (int id = 0; id < 20; id++) grid.Update(id, At(59, id % 10));
            for (int id = 0; id < 20; id++) grid.Update(id, At(id / 10, id % 10));
            var g = grid;
            return () =>
            {
                Spread(g, 6);
                Spread(g, 15);
                Spread(g, 10);
            };
        });
        Assert.Equal(0, bytes);
        for (int cell = 0; cell < 60; cell++)
        {
            int slot = grid.SlotOf(cell % 20, cell / 20);
            Assert.True(slot >= 0);
            var expected = Enumerable.Range(cell * 10, 10).ToHashSet();
            Assert.True(expected.SetEquals(IdsOf(grid.Cells[slot])), $"cell {cell}");
        }
    }

    [Fact]
    public void Colliders_crowded_into_one_cell_are_all_found_while_some_leave_and_come_back()
    {
        var w = NewWorld();
        var all = new List<SphereCollider>();
        for (int i = 0; i < 10; i++) all.Add(Sphere(w, new Vector3(1f + i * 0.2f, 0, 1f), 0.05f, "s" + i));
        var buffer = new Collider[32];
        Assert.Equal(10, w.Physics.OverlapSphere(new Vector3(2, 0, 1), 3f, buffer));

        all[0].Entity.SetActive(false);
        all[5].Entity.SetActive(false);
        all[9].Transform.Position = new Vector3(50, 0, 50);
        var found = ToSet(buffer, w.Physics.OverlapSphere(new Vector3(2, 0, 1), 3f, buffer));
        Assert.Equal(7, found.Count);
        Assert.DoesNotContain(all[0], found);
        Assert.DoesNotContain(all[5], found);
        Assert.DoesNotContain(all[9], found);

        all[0].Entity.SetActive(true);
        all[9].Transform.Position = new Vector3(1.5f, 0, 1f);
        found = ToSet(buffer, w.Physics.OverlapSphere(new Vector3(2, 0, 1), 3f, buffer));
        Assert.Equal(9, found.Count);
        Assert.Contains(all[9], found);
    }

    [Fact]
    public void A_query_for_one_layer_finds_its_members_wherever_they_went_and_whatever_layer_they_took()
    {
        // A crowd on one layer over a wide field and a few members of another in one corner of it: a
        // query for the few clips to the cells their layer covers, which must follow every move and
        // layer change between the times the cells are tightened.
        const int crowdLayer = 1, fewLayer = 2;
        var w = NewWorld();
        var rng = new Random(3);
        var all = new List<SphereCollider>();
        for (int i = 0; i < 300; i++)
            all.Add(Sphere(w, new Vector3(rng.Next(-100, 100), 0, rng.Next(-100, 100)), 0.5f, "c" + i, crowdLayer));
        var few = new List<SphereCollider>();
        for (int i = 0; i < 3; i++) few.Add(Sphere(w, new Vector3(i, 0, 0), 0.5f, "f" + i, fewLayer));
        all.AddRange(few);
        var buffer = new Collider[64];
        int mask = 1 << fewLayer;

        void Check(string when)
        {
            foreach (var probe in all)
            {
                var c = probe.Transform.Position;
                var expected = all.Where(o => o.Entity.Layer == fewLayer && Vector3.Distance(o.Transform.Position, c) <= 2.5f).ToHashSet<Collider>();
                Assert.True(expected.SetEquals(ToSet(buffer, w.Physics.OverlapSphere(c, 2f, buffer, mask))), $"sphere at {c} {when}");
                if (expected.Count > 0) Assert.True(w.Physics.MayOverlapSphere(c, 2f, mask), $"may overlap at {c} {when}");
                var boxed = all.Where(o => o.Entity.Layer == fewLayer && MathF.Abs(o.Transform.Position.X - c.X) <= 2.5f && MathF.Abs(o.Transform.Position.Z - c.Z) <= 2.5f).ToHashSet<Collider>();
                Assert.True(boxed.SetEquals(ToSet(buffer, w.Physics.OverlapBox(c, new Vector3(2f), Quaternion.Identity, buffer, mask))), $"box at {c} {when}");
            }
        }

        Check("at the start");
        few[0].Transform.Position = all[10].Transform.Position + new Vector3(1f, 0, 0);
        Check("after one of the few walked into the crowd");
        all[20].Entity.Layer = fewLayer;
        Check("after one of the crowd took the layer of the few");
        Simulate(w, 200); // the cells are tightened now and then
        few[0].Transform.Position = new Vector3(0, 0, 1);
        Check("after the cells were tightened and it came back");
        all[20].Entity.Layer = crowdLayer;
        Simulate(w, 200);
        Check("after the crowd member went back to its layer");
    }

    [Fact]
    public void Queries_stay_exact_while_the_crowd_moves_through_many_new_cells()
    {
        // Enough distinct cells to grow the table several times, then to leave most slots empty
        // and rebuild it without them.
        var w = NewWorld();
        var rng = new Random(5);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 400; i++)
            spheres.Add(Sphere(w, new Vector3(rng.Next(-200, 200), 0, rng.Next(-200, 200)), 0.5f + (float)rng.NextDouble(), "s" + i));
        var buffer = new Collider[512];

        void Check(string when)
        {
            for (int q = 0; q < 40; q++)
            {
                var c = spheres[q * 7 % spheres.Count].Transform.Position + new Vector3(rng.Next(-6, 6), 0, rng.Next(-6, 6));
                float r = 2f + q % 9;
                int n = w.Physics.OverlapSphere(c, r, buffer);
                var expected = spheres.Where(s => Vector3.Distance(s.Transform.Position, c) <= r + s.Radius).ToHashSet<Collider>();
                Assert.True(expected.SetEquals(buffer.Take(n)), $"{when}: query {q} at {c} r {r}");
                Assert.Equal(expected.Count > 0, w.Physics.CheckSphere(c, r));
            }
        }

        Check("spread");
        for (int round = 0; round < 6; round++)
        {
            var shift = new Vector3(600f * (round + 1), 0, -300f * round);
            foreach (var s in spheres) s.Transform.Position += shift;
            Check($"moved {round}");
        }
        foreach (var s in spheres) s.Transform.Position = new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20));
        Check("gathered");
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, -1)]
    public void Room_reserved_for_prepared_copies_lets_them_all_come_out_without_allocating(bool reserve, long expected)
    {
        // Bodies with a collider each, made and switched off one by one as a pool prepares its copies:
        // every one takes the id the one before gave back, so the tables never saw them all at once.
        // They come out where the field already has colliders (the cells exist), ten a step.
        World w = null!;
        List<Entity> copies = null!;
        long bytes = Allocation.QuietestFresh(() =>
        {
            w = NewWorld();
            copies = new List<Entity>();
            for (int i = 0; i < 200; i++)
            {
                // One copy and one stone a cell (4 m): no cell needs room past its inline places.
                var at = new Vector3(i % 20 * 4f + 1.5f, 0, i / 20 * 4f + 2f);
                Sphere(w, at + new Vector3(1.2f, 0, 0), 0.4f, "stone " + i);
                var c = Sphere(w, at, 0.4f, "copy " + i);
                Body(c, gravity: false);
                c.Entity.SetActive(false);
                copies.Add(c.Entity);
            }
            Simulate(w, 2);
            if (reserve) w.Physics.Reserve(copies.Count, copies.Count);

            // The first comes out before the count starts (the runtime's own first-run work is not the world's).
            copies[0].SetActive(true);
            w.Physics.Simulate(Step);
            return () =>
            {
                for (int i = 1; i < copies.Count; i++)
                {
                    copies[i].SetActive(true);
                    if (i % 10 == 9) w.Physics.Simulate(Step);
                }
            };
        });
        if (expected == 0) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "without room the tables grow as the copies come out");
        Assert.Equal(2 * copies.Count, w.Physics.OverlapSphere(new Vector3(40f, 0, 20f), 100f, new Collider[500]));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.Reserve(-1, 0));
    }

    [Fact]
    public void A_crowd_that_keeps_crossing_new_ground_of_a_field_settles_to_no_allocation()
    {
        // The crowd sweeps a ring far wider than the table's first size, leaving empty cells
        // behind; the table must reuse its slots, its spare table and its overflow arrays.
        var w = NewWorld();
        var movers = new List<Transform>();
        for (int i = 0; i < 300; i++) movers.Add(Sphere(w, Vector3.Zero, 0.4f, "e" + i).Transform);
        var buffer = new Collider[100];

        void Lap()
        {
            for (int f = 0; f < 240; f++)
            {
                float a = f * MathF.Tau / 240f;
                var centre = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 150f;
                for (int i = 0; i < movers.Count; i++)
                    movers[i].Position = centre + new Vector3(i % 20 * 0.9f, 0, i / 20 * 0.9f); // tight: cells past their inline places
                w.Physics.OverlapSphere(centre, 8f, buffer);
                w.Physics.Simulate(Step);
            }
        }

        for (int lap = 0; lap < 3; lap++) Lap();
        Assert.Equal(0, Allocation.Quietest(Lap));
    }

    public static TheoryData<float, float, float, float> SphereEdges => new()
    {
        // cell size, query radius, centre x, centre z (on and beside cell corners)
        { 4f, 8f, 0f, 0f },
        { 4f, 8f, 3.999f, -0.001f },
        { 4f, 8f, 2.5f, 1.5f },
        { 1f, 8f, 0.5f, 0.5f },
        { 4f, 1.5f, 4f, 4f },
        { 16f, 8f, 15.9f, 0.2f },
        { 0.5f, 3f, -0.25f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(SphereEdges))]
    public void A_sphere_query_finds_what_grazes_its_rim_at_every_angle_and_nothing_beyond(float cellSize, float radius, float cx, float cz)
    {
        var w = NewWorld();
        w.Physics.CellSize = cellSize;
        var centre = new Vector3(cx, 0, cz);
        var inside = new List<Collider>();
        var outside = new List<Collider>();
        const float margin = 0.01f;
        for (int k = 0; k < 48; k++)
        {
            float a = k * MathF.PI * 2f / 48f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            inside.Add(Sphere(w, centre + dir * (radius + 0.2f - margin), 0.2f, "in" + k));
            outside.Add(Sphere(w, centre + dir * (radius + 0.2f + margin), 0.2f, "out" + k));
        }
        for (int k = 0; k < 180; k++)
        {
            // Specks right on the rim: each sits in one cell, often one the rim only just reaches.
            float a = (k + 0.5f) * MathF.PI * 2f / 180f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            inside.Add(Sphere(w, centre + dir * (radius + 0.001f), 0.002f, "speck" + k));
        }
        for (int k = 0; k < 24; k++)
        {
            // Upright capsules beside the centre (the nearest point inside the segment), tilted ones
            // whose end is nearest, and ones too short to have an axis (a sphere in effect).
            float a = (k + 0.25f) * MathF.PI * 2f / 24f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float cr = 0.15f;
            switch (k % 3)
            {
                case 0:
                    inside.Add(Capsule(w, centre + dir * (radius + cr - margin), cr, 1.2f, "cap-in" + k));
                    outside.Add(Capsule(w, centre + dir * (radius + cr + margin) + new Vector3(0, 0.2f, 0), cr, 1.2f, "cap-out" + k));
                    break;
                case 1:
                    // Lying along the direction, its near end at the rim.
                    var lying = Capsule(w, centre + dir * (radius + cr + 0.45f - margin), cr, 1.2f, "cap-end-in" + k);
                    lying.Direction = CapsuleDirection.X;
                    lying.Transform.Rotation = MathUtil.LookRotation(Vector3.Cross(Vector3.UnitY, dir));
                    inside.Add(lying);
                    break;
                default:
                    inside.Add(Capsule(w, centre + dir * (radius + cr - margin), cr, 2f * cr, "cap-short" + k));
                    break;
            }
        }
        for (int k = 0; k < 8; k++)
        {
            // Small boxes along the axes (a face nearest) and the diagonals (a corner nearest).
            float a = k * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float near = k % 2 == 0 ? 0.1f : 0.1f * MathF.Sqrt(2f);
            inside.Add(Box(w, centre + dir * (radius + near - margin), new Vector3(0.2f), "box-in" + k));
            outside.Add(Box(w, centre + dir * (radius + near + margin), new Vector3(0.2f), "box-out" + k));
        }
        var buffer = new Collider[512];
        var found = ToSet(buffer, w.Physics.OverlapSphere(centre, radius, buffer));
        foreach (var c in inside) Assert.True(found.Contains(c), $"{c.Entity.Name} within reach was missed");
        foreach (var c in outside) Assert.False(found.Contains(c), $"{c.Entity.Name} beyond reach was reported");
    }

    [Fact]
    public void A_short_buffer_holds_only_true_overlaps_when_shapes_other_than_spheres_crowd_the_query()
    {
        var w = NewWorld();
        Ground(w);
        var centre = new Vector3(0, 10, 0); // clear of the ground
        // Many small boxes in the first cells the walk visits, inside the query's square but outside
        // its sphere: they come before every sphere in grid order and must not take the places.
        for (int i = 0; i < 70; i++)
            Box(w, centre + new Vector3(-7.5f + i % 10 * 0.1f, 0, -7.5f + i / 10 * 0.1f), new Vector3(0.05f), "near-miss" + i);
        var spheres = new List<Collider>();
        for (int i = 0; i < 5; i++) spheres.Add(Sphere(w, centre + new Vector3(i * 0.1f, 0, 0), 0.1f, "hit" + i));

        var all = new Collider[128];
        var found = ToSet(all, w.Physics.OverlapSphere(centre, 8f, all));
        Assert.True(found.SetEquals(spheres), string.Join(", ", found.Select(c => c.Entity.Name)));

        var buffer = new Collider[2];
        Assert.Equal(2, w.Physics.OverlapSphere(centre, 8f, buffer));
        Assert.All(buffer, c => Assert.Contains(c, spheres));

        foreach (var s in spheres) s.Entity.SetActive(false);
        Assert.False(w.Physics.CheckSphere(centre, 8f));
        Assert.Equal(0, w.Physics.OverlapSphere(centre, 8f, buffer));
        // The ground (oversized) counts once the query reaches it.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.6f, buffer));
        Assert.True(w.Physics.CheckSphere(new Vector3(0, 0.5f, 0), 0.6f));
    }
    public static TheoryData<string> SwitchedOffChildren => new() { "grandchild", "child back on after the move", "child back on before the move" };

    [Theory]
    [MemberData(nameof(SwitchedOffChildren))]
    public void Colliders_below_a_switched_off_one_follow_their_moving_parent(string what)
    {
        // A body whose child's collider is switched off (as a sensor's sphere is) keeps an empty node on
        // the child: moves of the body skip it, and must still reach what lives below it or comes back on.
        var w = NewWorld();
        var body = Capsule(w, Vector3.Zero, 0.4f, 1.8f, "body", layer: 0);
        var child = Sphere(w, Vector3.Zero, 0.5f, "child", layer: 1, parent: body.Transform);
        var grandchild = Sphere(w, new Vector3(0, 0, 2f), 0.3f, "grandchild", layer: 2, parent: child.Transform);
        child.Enabled = false;
        grandchild.Enabled = what == "grandchild";
        var buffer = new Collider[8];
        w.Physics.OverlapSphere(Vector3.Zero, 5f, buffer); // syncs what is pending
        if (what == "child back on before the move") child.Enabled = true;
        body.Transform.Position = new Vector3(10f, 0, 0);
        if (what == "child back on after the move") child.Enabled = true;

        Collider expected = what == "grandchild" ? grandchild : child;
        var at = expected.Transform.Position;
        Assert.Equal(new Vector3(10f, 0, what == "grandchild" ? 2f : 0f), at);
        int mask = 1 << expected.Entity.Layer;
        Assert.Same(expected, Assert.Single(ToSet(buffer, w.Physics.OverlapSphere(at, 0.1f, buffer, mask))));
        Assert.Empty(ToSet(buffer, w.Physics.OverlapSphere(at - new Vector3(10f, 0, 0), 0.1f, buffer, mask)));
    }
}
