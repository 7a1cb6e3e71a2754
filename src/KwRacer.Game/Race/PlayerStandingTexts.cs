using System.Globalization;

namespace KwRacer.Game.Race;

/// <summary>
/// Writes the player's position ("3/8") and lap ("Lap     2 / 3") texts, only when a number has changed, and
/// straight into the texts' characters, so an overtake makes no string.
/// </summary>
public sealed class PlayerStandingTexts
{
    /// <summary>Room for the longer text with two of the largest numbers.</summary>
    private const int Longest = 40;

    /// <summary>
    /// Counts from zero up differ from -1, so the first Show writes both texts.
    /// </summary>
    private int shownPosition = -1, shownRacers = -1, shownLap = -1, shownLaps = -1;

    public void Show(ManagerReference widgets, int position, int racers, int lap, int laps)
    {
        if (position != shownPosition || racers != shownRacers)
        {
            shownPosition = position;
            shownRacers = racers;
            Span<char> shown = stackalloc char[Longest];
            shown.TryWrite(CultureInfo.InvariantCulture, $"{position}/{racers}", out int written);
            widgets.playerPositionText?.SetCharacters(shown[..written]);
        }
        if (lap != shownLap || laps != shownLaps)
        {
            shownLap = lap;
            shownLaps = laps;
            Span<char> shown = stackalloc char[Longest];
            shown.TryWrite(CultureInfo.InvariantCulture, $"Lap     {lap} / {laps}", out int written);
            widgets.playerLapText?.SetCharacters(shown[..written]);
        }
    }
}
