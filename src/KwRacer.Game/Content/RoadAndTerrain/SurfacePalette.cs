using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The colours a track's surfaces take from its setting: the asphalt, the run-off beside the kerbs and the
/// ground, which varies between a dark and a light shade and turns to its steep colour on slopes. Paint,
/// kerbs and barriers keep the shared <see cref="TrackPalette"/> so every circuit reads as a racetrack.
/// </summary>
public sealed class SurfacePalette
{
    public Rgba Asphalt { get; init; } = TrackPalette.Asphalt;
    public Rgba AsphaltWorn { get; init; } = TrackPalette.AsphaltWorn;
    public Rgba Runoff { get; init; } = TrackPalette.RunoffGrass;
    public Rgba GroundDark { get; init; } = TrackPalette.GrassDark;
    public Rgba GroundLight { get; init; } = TrackPalette.GrassLight;
    public Rgba GroundSteep { get; init; } = TrackPalette.Rock;
    /// <summary>What the open ground's detail texture shows.</summary>
    public GroundDetail Ground { get; init; } = GroundDetail.Grass;

    /// <summary>Green grass, grey rock and plain asphalt.</summary>
    public static readonly SurfacePalette Grassland = new();
}
