/*
 * Checks RoadGraph on one small town: finding the nearest road, lane geometry, turning options,
 * routes and the refusal of bad input. Fixture builds the network anew for each test, so a test
 * may add nodes and edges without affecting others. Expected values name nodes and edges by Id,
 * which follows the order in which Fixture adds them. The town has a one-way street and a dead
 * end, and most of the special cases come from these two.
 */
using System.Numerics;
using Bluelight.Host.Roads;

namespace Bluelight.Tests.Host;

public sealed class RoadGraphTests
{
    // n4 --e4-- n0 ==e0 (2+2)== n1
    //            |               | e1: one way n1 -> n2, two lanes
    //            e2             n2
    //            |             /
    //            n3 ---e3-----
    private static (RoadGraph G, RoadNode[] N, RoadEdge[] E) Fixture()
    {
        // The cells are smaller than every edge, so each road runs through several of them and a
        // search has to join results from more than one cell.
        var g = new RoadGraph(cellSize: 40f);
        // The order here and in the edge list below fixes the Ids that all expected values use.
        RoadNode[] n =
        [
            g.AddNode(new Vector3(0, 0, 0)),
            g.AddNode(new Vector3(100, 0, 0)),
            g.AddNode(new Vector3(100, 0, 100)),
            g.AddNode(new Vector3(0, 0, 120)),
            g.AddNode(new Vector3(-50, 0, 0)),
        ];
        RoadEdge[] e =
        [
            g.AddEdge(n[0], n[1], 2, 2),
            g.AddEdge(n[1], n[2], 2, 0),
            g.AddEdge(n[0], n[3]),
            g.AddEdge(n[3], n[2]),
            g.AddEdge(n[0], n[4]),
        ];
        return (g, n, e);
    }

    /// <summary>
    /// Along is measured from the node the edge was added from. Edge 4 starts at n0 and is 50 m
    /// long, so 50 is its far end at n4.
    /// </summary>
    public static TheoryData<Vector3, int, float, float> NearestCases => new()
    {
        // query, edge, distance, along
        { new Vector3(50, 0, 3), 0, 3f, 50f },
        { new Vector3(50, 8, 3), 0, 3f, 50f },             // height above the road does not count
        { new Vector3(105, 0, 50), 1, 5f, 50f },
        { new Vector3(-80, 0, 0), 4, 30f, 50f },           // past the dead end: its end point
        { new Vector3(20, 0, 60), 2, 20f, 60f },           // inside a block, nearer the west road
        { new Vector3(3000, 0, 50), 1, 2900f, 50f },     // far outside the grid
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_finds_the_closest_centre_line_point(Vector3 query, int edge, float distance, float along)
    {
        (RoadGraph g, _, _) = Fixture();
        RoadPoint p = g.Nearest(query)!.Value;
        Assert.Equal(edge, p.Edge.Id);
        Assert.Equal(distance, p.Distance, 0.01f);
        Assert.Equal(along, p.Along, 0.01f);
        Assert.Equal(distance, g.DistanceToRoad(query), 0.01f);
    }

    [Fact]
    public void Nearest_agrees_with_a_full_scan_everywhere()
    {
        (RoadGraph g, _, RoadEdge[] e) = Fixture();
        // The seed is fixed so that a failure can be repeated. The points reach from -200 to 200
        // in X and from -150 to 250 in Z, well beyond the network, so searches starting in empty
        // cells are covered too.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = new Vector3(rng.NextSingle() * 400 - 200, 0, rng.NextSingle() * 400 - 150);
            // Projects the point on every edge and takes the smallest distance. Distances are
            // compared rather than edges, because at a junction several edges are equally near.
            float expected = e.Min(x => RoadGraph.Project(x, q).Distance);
            Assert.Equal(expected, g.Nearest(q)!.Value.Distance, 0.001f);
        }
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(7f, 0f)]
    [InlineData(10f, 3f)]
    public void Off_road_distance_counts_from_the_kerb(float side, float offRoad)
    {
        (RoadGraph g, _, _) = Fixture();
        // Two lanes of 3.5 m on each side put the kerb 7 m from the centre line: at 10 m the point
        // is 3 m off the road, and anywhere on the road the value is 0 and not negative.
        Assert.Equal(offRoad, g.Nearest(new Vector3(50, 0, side))!.Value.OffRoad, 0.001f);
    }

