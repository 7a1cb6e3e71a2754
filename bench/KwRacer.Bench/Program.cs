using KwRacer.Bench;

return args.Length > 0 && args[0] == "physics"
    ? PhysicsBenchmark.Run()
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics");
    return 2;
}
