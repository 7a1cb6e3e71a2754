using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// Places and meshes the scenery of a site from its mix: the start furniture and marshal posts of a race track first, then
/// street lights, then each scattered kind in turn. The same site, mix and seed always give the same scenery.
/// </summary>
public static class SceneryBuilder
{
    /// <param name="raceTrack">The raced loop whose start gets a gantry and grandstands; null where nobody races.</param>
    /// <param name="shown">False for a run that draws nothing: the scenery is placed and its volumes made, but not meshed.</param>
    public static SceneryLayout Build(string name, ScenerySite site, SceneryMix mix, PropPalette palette, int seed, TrackLayout? raceTrack, bool shown = true)
    {
        var items = new List<SceneryItem>();
        var volumes = new List<SceneryVolume>();
        var taken = new FootprintIndex();
        if (raceTrack is not null)
        {
            StartFurniture.Place(site, raceTrack, mix, taken, items, volumes);
            MarshalPosts.Place(site, raceTrack, taken, items, volumes);
        }
        if (mix.LampSpacing > 0f) RoadsidePlacer.PlaceLamps(site, mix.LampSpacing, taken, items, volumes);
        for (int rule = 0; rule < mix.Scatter.Count; rule++)
            ScatterPlacer.Place(site, mix.Scatter[rule], rule, mix, seed, taken, items, volumes);
        if (!shown) return new SceneryLayout(items, volumes, Array.Empty<Mesh>(), Array.Empty<Mesh>(), null);
        (List<Mesh> meshes, List<Mesh> farMeshes) = SceneryMeshBuilder.Build(name, items, palette);
        return new SceneryLayout(items, volumes, meshes, farMeshes, LightPoolBuilder.Build(name, items, site));
    }
}
