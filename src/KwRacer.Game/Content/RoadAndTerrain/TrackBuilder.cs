namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>Builds a track's geometry and placements from its blueprint; the same blueprint always gives the same track.</summary>
public static class TrackBuilder
{
    public static TrackGeometry Build(TrackBlueprint blueprint) => Build(blueprint, SurfacePalette.Grassland);

    public static TrackGeometry Build(TrackBlueprint blueprint, SurfacePalette palette)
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
        return new TrackGeometry(
            layout,
            section,
            field,
            ribbon.Build(blueprint.name),
            ribbon.BuildFar(blueprint.name),
            ribbon.BuildCollision(blueprint.name),
            barriers.Build(blueprint.name),
            barriers.BuildFar(blueprint.name),
            TerrainBuilder.Build(blueprint.name, field, blueprint.seed, palette),
            grid,
            WaypointLayout.Build(layout, section, blueprint.waypointSpacing));
    }
}
