using System.Globalization;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The text a match is registered under: room name, game type, map and maximum players, joined by one
/// hyphen. The separator may not appear inside a field, so it is taken out of each field as it is written
/// (the room name field refuses it as it is typed).
/// </summary>
public static class MatchDescription
{
    public const char Separator = '-';

    public static string Build(string roomName, string gameType, string map, int maxPlayers) =>
        string.Join(Separator, Clean(roomName), Clean(gameType), Clean(map), maxPlayers.ToString(CultureInfo.InvariantCulture));

    /// <summary>The field with every separator taken out.</summary>
    public static string Clean(string field) => field.Replace(Separator.ToString(), "", StringComparison.Ordinal);

    /// <summary>Reads a description: false when it has not four fields or its fourth is not a whole number of 1 or more.</summary>
    public static bool TryRead(string description, out string[] fields, out int maxPlayers)
    {
        fields = description.Split(Separator);
        maxPlayers = 0;
        return fields.Length == 4 && int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out maxPlayers) && maxPlayers >= 1;
    }
}
