/*
 * Maps each listed kind of scenery to one shared model, so placing code can size an item and add
 * its volumes without knowing the class.
 */
namespace KwRacer.Game.Content.Scenery;

/// <summary>The model of every kind of scenery.</summary>
public static class PropModels
{
    private static readonly Dictionary<SceneryKind, IPropModel> models = new()
    {
        [SceneryKind.Pine] = new PineModel(snowy: false),
        [SceneryKind.SnowPine] = new PineModel(snowy: true),
        [SceneryKind.Broadleaf] = new BroadleafModel(),
        [SceneryKind.Cactus] = new CactusModel(),
        [SceneryKind.Rock] = new RockModel(),
        [SceneryKind.Building] = new BuildingModel(),
        [SceneryKind.StreetLight] = new StreetLightModel(),
        [SceneryKind.Grandstand] = new GrandstandModel(),
        [SceneryKind.Gantry] = new GantryModel(),
        [SceneryKind.PitBuilding] = new PitBuildingModel(),
        [SceneryKind.AdBoard] = new AdBoardModel(),
        [SceneryKind.MarshalPost] = new MarshalPostModel(),
    };

    /// <summary>
    /// Throws KeyNotFoundException for a kind without an entry above, so register a new kind before
    /// placing it.
    /// </summary>
    public static IPropModel For(SceneryKind kind) => models[kind];
}
