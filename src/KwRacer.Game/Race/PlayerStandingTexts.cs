/*
 * Remembers the numbers last written and compares them on each Show call, so strings are built
 * only on a change; position and lap are checked separately.
 */
using System.Globalization;

namespace KwRacer.Game.Race;

/// <summary>Writes the player's position ("3/8") and lap ("Lap     2 / 3") texts, only when a number has changed.</summary>
public sealed class PlayerStandingTexts
{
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
            if (widgets.playerPositionText is { } text) text.text = Digits(position) + "/" + Digits(racers);
        }
        if (lap != shownLap || laps != shownLaps)
        {
            shownLap = lap;
            shownLaps = laps;
            if (widgets.playerLapText is { } text) text.text = "Lap     " + Digits(lap) + " / " + Digits(laps);
        }
    }

    /// <summary>
    /// Invariant culture keeps the format independent of the machine's regional settings.
    /// </summary>
    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
