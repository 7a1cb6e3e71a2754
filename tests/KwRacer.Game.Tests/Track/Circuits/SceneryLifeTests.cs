/*
 * Checks the crowd in the grandstands, the pits and boards along the start straight, and the pools
 * of light under street lamps. Crowds are built here directly from the grandstand model, apart
 * from the stand itself, so their seats can be measured and their triangles weighed against the
 * circuit's far meshes. Pits and boards are placed by projecting them onto the track, and pool
 * vertices are compared with the terrain and the road above it.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>What brings a circuit to life: the crowd in its stands and the light its street lamps throw.</summary>
public class SceneryLifeTests
{
    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void EveryGrandstandIsFilledWithACrowdSeatedOnItsStepsAndDrawnOnlyClose(string race)
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(race);
        SceneryItem[] stands = circuit.Scenery.Items.Where(item => item.Kind == SceneryKind.Grandstand).ToArray();
        Assert.NotEmpty(stands);
        IPropModel model = PropModels.For(SceneryKind.Grandstand);
        // Near sums the triangles of stands and crowds built in this test; far sums those of the
        // circuit's distant meshes.
        int near = 0, far = 0;
        foreach (SceneryItem stand in stands)
        {
            var crowd = new MeshBuilder();
            model.BuildDressing(crowd, stand);
            Mesh mesh = crowd.ToMesh("Crowd");
            // Seven steps of some fifty seats, most of them taken (at least thirty a step), two boxes of ten triangles to a spectator.
            Assert.True(mesh.TriangleCount >= 7 * 30 * 20, $"{race}: a stand seats only {mesh.TriangleCount / 20} spectators");
            // Undoes the stand's yaw so that the crowd can be compared with the stand's size along
            // its own axes.
            Quat back = Quat.AngleAxis(-stand.Yaw, Vec3.up);
            foreach (Vec3 vertex in mesh.vertices)
            {
                Vec3 local = back * (vertex - stand.Position);
                Assert.True(MathF.Abs(local.x) <= stand.Size.x * 0.5f && MathF.Abs(local.z) <= stand.Size.z * 0.5f, $"{race}: a spectator at {local} is outside the stand");
                // For a stand 10 m high, the spectators' vertices must lie between 1 and 7 m above
                // its base.
                Assert.InRange(local.y, 1f, stand.Size.y * 0.6f + 1f);
            }
            var standOnly = new MeshBuilder();
            model.Build(standOnly, stand, circuit.Design.Theme.Props);
            near += standOnly.ToMesh("Stand").TriangleCount + mesh.TriangleCount;
        }
        foreach (Mesh tile in circuit.Scenery.FarMeshes) far += tile.TriangleCount;
        // The far meshes must be lighter than the full ones by more than half of what stands and
        // crowds weigh. With 100000 triangles in full and 20000 in the stands, far has to stay
        // below 90000.
        Assert.True(far < circuit.Scenery.Meshes.Sum(tile => tile.TriangleCount) - near / 2, $"{race}: the far scenery carries the crowd");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void ThePitsFaceTheRoadByTheLineAndBoardsLineBothSidesOfTheStraight(string race)
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(race);
        IReadOnlyList<SceneryItem> items = circuit.Scenery.Items;
        TrackLayout layout = circuit.Track.Layout;
        var proximity = new TrackProximity(layout, 80f);
        // Returns -1 or 1 for the side of the road, or 0 on the centre line, and fails the test if
        // the item is out of reach or 200 m or more from the line.
        float SideOf(SceneryItem item)
        {
            Assert.True(proximity.TryProject(item.Position, out TrackProjection beside), $"{race}: {item.Kind} stands far from the road");
            // Takes the shorter way round the lap, so items just before and just after the line
            // both count as close: 2900 on a 3000 m lap is 100 m away.
            float fromLine = MathF.Min(beside.Distance, layout.Length - beside.Distance);
            Assert.True(fromLine < 200f, $"{race}: {item.Kind} stands {fromLine:0} m from the line");
            return MathF.Sign(beside.Lateral);
        }
        // Across from the stands where there is room, on their side where not, facing the road either way.
        SceneryItem pits = Assert.Single(items, item => item.Kind == SceneryKind.PitBuilding);
        // Called for its assertions alone; the pits may stand on either side, so the result is
        // dropped.
        SideOf(pits);
        Assert.True(proximity.TryProject(pits.Position, out TrackProjection front));
        Vec3 towardsRoad = new Vec3(front.Frame.position.x - pits.Position.x, 0f, front.Frame.position.z - pits.Position.z).Normalised;
        Assert.True(Vec3.Dot(pits.Rotation * Vec3.forward, towardsRoad) > 0.95f, $"{race}: the pits turn away from the road");
        SceneryItem[] boards = items.Where(item => item.Kind == SceneryKind.AdBoard).ToArray();
        Assert.True(boards.Length >= 8, $"{race} has {boards.Length} boards");
        // SideOf asserts as it goes, so a board examined here that stands too far from the line
        // also fails the test.
        Assert.Contains(boards, board => SideOf(board) < 0f);
        Assert.Contains(boards, board => SideOf(board) > 0f);
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void StreetLampsThrowPoolsOfLightThatLieOnTheGroundAndRoad(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        int lamps = place.Scenery.Items.Count(item => item.Kind == SceneryKind.StreetLight);
        Mesh? pools = place.Scenery.LightPools;
        // The mesh must be null exactly when the place has no lamps, which is why returning early
        // below hides nothing.
        Assert.Equal(lamps > 0, pools is not null);
        if (pools is null) return;
        // Requires an average of at least nine vertices for each lamp's pool.
        Assert.True(pools.VertexCount >= lamps * 9, $"{name}: {pools.VertexCount} pool vertices for {lamps} lamps");
        foreach (Vec3 v in pools.vertices)
        {
            // Never under the ground, and never floating above the road or the ground beneath it.
            float ground = place.Terrain.SurfaceHeight(v.x, v.z);
            // Within the corridor the visible surface is the higher of terrain and road plane,
            // since the terrain runs under the road. With ground at 4.5 and road at 5, a pool
            // vertex must lie between 5 and 5.5.
            float road = place.TryNearestRoad(v, out var nearest, out float distance) && distance <= place.Section.CorridorHalfWidth
                ? MathF.Max(ground, nearest.PlaneHeight) : ground;
            Assert.InRange(v.y - road, 0f, 0.5f);
        }
    }
}
