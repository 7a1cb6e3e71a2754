namespace KwRacer.Game.Content.Scenery;

/// <summary>The kinds of object set around a road.</summary>
public enum SceneryKind
{
    Pine,
    SnowPine,
    Broadleaf,
    Cactus,
    Rock,
    Building,
    StreetLight,
    Grandstand,
    Gantry,
    PitBuilding,
    AdBoard,
    MarshalPost,
}
