using System.Globalization;
using KwRacer.Engine.Networking;

namespace KwRacer.Game.Multiplayer;

/// <summary>Where a service or a game listens: a host name or address and a port, written "host:port"; the matchmaking services the player can choose are a list of them.</summary>
public readonly record struct MatchmakingServer(string Host, int Port)
{
    /// <summary>This machine's own service on its default port.</summary>
    public static readonly MatchmakingServer Local = new("127.0.0.1", MatchmakingClient.DefaultPort);

    public override string ToString() => $"{Host}:{Port.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Reads "host" or "host:port" (a missing port is <paramref name="defaultPort"/>); false, with the reason, for anything else.</summary>
    public static bool TryParse(string text, out MatchmakingServer server, out string problem, int defaultPort = MatchmakingClient.DefaultPort)
    {
        server = default;
        string trimmed = text.Trim();
        int colon = trimmed.LastIndexOf(':');
        string host = colon < 0 ? trimmed : trimmed[..colon];
        int port = defaultPort;
        if (colon >= 0 && (!int.TryParse(trimmed[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            problem = $"'{text}' has no port of 1 to 65535 after its colon";
            return false;
        }
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            problem = $"'{host}' is not a host name or address";
            return false;
        }
        server = new MatchmakingServer(host, port);
        problem = "";
        return true;
    }

    /// <summary>The servers of a comma-separated list, skipping (and naming) the entries that cannot be read; this machine's service when none can.</summary>
    public static List<MatchmakingServer> ParseList(string list, List<string> problems)
    {
        var servers = new List<MatchmakingServer>();
        foreach (string entry in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParse(entry, out MatchmakingServer server, out string problem)) servers.Add(server);
            else problems.Add(problem);
        }
        if (servers.Count == 0) servers.Add(Local);
        return servers;
    }
}
