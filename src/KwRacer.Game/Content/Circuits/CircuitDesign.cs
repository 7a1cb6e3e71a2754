using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Circuits;

/// <summary>One race's circuit: the catalogue name it is raced under, its track blueprint and its look.</summary>
public sealed class CircuitDesign
{
    public CircuitDesign(string raceName, TrackBlueprint blueprint, CircuitTheme theme)
    {
        RaceName = raceName;
        Blueprint = blueprint;
        Theme = theme;
    }

    public string RaceName { get; }
    public TrackBlueprint Blueprint { get; }
    public CircuitTheme Theme { get; }
}