    [Theory]
    [InlineData(0, 1, new[] { 1 })]         // onto the one-way street, along its direction
    [InlineData(1, 2, new[] { 3 })]
    [InlineData(3, 2, new[] { 3 })]         // the one-way street cannot be entered at its end: turning back is the only way
    [InlineData(4, 4, new[] { 4 })]         // dead end
    [InlineData(4, 0, new[] { 0, 2 })]
    [InlineData(-1, 1, new[] { 0, 1 })]     // no arriving edge: everything that leaves the node
    public void Next_edges_respect_one_way_streets_and_avoid_turning_back(int arriving, int node, int[] expected)
    {
        (RoadGraph g, RoadNode[] n, RoadEdge[] e) = Fixture();
        IReadOnlyList<RoadEdge> next = g.NextEdges(arriving < 0 ? null : e[arriving], n[node]);
        // Sorted first, so the test does not depend on the order in which the edges come back.
        Assert.Equal(expected, next.Select(x => x.Id).Order());
    }

    [Theory]
    [InlineData(0, 0, 0, 0f, 1.75f, 1f, 0f)]      // two-way east-bound: right of travel is +Z
    [InlineData(0, 0, 1, 0f, 5.25f, 1f, 0f)]
    [InlineData(0, 1, 0, 100f, -1.75f, -1f, 0f)]  // west-bound on the other side
    [InlineData(1, 1, 0, 101.75f, 0f, 0f, 1f)]    // one-way: lanes share the width, lane 0 on the left
    [InlineData(1, 1, 1, 98.25f, 0f, 0f, 1f)]
    public void Lanes_keep_right_of_the_centre_line(int edge, int leaving, int index, float x, float z, float dx, float dz)
    {
        (_, RoadNode[] n, RoadEdge[] e) = Fixture();
        // Lanes are 3.5 m wide, so their centres lie 1.75 and 5.25 m from the centre line of a
        // two-way road. On the one-way street the two lanes straddle the line; heading +Z, left is
        // +X, which puts lane 0 at 100 + 1.75.
        RoadLane lane = e[edge].Lane(n[leaving], index);
        Assert.Equal(x, lane.Start.X, 0.001f);
        Assert.Equal(z, lane.Start.Z, 0.001f);
        Assert.Equal(new Vector3(dx, 0, dz), lane.Direction);
        Assert.Equal(n[leaving], lane.StartNode);
        // A distance past the lane's length is held at its end.
        Assert.True(Vector3.Distance(lane.End, lane.PointAt(lane.Length + 50f)) < 1e-3f);
        // The way back from a point to its distance ignores height, here 3 m above the lane.
        Assert.Equal(lane.Length / 2f, lane.DistanceAlong(lane.PointAt(lane.Length / 2f) + new Vector3(0, 3, 0)), 0.001f);
    }

