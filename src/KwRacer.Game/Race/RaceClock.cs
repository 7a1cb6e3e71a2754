namespace KwRacer.Game.Race;

/// <summary>The race clock's text: minutes within the hour and seconds as "mm:ss", then "." and the milliseconds.</summary>
public static class RaceClock
{
    // Beyond this a time span cannot hold the value; the clock only shows minutes within the hour anyway.
    private const double LongestSeconds = 1e9;

    /// <summary>Characters in the clock's text.</summary>
    public const int Length = 9;

    /// <remarks>
    /// Rounded to whole milliseconds, halves away from zero. Hours are dropped (3725.5 s shows 02:05.500).
    /// A countdown can pass zero by part of a frame and a damaged value can be anything, so a negative or
    /// non-finite time shows as 00:00.000 rather than as minus signs inside the digits.
    /// </remarks>
    public static string Format(double seconds) => string.Create(Length, seconds, static (text, time) => Write(time, text));

    /// <summary>Writes the clock's <see cref="Length"/> characters for a time into a buffer, as <see cref="Format"/> shows it.</summary>
    public static void Write(double seconds, Span<char> text)
    {
        double shown = double.IsFinite(seconds) ? Math.Clamp(seconds, 0.0, LongestSeconds) : 0.0;
        var span = TimeSpan.FromMilliseconds(Math.Round(shown * 1000.0, MidpointRounding.AwayFromZero));
        text[0] = Digit(span.Minutes / 10);
        text[1] = Digit(span.Minutes % 10);
        text[2] = ':';
        text[3] = Digit(span.Seconds / 10);
        text[4] = Digit(span.Seconds % 10);
        text[5] = '.';
        text[6] = Digit(span.Milliseconds / 100);
        text[7] = Digit(span.Milliseconds / 10 % 10);
        text[8] = Digit(span.Milliseconds % 10);
    }

    private static char Digit(int value) => (char)('0' + value);
}
