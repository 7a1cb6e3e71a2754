using KwRacer.Engine;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>Everything built for one race's circuit: the track, its scenery, the mini-map's road and, on a coast, the sea.</summary>
public sealed class CircuitGeometry
{
    public CircuitGeometry(CircuitDesign design, TrackGeometry track, SceneryLayout scenery, Mesh mapRoad, Mesh? sea)
    {
        Design = design;
        Track = track;
        Scenery = scenery;
        MapRoad = mapRoad;
        Sea = sea;
    }

    public CircuitDesign Design { get; }
    public TrackGeometry Track { get; }
    public SceneryLayout Scenery { get; }
    /// <summary>The road as the race's mini-map draws it.</summary>
    public Mesh MapRoad { get; }
    /// <summary>The sea surface, where the land falls to a coast; it needs no collider.</summary>
    public Mesh? Sea { get; }
}
