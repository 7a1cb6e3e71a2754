using KwRacer.Engine;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>Everything built for one race's circuit: the track, its scenery and, on a coast, the sea.</summary>
public sealed class CircuitGeometry
{
    public CircuitGeometry(CircuitDesign design, TrackGeometry track, SceneryLayout scenery, Mesh? sea)
    {
        Design = design;
        Track = track;
        Scenery = scenery;
        Sea = sea;
    }

    public CircuitDesign Design { get; }
    public TrackGeometry Track { get; }
    public SceneryLayout Scenery { get; }
    /// <summary>The sea surface, where the land falls to a coast; it needs no collider.</summary>
    public Mesh? Sea { get; }
}
