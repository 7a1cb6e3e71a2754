using KwRacer.Bench;

return args.Length > 0 && args[0] == "physics" ? PhysicsBenchmark.Run()
    : args.Length > 0 && args[0] == "race" ? RaceBenchmark.Run(args.Skip(1).ToArray())
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics | race [RACE...]");
    return 2;
}
