using KwRacer.Engine.Hosting;

namespace KwRacer.Game.Garage;

/// <summary>One game's menu state that outlives a single component: the title screen in charge and the orbit cameras' drag.</summary>
public sealed class GarageSession
{
    /// <summary>The first title screen made in this game; later ones leave it alone.</summary>
    public MainMenuScript? titleScreen;

    /// <summary>A drag of an orbit camera is in progress, or has just ended.</summary>
    public bool orbitDragging;

    /// <summary>The menu state of the game whose work runs on this thread.</summary>
    public static GarageSession Current => Of(GameRuntime.Current);

    public static GarageSession Of(GameRuntime runtime) => runtime.State<GarageSession>();
}
