using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// Builds a race's circuit from its design: the track in the theme's colours, the scenery around it, the far
/// ground under both, the road of its mini-map and the sea off its coast.
/// </summary>
public static class CircuitBuilder
{
    public static CircuitGeometry Build(CircuitDesign design) => Build(design, shown: true);

    /// <param name="shown">
    /// False for a run that draws nothing (a headless race or server): only what the cars meet and the race
    /// reads is built; the drawn road, the scenery's meshes, every far stand-in and the sea are left out.
    /// </param>
    public static CircuitGeometry Build(CircuitDesign design, bool shown)
    {
        TrackBlueprint blueprint = design.Blueprint;
        CircuitTheme theme = design.Theme;
        TrackGeometry track = TrackBuilder.Build(blueprint, theme.Surface, shown);
        Coastline? coast = blueprint.coastline;
        var site = new ScenerySite(track.TerrainField, new[] { track.Layout }, track.Section, coast?.SeaLevel);
        SceneryLayout scenery = SceneryBuilder.Build(blueprint.name, site, theme.Scenery, theme.Props, blueprint.seed, track.Layout, shown);
        Mesh mapRoad = MiniMapRoadBuilder.Build(blueprint.name, track.Layout, track.Section);
        if (!shown) return new CircuitGeometry(design, track, new Mesh?[track.Terrain.Count], scenery, mapRoad, null);
        Mesh? sea = coast is null ? null : SeaBuilder.Build(blueprint.name, coast, MathF.Max(track.TerrainField.SizeX, track.TerrainField.SizeZ), theme.SeaColour);
        List<Mesh?> farTerrain = TerrainBuilder.BuildFar(blueprint.name, track.TerrainField, blueprint.seed, theme.Surface,
            track.Road.Concat(track.Barriers), scenery.Items.Select(item => item.Position));
        return new CircuitGeometry(design, track, farTerrain, scenery, mapRoad, sea);
    }
}
