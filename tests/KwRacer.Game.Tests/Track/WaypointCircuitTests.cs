/*
 * Checks how KW_WaypointCircuit turns a list of waypoints into a closed route that can be queried
 * by distance, straight or smooth. Most tests build a circuit through CircuitScene and compare
 * GetRoutePosition or GetRoutePoint with values worked out by hand on a square with 10 m sides.
 * The circuit keeps state: points and distances are cached when it is set up, Length is filled in
 * by the first query, and some fields hold the values of the latest query. The remaining tests
 * cover repeated, missing and too few waypoints, and a list replaced after the cache is made.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Track;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Track;

public class WaypointCircuitTests
{
    private static readonly Vec3[] Square = CircuitScene.Square;

    [Fact]
    public void SquareCachesTheClosedLoopAndFixesLengthOnFirstQuery()
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(false, Square);

        Assert.Equal(4, circuit.numPoints);
        // Four waypoints give five entries: the extra one repeats the first waypoint at the full
        // lap distance, which gives the closing side an end.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, circuit.distances);
        Assert.Equal(Square[0], circuit.points![4]);
        Assert.Equal(0f, circuit.Length);

        // Called only for its side effect: Length stays 0 until a route query sets it.
        circuit.GetRoutePosition(3f);
        Assert.Equal(40f, circuit.Length);
    }

    /// <summary>
    /// Distances outside one lap wrap round the 40 m loop: −45 becomes 35, halfway down the closing
    /// side, and 85 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(15f, 10f, 5f)]
    [InlineData(35f, 0f, 5f)]    // closing side, back towards the first waypoint
    [InlineData(40f, 0f, 0f)]    // dist = Length
    [InlineData(-1f, 0f, 1f)]    // same as Length − 1
    [InlineData(-45f, 0f, 5f)]
    [InlineData(85f, 5f, 0f)]
    public void StraightRouteInterpolatesAlongTheSides(float dist, float x, float z)
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(false, Square);
        CircuitScene.AssertClose(new Vec3(x, 0, z), circuit.GetRoutePosition(dist));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NegativeDistancesWrapToTheSamePointsAsPositiveOnes(bool smooth)
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(smooth, Square);
        foreach (float dist in new[] { -1f, -7.5f, -33f })
            CircuitScene.AssertClose(circuit.GetRoutePosition(dist + 40f), circuit.GetRoutePosition(dist));
    }

    [Fact]
    public void SmoothRoutePassesThroughEveryWaypointAndBulgesBetween()
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(true, Square);
        for (int k = 0; k <= 4; k++)
            Assert.Equal(Square[k % 4], circuit.GetRoutePosition(k * 10f));

        // Catmull-Rom at i = 0.5 between waypoints 0 and 1, with the last waypoint and waypoint 2 as outer controls.
        Assert.Equal(new Vec3(5f, 0f, -1.25f), circuit.GetRoutePosition(5f));
        // These fields keep the values of the latest query, so the asserts have to follow
        // GetRoutePosition(5) with no other query between. The 3 shows the index before waypoint 0
        // wrapping to the last one.
        Assert.Equal((3, 0, 1, 2), (circuit.p0n, circuit.p1n, circuit.p2n, circuit.p3n));
        Assert.Equal(0.5f, circuit.i);
        Assert.Equal(Square[3], circuit.P0);
    }

    /// <summary>
    /// In the smooth case the exact tangent at the waypoint would be (0.7071, 0, −0.7071). That is
    /// about 0.014 off the expected chord in x and z, more than the 0.01 passed to AssertClose, so
    /// the look-ahead distance is tested as well.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 1f, 0f, 0f)]
    [InlineData(false, 15f, 0f, 0f, 1f)]
    [InlineData(false, 35f, 0f, 0f, -1f)]
    [InlineData(true, 0f, 0.7209f, 0f, -0.6931f)]    // chord of the spline over its first 0.1 m
    public void RoutePointHeadsAlongTheRoute(bool smooth, float dist, float x, float y, float z)
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(smooth, Square);
        RoutePoint point = circuit.GetRoutePoint(dist);
        CircuitScene.AssertClose(circuit.GetRoutePosition(dist), point.position);
        CircuitScene.AssertClose(new Vec3(x, y, z), point.direction, 0.01f);
    }

    /// <summary>
    /// With no length to wrap by and no direction to normalise, the route must still give finite
    /// values: the spot itself and a zero heading.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaypointsOnOneSpotGiveThatSpotAndNoHeading(bool smooth)
    {
        var spot = new Vec3(5, 1, 5);
        KW_WaypointCircuit circuit = CircuitScene.Create(smooth, spot, spot);
        foreach (float dist in new[] { -3f, 0f, 7f })
        {
            RoutePoint point = circuit.GetRoutePoint(dist);
            Assert.Equal(spot, point.position);
            Assert.Equal(Vec3.zero, point.direction);
        }
        Assert.Equal(0f, circuit.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARepeatedWaypointAddsNoLengthAndKeepsTheRouteFinite(bool smooth)
    {
        Vec3[] withRepeat = { Square[0], Square[1], Square[1], Square[2], Square[3] };
        KW_WaypointCircuit circuit = CircuitScene.Create(smooth, withRepeat);

        // The repeated waypoint makes a side of zero length, seen as two entries at 10.
        // Interpolating along it would divide by zero, so the loop below steps exactly onto 10 m
        // as well as round it.
        Assert.Equal(new[] { 0f, 10f, 10f, 20f, 30f, 40f }, circuit.distances);
        Assert.Equal(Square[1], circuit.GetRoutePosition(10f));
        for (float dist = 0f; dist < 40f; dist += 0.5f)
        {
            RoutePoint point = circuit.GetRoutePoint(dist);
            // NaN or infinity in either coordinate carries into the sum, so one check covers both.
            Assert.True(float.IsFinite(point.position.x + point.position.z), $"position at {dist}");
            Assert.Equal(1f, point.direction.Length, 3);
        }
    }

    [Fact]
    public void MissingWaypointLeavesItsEntriesAtTheOriginWithDistanceZero()
    {
        HeadlessHost host = TestHosts.Headless();
        var manager = new SceneObject("Scene Manager");
        var circuit = manager.AddComponent<KW_WaypointCircuit>();
        Transform?[] items = Square.Select(p => new SceneObject("Waypoint") { transform = { LocalPosition = p } }.transform).ToArray<Transform?>();
        items[2] = null;
        // The list is filled before the manager joins the runtime, as the caches are read straight
        // after that without any query.
        circuit.waypointList.items = items;
        host.Runtime.Add(manager);

        // Waypoint 1 exists, but its entries are blank too, because the waypoint after it is
        // missing. Only the sides 0 to 1 and 3 to 0 count: the first puts waypoint 3 at 10, the
        // second closes the loop at 20.
        Assert.Equal(new[] { 0f, 0f, 0f, 10f, 20f }, circuit.distances);
        Assert.Equal(new[] { Square[0], Vec3.zero, Vec3.zero, Square[3], Square[0] }, circuit.points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FewerThanTwoWaypointsCollapseTheRouteToOnePoint(bool smooth)
    {
        var only = new Vec3(3, 1, 4);
        KW_WaypointCircuit none = CircuitScene.Create(smooth);
        KW_WaypointCircuit one = CircuitScene.Create(smooth, only);

        foreach (float dist in new[] { -10f, 0f, 12.5f })
        {
            Assert.Equal(new RoutePoint(Vec3.zero, Vec3.zero), none.GetRoutePoint(dist));
            Assert.Equal(new RoutePoint(only, Vec3.zero), one.GetRoutePoint(dist));
        }
        Assert.Equal((0, 1), (none.numPoints, one.numPoints));
        // A single waypoint is counted in numPoints, yet no points are cached; queries still
        // return its position, while an empty circuit returns the origin.
        Assert.Null(one.points);
        Assert.Equal(0f, one.Length);
    }

    [Fact]
    public void AssignWaypointsTakesChildrenInOrderAndKeepsTheCache()
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(false, Square);
        Transform manager = circuit.transform;
        Transform[] squareWaypoints = manager.Children.ToArray();
        // The old waypoints are detached first, so that the manager's children are only the three
        // new ones. The array copied above keeps the loop independent of the child list it
        // changes.
        foreach (Transform waypoint in squareWaypoints) waypoint.SetParent(null);
        Vec3[]? cachedPoints = circuit.points;

        Transform[] fresh = { Child(manager, "A"), Child(manager, "B"), Child(manager, "C") };
        // Moving C to the front makes the child order C, A, B, which differs from the order of
        // creation and so shows which of the two AssignWaypoints follows.
        fresh[2].SetSiblingIndex(0);
        circuit.AssignWaypoints();

        Assert.Equal(new[] { fresh[2], fresh[0], fresh[1] }, circuit.Waypoints);
        Assert.Same(circuit.waypointList.items, circuit.Waypoints);
        // Only the list is replaced. Count and cached points still describe the old square, so the
        // query below gives a point on its first side.
        Assert.Equal(4, circuit.numPoints);
        Assert.Same(cachedPoints, circuit.points);
        CircuitScene.AssertClose(new Vec3(5, 0, 0), circuit.GetRoutePosition(5f));
    }

    /// <summary>
    /// The parent must already belong to a runtime, which creates the child.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        SceneObject child = parent.sceneObject.Runtime!.CreateObject(name, parent.sceneObject);
        return child.transform;
    }
}
