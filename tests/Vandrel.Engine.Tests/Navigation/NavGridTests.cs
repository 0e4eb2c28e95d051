using System.Numerics;

namespace Vandrel.Engine.Tests.Navigation;

public class NavGridTests
{
    /// <summary>A U open towards −Z (arms x 0..2 and 8..10, joined by z 8..10) and a separate island at x 14..16.</summary>
    private static NavGrid UWithIsland()
    {
        var grid = new NavGrid();
        var areas = new[]
        {
            new NavArea(0, 0, 2, 10, 0),
            new NavArea(8, 0, 10, 10, 0),
            new NavArea(0, 8, 10, 10, 0),
            new NavArea(14, 0, 16, 2, 0),
        };
        grid.Build(areas, areas.Length, Array.Empty<ObstacleBox>(), 0, 0f, 0.5f);
        return grid;
    }

    [Fact]
    public void Regions_join_arms_that_meet_only_further_on()
    {
        var grid = UWithIsland();
        int left = grid.CellAt(1, 1), right = grid.CellAt(9, 1), bottom = grid.CellAt(5, 9), island = grid.CellAt(15, 1);
        Assert.True(grid.IsOpen(left) && grid.IsOpen(right) && grid.IsOpen(island));
        Assert.False(grid.IsOpen(grid.CellAt(5, 1)));
        Assert.Equal(grid.RegionOf(left), grid.RegionOf(right));
        Assert.Equal(grid.RegionOf(left), grid.RegionOf(bottom));
        Assert.NotEqual(grid.RegionOf(left), grid.RegionOf(island));
        Assert.Equal(0, grid.RegionOf(grid.CellAt(5, 1)));
    }

    [Fact]
    public void A_search_goes_round_the_U_and_one_to_the_island_stops_at_the_nearest_reached_cell()
    {
        var grid = UWithIsland();
        var route = new int[4];
        int n = grid.FindPath(grid.CellAt(1, 1), grid.CellAt(9, 1), 100000, ref route, out bool reached, out int expanded);
        Assert.True(reached);
        Assert.True(expanded > 0);
        Assert.True(route.Length >= n);
        Assert.Equal(grid.CellAt(1, 1), route[0]);
        Assert.Equal(grid.CellAt(9, 1), route[n - 1]);
        for (int k = 0; k < n; k++) Assert.True(grid.IsOpen(route[k]));
        // Round the bend: the route climbs to the joining strip and back down.
        float maxZ = 0;
        for (int k = 0; k < n; k++) maxZ = MathF.Max(maxZ, grid.CenterZ(route[k]));
        Assert.True(maxZ > 8f);

        // The island is another region: the nearest cell of the start's region stands in for it.
        int start = grid.CellAt(9, 1);
        int standIn = grid.NearestOpen(15, 1, 64, grid.RegionOf(start));
        Assert.Equal(grid.RegionOf(start), grid.RegionOf(standIn));
        Assert.InRange(grid.CenterX(standIn), 9.5f, 10f);
    }

    [Fact]
    public void Carving_boxes_close_every_cell_their_grown_footprint_touches()
    {
        var grid = new NavGrid();
        var box = new ObstacleBox { X = 5, Z = 5, Ux = 1, Uz = 0, HalfX = 0.05f, HalfZ = 3, Bound = 3, Carve = true };
        grid.Build(new[] { new NavArea(0, 0, 10, 10, 0) }, 1, new[] { box }, 1, 0.5f, 0.5f);
        // A wall thinner than a cell still cuts the grid in two along its length.
        Assert.False(grid.IsOpen(grid.CellAt(5.2f, 5)));
        Assert.False(grid.IsOpen(grid.CellAt(4.6f, 5)));
        Assert.True(grid.IsOpen(grid.CellAt(3.6f, 5)));
        Assert.Equal(grid.RegionOf(grid.CellAt(3, 5)), grid.RegionOf(grid.CellAt(7, 5))); // joined round its ends
    }
}
