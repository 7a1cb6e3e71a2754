/*
 * Holds the built geometry that track tests share, with helpers to place a point relative to the
 * road and to read a triangle's facing. The constructor builds the geometry first, because the
 * proximity lookup that Project queries is made from its layout. The static Blueprint can be read
 * without building anything.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track;

/// <summary>
/// One track with straights, fast and slow bends both ways and some elevation, built once for all the
/// geometry tests that read it.
/// </summary>
public sealed class TestTrack
{
    public static readonly TrackBlueprint Blueprint = new()
    {
        name = "Test Ring",
        controlPoints = new Vec3[]
        {
            new(0, 0, 0), new(0, 0, 120), new(10, 1, 170), new(50, 3, 200), new(110, 5, 200), new(150, 4, 165),
            new(150, 2, 110), new(190, 1, 70), new(230, 0, 30), new(220, 0, -40), new(160, 0, -70), new(60, 0, -70),
            new(10, 0, -40),
        },
    };

    public TestTrack()
    {
        Geometry = TrackBuilder.Build(Blueprint);
        Proximity = new TrackProximity(Geometry.Layout, 40f);
    }

    public TrackGeometry Geometry { get; }
    public TrackLayout Layout => Geometry.Layout;
    public TrackCrossSection Section => Geometry.Section;
    public TrackProximity Proximity { get; }

    /// <summary>
    /// A point without a projection fails the test here, so callers use the result unchecked.
    /// </summary>
    public TrackProjection Project(Vec3 point)
    {
        Assert.True(Proximity.TryProject(point, out TrackProjection projection), $"{point} is far from the track");
        return projection;
    }

    /// <summary>
    /// The triangle argument is an offset into mesh.triangles, so callers step by three. The normal
    /// follows the winding and is not normalised; a degenerate triangle gives zero.
    /// </summary>
    public static Vec3 FaceNormal(Mesh mesh, int triangle, out Vec3 a)
    {
        a = mesh.vertices[mesh.triangles[triangle]];
        Vec3 b = mesh.vertices[mesh.triangles[triangle + 1]], c = mesh.vertices[mesh.triangles[triangle + 2]];
        return Vec3.Cross(b - a, c - a);
    }
}
