namespace Avtopark.Vehicles.Tests;

public class RoadNetworkTests
{
    /// <summary>A 3 by 3 grid of crossings 100 m apart, with the street from (0, 0) to (100, 0) missing.</summary>
    private static RoadNetwork Grid()
    {
        var roads = new RoadNetwork();
        var id = new int[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) id[i, j] = roads.AddNode(new Vector3(i * 100f, 0f, j * 100f));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i < 2 && !(i == 0 && j == 0)) roads.AddStreet(id[i, j], id[i + 1, j]);
                if (j < 2) roads.AddStreet(id[i, j], id[i, j + 1]);
            }
        return roads;
    }

    [Fact]
    public void The_route_runs_through_the_crossings_of_the_shortest_way_and_is_empty_on_the_targets_street()
    {
        var roads = Grid();
        // From the street x = 0 near (0, 30) to the street z = 0 near (170, 0): up round the missing street.
        Assert.Equal([new Vector3(0f, 0f, 100f), new Vector3(100f, 0f, 100f), new Vector3(100f, 0f, 0f)],
            roads.Route(new Vector3(2f, 0f, 30f), new Vector3(170f, 0f, -2f)));
        Assert.Empty(roads.Route(new Vector3(200f, 0f, 20f), new Vector3(201f, 0f, 80f)));
        // Standing in a crossing at an end of the target's street counts as on it.
        Assert.Empty(roads.Route(new Vector3(103f, 0f, 197f), new Vector3(150f, 0f, 202f)));
        Assert.Equal([new Vector3(200f, 0f, 200f)], roads.Route(new Vector3(103f, 0f, 203f), new Vector3(200f, 0f, 150f)));
        Assert.Empty(new RoadNetwork().Route(Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void A_kept_route_list_is_planned_afresh_each_time_whatever_was_planned_before()
    {
        var grid = Grid();
        var line = new RoadNetwork();
        line.AddStreet(line.AddNode(new Vector3(0f, 0f, 0f)), line.AddNode(new Vector3(50f, 0f, 0f)));
        line.AddStreet(1, line.AddNode(new Vector3(50f, 0f, 50f)));
        var route = new List<Vector3>();
        Vector3[] expected = [new(0f, 0f, 100f), new(100f, 0f, 100f), new(100f, 0f, 0f)];
        grid.Route(new Vector3(2f, 0f, 30f), new Vector3(170f, 0f, -2f), route);
        Assert.Equal(expected, route);
        // A smaller network in between, then the grid again from the same kept list and planning scratch.
        line.Route(new Vector3(10f, 0f, 1f), new Vector3(51f, 0f, 40f), route);
        Assert.Equal([new Vector3(50f, 0f, 0f)], route);
        grid.Route(new Vector3(2f, 0f, 30f), new Vector3(170f, 0f, -2f), route);
        Assert.Equal(expected, route);
    }
}
