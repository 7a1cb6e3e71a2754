using KwRacer.Engine.Hosting;

namespace KwRacer.Game.Multiplayer;

/// <summary>One game's multiplayer state that outlives the lobby object: whether the next garage tells the player the host went away, and the run's car.</summary>
public sealed class LobbySession
{
    /// <summary>The lobby ended because the host left, the join timed out or the host was lost mid-game; the next garage says so.</summary>
    public bool hostCancelled;

    /// <summary>The car this run drives in network games when the command line chose one; null drives the garage's choice.</summary>
    public int? carOverride;

    /// <summary>A network race's laps and racers when the command line chose them; null takes the host's race options for the circuit.</summary>
    public int? lapsOverride, racersOverride;

    /// <summary>This run's own car is driven by its AI driver in network games.</summary>
    public bool autopilot;

    /// <summary>Reads and clears the host-cancel notice.</summary>
    public bool TakeHostCancelled()
    {
        bool was = hostCancelled;
        hostCancelled = false;
        return was;
    }

    public static LobbySession Of(GameRuntime runtime) => runtime.State<LobbySession>();
}
