namespace KwRacer.Game.Race;

/// <summary>
/// A race chosen for one run of a game (the command line's race options): which race, and optionally
/// its laps and racers, and whether the player's car drives itself. It lives in memory only, so the
/// player's saved race choices stay as they were.
/// </summary>
public sealed record RaceOverride(int RaceNumber, int? Laps = null, int? Racers = null, bool Autopilot = false)
{
    /// <summary>The override of the running game, or null when races follow the saved profile.</summary>
    public static RaceOverride? Current
    {
        get => RaceSession.Current.raceOverride;
        set => RaceSession.Current.raceOverride = value;
    }
}
