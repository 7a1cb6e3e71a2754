using KwRacer.Engine;
using KwRacer.NetBench;

// Network measurements, each bounded in count and time and aimed at loopback only:
//   fuzz [MESSAGES] [--bad-limit N]   random and mutated messages at a host in its own process (default
//                            1,000,000; the host never closes the fuzzer unless a limit is given)
//   bandwidth [SECONDS]      bytes per second to one client of an object that changes every frame
//   matchmaker [REQUESTS]    load on the matchmaking service from 50 concurrent clients (default 10,000);
//                            with --redis, two instances share one redis-server started for the run
Log.WriteToStandardError = false;
string what = args.Length > 0 ? args[0] : "";
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) ? n : fallback;
return what switch
{
    "fuzz" => Fuzzer.Run(Count(1_000_000), Option("--bad-limit", 0)),
    "bandwidth" => Bandwidth.Run(Count(10)),
    "matchmaker" => await MatchmakerLoad.Run(Count(10_000), args.Contains("--redis")),
    _ => Usage(),
};

int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : fallback;
}

static int Usage()
{
    Console.Error.WriteLine("usage: fuzz [MESSAGES] [--bad-limit N] | bandwidth [SECONDS] | matchmaker [REQUESTS] [--redis]");
    return 2;
}
