using KwRacer.Engine.Objects;

namespace KwRacer.Game.Content;

/// <summary>The game's named layers: what wheels stand on, what sensors see, what the camera draws.</summary>
public static class GameLayers
{
    public const int IgnoreRaycast = 2;
    public const int Car = 8;
    public const int Road = 9;
    public const int Barrier = 10;
    public const int Scenery = 11;
    public const int Terrain = 12;
    /// <summary>What only the race's mini-map draws: its simplified road.</summary>
    public const int MiniMap = 13;

    /// <summary>The driver's own head, which the helmet view looks out from and so leaves out.</summary>
    public const int DriverHead = 14;

    /// <summary>The layers a driving view draws: everything but the mini-map's own geometry.</summary>
    public const int WorldViewMask = ~(1 << MiniMap);

    public static void Define()
    {
        Layers.Define(Car, "Car");
        Layers.Define(Road, "Road");
        Layers.Define(Barrier, "Barrier");
        Layers.Define(Scenery, "Scenery");
        Layers.Define(Terrain, "Terrain");
        Layers.Define(MiniMap, "MiniMap");
        Layers.Define(DriverHead, "Driver Head");
    }
}
