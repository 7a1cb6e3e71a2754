using System.Globalization;

namespace KwRacer.Game.Race;

/// <summary>The race clock's text: minutes within the hour and seconds as "mm:ss", then the milliseconds as ".fff".</summary>
public static class RaceClock
{
    public static string Format(float seconds)
    {
        TimeSpan span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds) + "." +
               span.Milliseconds.ToString("D3", CultureInfo.InvariantCulture);
    }
}
