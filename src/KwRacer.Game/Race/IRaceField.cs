namespace KwRacer.Game.Race;

/// <summary>
/// A field the race manager does not put on the grid itself: the cars of a network game, spawned by the
/// network, whose passes, laps, standings and clock one device (the host) decides and every other device shows.
/// </summary>
public interface IRaceField
{
    /// <summary>The race (circuit) being run.</summary>
    int RaceNumber { get; }

    int Laps { get; }

    /// <summary>Every racer is known here: the manager may set the race up.</summary>
    bool Ready { get; }

    /// <summary>This device decides passes, laps, standings and the clock; the others take what it decided.</summary>
    bool Decides { get; }

    /// <summary>Fills the racer table and holds the cars this device drives on their grid slots.</summary>
    void PlaceRacers(KW_SceneManager race);

    /// <summary>Frees the cars this device drives at the start.</summary>
    void Release(KW_SceneManager race);

    /// <summary>Each frame: the deciding device publishes after the race's own work, the others take what was published before theirs.</summary>
    void Sync(KW_SceneManager race);

    /// <summary>The results panel's "Race Again": the deciding device starts the race afresh for everyone.</summary>
    void RaceAgain();

    /// <summary>The results panel's "Lobby": the deciding device takes everyone back to the lobby, for another start.</summary>
    void BackToLobby();

    /// <summary>Leaves the network game for the garage.</summary>
    void Leave();
}
