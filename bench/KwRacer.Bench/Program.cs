using KwRacer.Bench;

return args.Length > 0 && args[0] == "physics" ? PhysicsBenchmark.Run()
    : args.Length > 0 && args[0] == "race" ? RaceBenchmark.Run(args.Skip(1).ToArray())
    : args.Length > 1 && args[0] == "trace" ? Trace.Run(int.Parse(args[1]))
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics | race [RACE...]");
    return 2;
}
