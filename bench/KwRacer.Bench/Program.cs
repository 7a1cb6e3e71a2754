using KwRacer.Bench;

return args.Length > 0 ? args[0] switch
{
    "physics" => PhysicsBenchmark.Run(args.Skip(1).Select(int.Parse).ToArray()),
    "feel" => FeelBenchmark.Run(),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics [cars...] | feel");
    return 2;
}
