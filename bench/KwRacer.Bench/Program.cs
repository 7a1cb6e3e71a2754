using KwRacer.Bench;

return args.Length > 0 ? args[0] switch
{
    "physics" => PhysicsBenchmark.Run(),
    "feel" => FeelBenchmark.Run(),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics|feel");
    return 2;
}
