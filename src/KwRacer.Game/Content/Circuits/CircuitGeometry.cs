using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>Everything built for one race's circuit: the track, its far ground, its scenery, the mini-map's road and, on a coast, the sea.</summary>
public sealed class CircuitGeometry
{
    public CircuitGeometry(CircuitDesign design, TrackGeometry track, IReadOnlyList<Mesh?> farTerrain, SceneryLayout scenery, Mesh mapRoad, Mesh? sea)
    {
        Design = design;
        Track = track;
        FarTerrain = farTerrain;
        Scenery = scenery;
        MapRoad = mapRoad;
        Sea = sea;
    }

    public CircuitDesign Design { get; }
    public TrackGeometry Track { get; }
    /// <summary>The track's ground tiles in the same order, coarse, for drawing far away; null for a tile drawn in full at every distance.</summary>
    public IReadOnlyList<Mesh?> FarTerrain { get; }
    public SceneryLayout Scenery { get; }
    /// <summary>The road as the race's mini-map draws it.</summary>
    public Mesh MapRoad { get; }
    /// <summary>The sea surface, where the land falls to a coast; it needs no collider.</summary>
    public Mesh? Sea { get; }
}
