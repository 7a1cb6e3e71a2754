using System.Globalization;

namespace KwRacer.Game.Race;

/// <summary>A line of the standings board, "3   Ayla Voss", written into a buffer so an overtake makes no string.</summary>
public static class BoardLine
{
    /// <summary>The longest line shown; a longer name is cut.</summary>
    public const int Longest = 64;

    /// <summary>Room for the position and the gap before the name.</summary>
    private const int PositionRoom = 16;

    public static ReadOnlySpan<char> Write(int position, string racerName, Span<char> line)
    {
        ReadOnlySpan<char> name = racerName.AsSpan(0, Math.Min(racerName.Length, line.Length - PositionRoom));
        line.TryWrite(CultureInfo.InvariantCulture, $"{position}   {name}", out int written);
        return line[..written];
    }
}