    [Fact]
    public void Lanes_that_do_not_exist_are_refused()
    {
        (_, RoadNode[] n, RoadEdge[] e) = Fixture();
        // Three different refusals: no lanes leave n2 on the one-way street, index 2 is past the
        // two lanes numbered 0 and 1, and n3 is not an end of edge 0. Throws demands the exact
        // exception type, so the last must not be an out-of-range error.
        Assert.Throws<ArgumentOutOfRangeException>(() => e[1].Lane(n[2], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => e[0].Lane(n[0], 2));
        Assert.Throws<ArgumentException>(() => e[0].Lane(n[3], 0));
    }

    [Theory]
    [InlineData(50f, 4f, 1f, 0, 1)]      // east-bound, nearer the kerb lane
    [InlineData(50f, -2f, -1f, 1, 0)]    // west-bound, inner lane
    public void Nearest_lane_follows_the_heading(float x, float z, float headingX, int startNode, int index)
    {
        (RoadGraph g, _, _) = Fixture();
        // At z = 4 the lane centres at 1.75 and 5.25 are 2.25 and 1.25 m away, so index 1 wins.
        // The heading picks the side of the road first, and distance then picks among its lanes.
        RoadLane lane = g.NearestLane(new Vector3(x, 0, z), new Vector3(headingX, 0, 0))!.Value;
        Assert.Equal(0, lane.Edge.Id);
        Assert.Equal(startNode, lane.StartNode.Id);
        Assert.Equal(index, lane.Index);
    }

    [Fact]
    public void Nearest_lane_against_a_one_way_street_gives_its_own_direction()
    {
        (RoadGraph g, _, _) = Fixture();
        RoadLane lane = g.NearestLane(new Vector3(100, 0, 50), -Vector3.UnitZ)!.Value;
        // The heading points towards n1, but the street's lanes all leave n1, so the lane returned
        // runs against the heading instead of being null.
        Assert.Equal((1, 1), (lane.Edge.Id, lane.StartNode.Id));
    }

    [Theory]
    [InlineData(0, 2, new[] { 0, 1 })]
    [InlineData(2, 1, new[] { 3, 2, 0 })]     // the one-way street forces the long way round
    [InlineData(4, 2, new[] { 4, 0, 1 })]
    [InlineData(3, 3, new int[0])]
    public void Routes_are_shortest_and_drivable(int from, int to, int[] expected)
    {
        (RoadGraph g, RoadNode[] n, _) = Fixture();
        // From n0 to n2 the way over n1 is 100 + 100 = 200 m, against 120 + 102 = 222 m over n3. A
        // route from a node to itself is an empty list, unlike null, which means there is no
        // route.
        Assert.Equal(expected, g.FindRoute(n[from], n[to])!.Select(e => e.Id));
    }

    [Fact]
    public void A_one_way_dead_end_breaks_connectivity_and_has_no_route_out()
    {
        (RoadGraph g, RoadNode[] n, _) = Fixture();
        // Asserted before the trap is added, so the change to false can be put down to that one
        // edge.
        Assert.True(g.IsStronglyConnected());
        RoadNode trap = g.AddNode(new Vector3(100, 0, -60));
        g.AddEdge(n[1], trap, 1, 0);
        Assert.False(g.IsStronglyConnected());
        Assert.Null(g.FindRoute(trap, n[0]));
        // The last edge is the one just added. It leads into the trap one way, so even turning
        // back is not offered.
        Assert.Empty(g.NextEdges(g.Edges[^1], trap));
    }

    [Fact]
    public void Edges_near_a_point_and_the_bounds_cover_the_network()
    {
        (RoadGraph g, _, _) = Fixture();
        // Edge 0 is 5 m from this point and the others are at least 50 m away.
        Assert.Equal([0], g.EdgesNear(new Vector3(50, 0, 5), 10f).Select(e => e.Id));
        Assert.Equal([0, 2, 4], g.EdgesNear(Vector3.Zero, 60f).Select(e => e.Id).Order());
        // The bounds are corners in X and Z, with Z stored in the vector's Y.
        Assert.Equal((new Vector2(-50, 0), new Vector2(100, 120)), g.Bounds());
        Assert.Null(new RoadGraph().Nearest(Vector3.Zero));
    }

    [Fact]
    public void Bad_edges_are_refused()
    {
        (RoadGraph g, RoadNode[] n, _) = Fixture();
        // The Id cannot give this node away: as the first node of its own graph it has Id 0, the
        // same as n[0]. The graph must check that the node is its own.
        RoadNode foreign = new RoadGraph().AddNode(Vector3.One);
        Assert.Throws<ArgumentException>(() => g.AddEdge(n[0], n[0]));
        Assert.Throws<ArgumentException>(() => g.AddEdge(n[0], foreign));
        // The forward lane count must be at least 1, so a one-way street has to be added in its
        // direction of travel.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddEdge(n[0], n[2], 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddEdge(n[0], n[2], laneWidth: 0f));
        Assert.Throws<ArgumentException>(() => g.AddNode(new Vector3(float.NaN, 0, 0)));
    }
}
