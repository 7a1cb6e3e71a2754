using KwRacer.Bench;

return args.Length > 0 && args[0] == "physics" ? PhysicsBenchmark.Run()
    : args.Length > 0 && args[0] == "swerve" ? SwerveTable.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics | swerve [Road|Grass|OpenWorld ...]");
    return 2;
}
