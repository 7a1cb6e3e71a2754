using System.Globalization;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The host's choice, in a race's lobby, of the laps and the racers (players first, AI racers for the rest) of the
/// network race. It starts from the command line's choice or the race options saved for the circuit, and is held
/// in the run's lobby session, where the host's race reads it; nothing is saved.
/// </summary>
public sealed partial class KW_NetworkManagerHUD
{
    public void LobbyLapsUp() => ChangeRaceOptions(laps: 1, racers: 0);

    public void LobbyLapsDown() => ChangeRaceOptions(laps: -1, racers: 0);

    public void LobbyRacersUp() => ChangeRaceOptions(laps: 0, racers: 1);

    public void LobbyRacersDown() => ChangeRaceOptions(laps: 0, racers: -1);

    /// <summary>Shown on the host of a race only; a joiner sees the laps and the field when the race starts.</summary>
    private void ShowRaceOptions() => ChangeRaceOptions(laps: 0, racers: 0);

    /// <summary>Each count moves by one within the circuit's limits, from 1 lap and 1 racer up.</summary>
    private void ChangeRaceOptions(int laps, int racers)
    {
        int race = LobbyRace();
        bool shown = playerHost && race >= 0 && KWS_ProfileStore.raceData is { } data && race < data.numberOfRaces;
        UI.raceOptions?.SetActive(shown);
        if (!shown) return;
        RaceData races = KWS_ProfileStore.raceData!;
        LobbySession session = LobbySession.Of(Runtime);
        session.lapsOverride = Math.Clamp((session.lapsOverride ?? SavedIndex.RaceLaps(races, race)) + laps, 1, Math.Max(1, races.lapLimit[race]));
        session.racersOverride = Math.Clamp((session.racersOverride ?? races.numberOfRacers[race]) + racers, 1, Math.Max(1, races.racerLimit[race]));
        SetText(UI.raceLapsText, session.lapsOverride.Value.ToString(CultureInfo.InvariantCulture));
        SetText(UI.raceRacersText, session.racersOverride.Value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The circuit the lobby's map races on (its place in the race list), or -1 when the game is no race.</summary>
    private int LobbyRace()
    {
        if (gameType != GameType.Race || networkLobbyManager is not { } lobby) return -1;
        for (int i = 0; i < raceOptionsList.Count; i++)
            if (PlaySceneName(i, raceOptionsList[i].text) == lobby.playScene) return i;
        return -1;
    }
}
