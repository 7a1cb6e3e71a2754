using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>Builds a track's geometry and placements from its blueprint; the same blueprint always gives the same track.</summary>
public static class TrackBuilder
{
    public static TrackGeometry Build(TrackBlueprint blueprint) => Build(blueprint, SurfacePalette.Grassland);

    /// <param name="shown">
    /// False for a run that draws nothing: the road's collision tiles stand in for its drawn ones, no far tiles are
    /// built, and the terrain and barriers keep their shapes alone, which is all the cars meet.
    /// </param>
    public static TrackGeometry Build(TrackBlueprint blueprint, SurfacePalette palette, bool shown = true)
    {
        TrackLayout layout = TrackLayout.Build(blueprint);
        var section = new TrackCrossSection(blueprint.roadWidth);
        var kerbs = new KerbZones(layout, blueprint.kerbCornerRadius);
        GridSlot[] grid = StartGrid.Build(layout, section);
        var markings = new RoadMarkings(layout, section, kerbs, grid, palette);
        Landform land = Landform.Of(blueprint, GroundShape.MeanElevation(layout));
        var ground = new GroundShape(new[] { layout }, section, land, TerrainGrid.Circuit.CellSize);
        TerrainHeightField field = TerrainHeightField.Build(layout, ground, blueprint.terrainMargin);
        var barrierProximity = new TrackProximity(layout, section.CorridorHalfWidth * 2f);

        var ribbon = new RoadRibbonBuilder(layout, section, kerbs, markings);
        var barriers = new BarrierBuilder(layout, section, kerbs, barrierProximity);
        List<Mesh> collisionRoad = ribbon.BuildCollision(blueprint.name);
        return new TrackGeometry(
            layout,
            section,
            field,
            shown ? ribbon.Build(blueprint.name) : collisionRoad,
            shown ? ribbon.BuildFar(blueprint.name) : Array.Empty<Mesh>(),
            collisionRoad,
            shown ? barriers.Build(blueprint.name) : ShapesOnly(barriers.Build(blueprint.name)),
            shown ? barriers.BuildFar(blueprint.name) : Array.Empty<Mesh>(),
            shown ? TerrainBuilder.Build(blueprint.name, field, blueprint.seed, palette) : ShapesOnly(TerrainBuilder.Build(blueprint.name, field, blueprint.seed, palette)),
            grid,
            WaypointLayout.Build(layout, section, blueprint.waypointSpacing));
    }

    /// <summary>Lets go of what only drawing reads (normals, texture coordinates, colours), keeping each mesh's positions and triangles.</summary>
    private static List<Mesh> ShapesOnly(List<Mesh> meshes)
    {
        foreach (Mesh mesh in meshes)
        {
            mesh.normals = Array.Empty<Vec3>();
            mesh.uv = Array.Empty<Vec2>();
            mesh.colors = Array.Empty<Rgba>();
        }
        return meshes;
    }
}
