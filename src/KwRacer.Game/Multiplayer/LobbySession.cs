using KwRacer.Engine.Hosting;

namespace KwRacer.Game.Multiplayer;

/// <summary>One game's multiplayer state that outlives the lobby object: whether the next garage tells the player the host went away, and the run's car.</summary>
public sealed class LobbySession
{
    /// <summary>The lobby ended because the host left, the join timed out or the host was lost mid-game; the next garage says so.</summary>
    public bool hostCancelled;

    /// <summary>The car this run drives in network games when the command line chose one; null drives the garage's choice.</summary>
    public int? carOverride;

    /// <summary>Reads and clears the host-cancel notice.</summary>
    public bool TakeHostCancelled()
    {
        bool was = hostCancelled;
        hostCancelled = false;
        return was;
    }

    public static LobbySession Of(GameRuntime runtime) => runtime.State<LobbySession>();
}
