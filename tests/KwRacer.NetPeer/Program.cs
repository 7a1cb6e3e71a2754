using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

// A network peer in its own process, for tests and tools that need real processes:
//   host [--port P] [--bad-limit N] [--timeout MS] [--max N] [--name LAN-NAME]     prints "listening P", then "state ..." lines
//   client --port P [--address A] [--timeout MS]
// Each peer sets its own player's score, label and paint from its connection id. Standard input takes
// "stats" (print the server's counters and the state of every object the given connection does not own,
// as "others CONN ...") and "quit"; a closed input also quits.
string mode = args.Length > 0 ? args[0] : "";
int port = Option("--port", 0);
string address = args.SkipWhile(a => a != "--address").Skip(1).FirstOrDefault() ?? "127.0.0.1";
Log.WriteToStandardError = false;

using var peer = new Peer(mode == "host" ? port : 0);
NetworkManager manager = peer.Manager;
manager.badMessageLimit = Option("--bad-limit", manager.badMessageLimit);
manager.disconnectTimeoutMs = Option("--timeout", manager.disconnectTimeoutMs);
manager.maxConnections = Option("--max", 8);
manager.lanGameName = args.SkipWhile(a => a != "--name").Skip(1).FirstOrDefault() ?? "";
manager.networkPort = port;
manager.networkAddress = address;
bool started = mode switch
{
    "host" => manager.StartHost(),
    "client" => manager.StartClient(),
    _ => false,
};
if (!started)
{
    Console.Error.WriteLine("usage: host [--port P] | client --port P [--address A]");
    return 2;
}
if (mode == "host") Console.WriteLine($"listening {manager.Server!.Port}");

var commands = new System.Collections.Concurrent.ConcurrentQueue<string>();
var reader = new Thread(() =>
{
    string? line;
    while ((line = Console.ReadLine()) is not null) commands.Enqueue(line);
    commands.Enqueue("quit");
}) { IsBackground = true };
reader.Start();

bool sentOwn = false;
string lastState = "";
while (true)
{
    peer.Step();
    if (!sentOwn && peer.Own() is { } own)
    {
        int id = manager.LocalConnectionId;
        own.SendScore(1000 + id);
        own.SendLabel("peer " + id);
        own.SendPaint(new Rgba(id / 10f, 0.5f, 1 - id / 10f, 1));
        sentOwn = true;
    }
    string state = peer.Describe();
    if (state != lastState)
    {
        Console.WriteLine("state " + state);
        lastState = state;
    }
    while (commands.TryDequeue(out string? command))
    {
        string[] words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) continue;
        if (words[0] == "quit") return 0;
        if (words[0] == "stats" && manager.Server is { } server)
        {
            int excluded = words.Length > 1 && int.TryParse(words[1], out int c) ? c : -1;
            NetworkStats s = server.Stats;
            Console.WriteLine($"stats handled={s.Handled} malformed={s.Malformed} refused={s.Refused} misdirected={s.Misdirected} kicked={s.Kicked}");
            string others = string.Join(";", peer.Players().Where(p => p.netIdentity.connectionToClient?.connectionId != excluded).Select(p => p.Describe()));
            Console.WriteLine("others " + others);
        }
    }
    Thread.Sleep(10);
}

int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : fallback;
}
