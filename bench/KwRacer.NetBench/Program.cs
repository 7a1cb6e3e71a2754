using KwRacer.Engine.Diagnostics;
using KwRacer.NetBench;

// Network measurements, each bounded in count and time and aimed at loopback only:
//   fuzz [MESSAGES] [--bad-limit N]   random and mutated messages at a host in its own process (default
//                            1,000,000; the host never closes the fuzzer unless a limit is given)
//   bandwidth [SECONDS]      bytes per second to one client of an object that changes every frame
//   matchmaker [REQUESTS]    load on the matchmaking service from 50 concurrent clients (default 10,000);
//                            with --redis, two instances share one redis-server started for the run
//   connect-burst [PORTS]    the whole handshake from that many ports at once (default 1,000) at a host of 8
//   spoof-flood [SECONDS]    replayed and forged connect requests from 1,000 ports at 10,000/s while real
//                            clients join one after another (default 10 s)
//   amplification [SOURCES]  bytes a host sends to sources that never proved their address (default 1,000)
//   races [ROUNDS] [--redis] heartbeats racing a destroy of the same match (default 10,000 rounds)
//   outage                   the service while its Redis is killed and started again, then hangs and wakes
//   redis-list [MATCHES]     the cost of a page of 20 among that many live matches (default 20,000)
//   poses FOLDER             how the cars shown for other drivers follow their owners' cars, and bytes a second per
//                            car, from the pose logs and outputs of games run together (bench/netns/car-motion.sh)
//   circle host|join ADDRESS:PORT --kmh N --seconds S --pose-log FILE
//                            a peer whose networked body circles at that speed, logging poses as the game does
Log.WriteToStandardError = false;
string what = args.Length > 0 ? args[0] : "";
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) ? n : fallback;
return what switch
{
    "fuzz" => Fuzzer.Run(Count(1_000_000), Option("--bad-limit", 0)),
    "bandwidth" => Bandwidth.Run(Count(10)),
    "matchmaker" => await MatchmakerLoad.Run(Count(10_000), args.Contains("--redis")),
    "connect-burst" => HostExposure.ConnectBurst(Count(1000)),
    "spoof-flood" => HostExposure.SpoofFlood(1000, 10_000, Count(10)),
    "amplification" => HostExposure.Amplification(Count(1000)),
    "races" => await ServiceFaults.Races(Count(10_000), args.Contains("--redis")),
    "outage" => await ServiceFaults.Outage(),
    "redis-list" => await ServiceFaults.RedisList(Count(20_000)),
    "poses" when args.Length > 1 => PoseError.Run(args[1]),
    "circle" => CircleDrive.Run(args),
    _ => Usage(),
};

int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : fallback;
}

static int Usage()
{
    Console.Error.WriteLine("usage: fuzz [MESSAGES] [--bad-limit N] | bandwidth [SECONDS] | matchmaker [REQUESTS] [--redis] | connect-burst [PORTS]"
        + " | spoof-flood [SECONDS] | amplification [SOURCES] | races [ROUNDS] [--redis] | outage | redis-list [MATCHES] | poses FOLDER | circle host|join ADDRESS:PORT --kmh N --seconds S --pose-log FILE");
    return 2;
}
