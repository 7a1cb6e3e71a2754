using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>The detail on road and ground: which layer each surface takes, what the layers hold, and the rubber of the braking zones.</summary>
public class SurfaceDetailTests
{
    private static readonly float[] Layers = { SurfaceDetail.AsphaltLayer, SurfaceDetail.GroundLayer, SurfaceDetail.RockLayer, SurfaceDetail.PaintLayer };

    public static TheoryData<GroundDetail> Grounds => new(Enum.GetValues<GroundDetail>());

    /// <summary>
    /// Each layer averages about a half, which leaves the surface's colour as it is where the smallest mip level
    /// is drawn, and steps across the picture's edges no more than inside it, so the tiles join without a seam.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void EveryLayerKeepsTheColourOnAverageAndTilesWithoutASeam(GroundDetail ground)
    {
        Texture texture = SurfaceDetail.Create(ground);
        int size = texture.Width;
        for (int channel = 0; channel < 4; channel++)
        {
            float sum = 0f, inside = 0f, across = 0f;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                sum += Channel(texture.GetPixel(x, y), channel);
                if (x > 0) inside += MathF.Abs(Channel(texture.GetPixel(x, y), channel) - Channel(texture.GetPixel(x - 1, y), channel));
            }
            for (int y = 0; y < size; y++) across += MathF.Abs(Channel(texture.GetPixel(0, y), channel) - Channel(texture.GetPixel(size - 1, y), channel));
            Assert.InRange(sum / (size * size), 0.44f, 0.56f);
            Assert.True(across / size <= 2f * inside / (size * (size - 1)), $"{ground} channel {channel} steps {across / size} at its edge against {inside / (size * (size - 1))} inside");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void RoadAndGroundCarryTheirDetailLayers(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        var roadLayers = new HashSet<float>();
        foreach (IReadOnlyList<Mesh> tiles in place.RoadTiles)
        foreach (Mesh tile in tiles)
        foreach (Rgba colour in tile.colors)
        {
            Assert.Contains(colour.a, Layers);
            roadLayers.Add(colour.a);
        }
        Assert.Equal(Layers.OrderBy(l => l), roadLayers.OrderBy(l => l));
        foreach (Mesh tile in place.TerrainTiles)
            Assert.All(tile.colors, colour => Assert.InRange(colour.a, SurfaceDetail.GroundLayer - 1e-4f, SurfaceDetail.RockLayer + 1e-4f));
    }

    /// <summary>Tyres leave rubber where cars brake: before each kerbed bend the road is darker than any bare asphalt.</summary>
    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void TheRoadIsDarkestInTheBrakingZonesBeforeTheBends(string race)
    {
        CircuitDesign design = CircuitDesigns.All.Single(d => d.RaceName == race);
        TrackLayout layout = TrackLayout.Build(design.Blueprint);
        var section = new TrackCrossSection(design.Blueprint.roadWidth);
        var kerbs = new KerbZones(layout, design.Blueprint.kerbCornerRadius);
        var markings = new RoadMarkings(layout, section, kerbs, StartGrid.Build(layout, section), design.Theme.Surface);
        float bare = Brightness(design.Theme.Surface.Asphalt);
        int zones = 0;
        for (float d = 1f; d < layout.Length; d += 1f)
        {
            if (kerbs.HasKerb(d) || !kerbs.HasKerb(d + 1f)) continue;
            zones++;
            Assert.True(Brightness(markings.AsphaltColour(d - 10f)) < 0.9f * bare, $"{race}: no rubber 10 m before the bend at {d + 1f} m");
        }
        Assert.True(zones >= 3, $"{race} has only {zones} kerbed bends");
    }

    /// <summary>The racing line runs to the inside at the tightest point of every kerbed bend, never over the painted edge lines.</summary>
    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void TheRacingLineCutsToTheInsideOfEveryBendAndKeepsOnTheRoad(string race)
    {
        CircuitDesign design = CircuitDesigns.All.Single(d => d.RaceName == race);
        TrackLayout layout = TrackLayout.Build(design.Blueprint);
        var section = new TrackCrossSection(design.Blueprint.roadWidth);
        var kerbs = new KerbZones(layout, design.Blueprint.kerbCornerRadius);
        RacingLine line = new RoadMarkings(layout, section, kerbs, StartGrid.Build(layout, section), design.Theme.Surface).Line!;
        float widest = section.EdgeLineInner - RoadMarkings.LineBands[^1].halfWidth;
        int bends = 0;
        float apex = -1f;
        for (float d = 0f; d < layout.Length; d += 1f)
        {
            Assert.InRange(line.OffsetAt(d), -widest, widest);
            if (kerbs.HasKerb(d) && (apex < 0f || MathF.Abs(layout.FrameAt(d).curvature) > MathF.Abs(layout.FrameAt(apex).curvature))) apex = d;
            if (kerbs.HasKerb(d) || apex < 0f) continue;
            bends++;
            // Positive curvature bends to the right, where positive offsets lie.
            float inward = line.OffsetAt(apex) * MathF.Sign(layout.FrameAt(apex).curvature);
            Assert.True(inward > 0.3f * section.EdgeLineInner, $"{race}: at the apex at {apex} m the line is {inward:0.0} m to the inside");
            apex = -1f;
        }
        Assert.True(bends >= 3, $"{race} has only {bends} kerbed bends");
    }

    /// <summary>The road is laid darker along the racing line than beside it.</summary>
    [Fact]
    public void TheRoadIsDarkerAlongTheRacingLine()
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(CircuitDesigns.All[0].RaceName);
        float bare = Brightness(circuit.Design.Theme.Surface.Asphalt);
        int darker = circuit.Track.Road.Sum(tile => tile.colors.Count(c => c.a == SurfaceDetail.AsphaltLayer && Brightness(c) < 0.7f * bare));
        Assert.True(darker > 1000, $"only {darker} road vertices lie in the rubber of the racing line");
    }

    private static float Channel(Rgba c, int channel) => channel switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    private static float Brightness(Rgba c) => c.r + c.g + c.b;
}
