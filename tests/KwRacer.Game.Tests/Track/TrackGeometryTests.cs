/*
 * Checks what TrackBuilder makes of the test blueprint: road, terrain, barriers, waypoints, start
 * grid and the size of the mesh tiles. The tests share one TestTrack, which xUnit builds once for
 * the class, and they only read from it. Most take a position from the geometry and project it
 * back onto the track, then compare its sideways offset, height and heading with the layout and
 * cross-section. The barrier test casts rays instead, and the route test feeds the waypoints into
 * the circuit that the game follows.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Track;

namespace KwRacer.Game.Tests.Track;

public class TrackGeometryTests : IClassFixture<TestTrack>
{
    private readonly TestTrack track;

    public TrackGeometryTests(TestTrack track) => this.track = track;

    public static TheoryData<string> SurfaceKinds => new() { "road", "terrain" };

    /// <summary>
    /// Only "road" is matched; every other string gives the terrain, so a new entry in SurfaceKinds
    /// needs its own case here.
    /// </summary>
    private IReadOnlyList<Mesh> Surface(string kind) => kind == "road" ? track.Geometry.Road : track.Geometry.Terrain;

    [Theory]
    [MemberData(nameof(SurfaceKinds))]
    public void EverySurfaceTriangleFacesUpAndAgreesWithItsVertexNormals(string kind)
    {
        foreach (Mesh mesh in Surface(kind))
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vec3 face = TestTrack.FaceNormal(mesh, t, out Vec3 corner);
            // A triangle without area has a zero normal and fails here too, as y must be above
            // zero.
            Assert.True(face.y > 0f, $"{mesh.name} triangle {t / 3} at {corner} faces {face}");
            for (int v = 0; v < 3; v++)
                Assert.True(Vec3.Dot(mesh.normals[mesh.triangles[t + v]], face) > 0f, $"{mesh.name} vertex normal against its face at {corner}");
        }
    }

    [Fact]
    public void BarriersShowTheirFrontToTheRoad()
    {
        TrackLayout layout = track.Layout;
        for (float d = 0f; d < layout.Length; d += 17f)
        foreach (float side in new[] { -1f, 1f })
        {
            TrackSample frame = layout.FrameAt(d);
            // The ray starts over the centre line, so the barrier's inner face must lie at
            // BarrierInner on both sides.
            Vec3 origin = frame.SurfacePoint(0f, 0.5f);
            Vec3 direction = frame.right * side;
            (float distance, Vec3 normal) = MeshRays.NearestHit(track.Geometry.Barriers, origin, direction);
            // NearestHit also reports triangles seen from behind, so a barrier wound the wrong way
            // still passes this distance check and is caught by the sign of the dot product below.
            // A gap in the barrier gives infinity and fails here.
            Assert.InRange(distance, track.Section.BarrierInner - 0.05f, track.Section.BarrierInner + 0.05f);
            Assert.True(Vec3.Dot(normal, direction) < 0f, $"barrier at {d} on side {side} faces away from the road");
        }
    }

    [Fact]
    public void TerrainRunsJustBelowTheRoadAndTheSkirtsReachIntoIt()
    {
        TerrainHeightField field = track.Geometry.TerrainField;
        foreach (Mesh mesh in track.Geometry.Road)
        foreach (Vec3 vertex in mesh.vertices)
        {
            float ground = field.SurfaceHeight(vertex.x, vertex.z);
            float lateral = MathF.Abs(track.Project(vertex).Lateral);
            // Vertices beyond the run-off are skirt feet and must be buried, or a gap would show
            // under the road's edge. The 0.01 m margin keeps vertices on the run-off edge itself,
            // which projection may push slightly outwards, in the other branch, where the surface
            // has to clear the ground by 0.1 to 0.8 m.
            if (lateral > track.Section.RunoffOuter + 0.01f)
                Assert.True(ground > vertex.y, $"skirt foot at {vertex} above ground {ground}");
            else
                Assert.InRange(vertex.y - ground, 0.1f, 0.8f);
        }
    }

    [Fact]
    public void WaypointsAreNumberedInRouteOrderOnTheCentreLine()
    {
        IReadOnlyList<WaypointPlacement> waypoints = track.Geometry.Waypoints;
        Assert.InRange(track.Layout.Length / waypoints.Count, 25f, 40f);
        // The last waypoint, not the first, sits on the start line: distance Length is the same
        // place as 0 on the closed loop. As distances rise strictly, the first waypoint comes
        // after the line.
        Assert.Equal(track.Layout.Length, waypoints[^1].Distance);
        for (int k = 0; k < waypoints.Count; k++)
        {
            WaypointPlacement waypoint = waypoints[k];
            Assert.Equal(k + 1, waypoint.Number);
            Assert.Equal($"Waypoint {k + 1}", waypoint.Name);
            if (k > 0) Assert.True(waypoint.Distance > waypoints[k - 1].Distance);
            TrackProjection onTrack = track.Project(waypoint.Position);
            Assert.InRange(onTrack.Lateral, -0.01f, 0.01f);
            Assert.Equal(onTrack.PlaneHeight, waypoint.Position.y, 2);
            // A dot product of unit vectors above 0.99 allows a deviation of about 8°.
            Assert.True(Vec3.Dot(waypoint.Rotation * Vec3.forward, onTrack.Frame.tangent) > 0.99f);
            Assert.True(waypoint.Width >= track.Section.RoadWidth);
        }
    }

    [Fact]
    public void SmoothRouteThroughTheWaypointsStaysOnTheRoad()
    {
        Vec3[] positions = track.Geometry.Waypoints.Select(w => w.Position).ToArray();
        // The circuit measures distance along the chords between waypoints, starting at the first
        // of them, so d is not the layout's distance. Only the sideways offset is compared. The
        // chords add up to no more than the layout's length, so the loop covers the whole route
        // and wraps at the end.
        KW_WaypointCircuit circuit = CircuitScene.Create(true, positions);
        // The route cuts or widens bends a little between waypoints but keeps well inside the lanes.
        for (float d = 0f; d < track.Layout.Length; d += 1f)
            Assert.InRange(track.Project(circuit.GetRoutePosition(d)).Lateral, -1.5f, 1.5f);
    }

    [Fact]
    public void GridSlotsLieInTheirLanesBehindTheLineFacingTheRoute()
    {
        IReadOnlyList<GridSlot> grid = track.Geometry.Grid;
        Assert.Equal(StartGrid.MaxRacers, grid.Count);
        float carHalfWidth = 1.1f;
        for (int k = 0; k < grid.Count; k++)
        {
            GridSlot slot = grid[k];
            Assert.Equal(k, slot.Index);
            // Distance grows in driving direction up to Length at the line, so slots behind the
            // line have distances just short of a full lap, and pole has the largest.
            Assert.InRange(slot.Distance, track.Layout.Length - StartGrid.Depth, track.Layout.Length - StartGrid.FirstRowGap);
            if (k > 0) Assert.True(slot.Distance < grid[k - 1].Distance, "each slot is further back than the one before");

            TrackProjection onTrack = track.Project(slot.Position);
            // Even slots, pole included, stand left of the centre line (negative offset) and odd
            // ones right.
            Assert.Equal(k % 2 == 0 ? -1f : 1f, MathF.Sign(onTrack.Lateral));
            // Half the car's width is kept free at both limits, so the whole car, not just its
            // middle, lies between the centre line and the edge line.
            Assert.InRange(MathF.Abs(onTrack.Lateral), TrackCrossSection.CentreLineHalfWidth + carHalfWidth, track.Section.EdgeLineInner - carHalfWidth);
            Assert.Equal(onTrack.PlaneHeight, slot.Position.y, 2);
            Assert.True(Vec3.Dot(slot.Rotation * Vec3.forward, onTrack.Frame.tangent) > 0.99f);
            Assert.True(Vec3.Dot(slot.Rotation * Vec3.up, onTrack.Frame.up) > 0.99f);
            for (int other = 0; other < k; other++)
                Assert.True(Vec3.Distance(slot.Position, grid[other].Position) > 3.5f, $"slots {other} and {k} overlap");
        }
    }

    [Fact]
    public void EveryTileStaysWithinItsBudget()
    {
        TrackGeometry geometry = track.Geometry;
        foreach (Mesh tile in geometry.Road.Concat(geometry.Barriers).Concat(geometry.Terrain))
        {
            // The lower limit of 1 rejects empty tiles.
            Assert.InRange(tile.TriangleCount, 1, TrackTiling.MaxTrianglesPerTile);
            // With 65535 vertices the highest index is 65534, which still fits into 16 bits.
            Assert.True(tile.VertexCount <= ushort.MaxValue, $"{tile.name} needs 32-bit indices");
            (Vec3 min, Vec3 max) = tile.Bounds();
            Assert.True(max.x - min.x <= 128f && max.z - min.z <= 128f, $"{tile.name} spans {max - min}");
        }
        Assert.Equal(geometry.TerrainField.TilesX * geometry.TerrainField.TilesZ, geometry.Terrain.Count);
    }
}
