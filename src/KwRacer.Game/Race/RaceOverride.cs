namespace KwRacer.Game.Race;

/// <summary>
/// A race chosen for one run of a game (the command line's race options): which race, and optionally
/// its laps and racers, and whether the player's car drives itself. It lives in memory only, so the
/// player's saved race choices stay as they were. A race the player has not unlocked is run as a
/// <paramref name="Practice"/>: its finish pays nothing, unlocks nothing and saves nothing.
/// </summary>
public sealed record RaceOverride(int RaceNumber, int? Laps = null, int? Racers = null, bool Autopilot = false, bool Practice = false)
{
    /// <summary>The override of the running game, or null when races follow the saved profile.</summary>
    public static RaceOverride? Current
    {
        get => RaceSession.Current.raceOverride;
        set => RaceSession.Current.raceOverride = value;
    }
}
