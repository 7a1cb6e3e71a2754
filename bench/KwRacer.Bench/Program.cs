using KwRacer.Bench;

return args.Length > 0 ? args[0] switch
{
    "physics" => PhysicsBenchmark.Run(args.Skip(1).Select(int.Parse).ToArray()),
    "feel" => FeelBenchmark.Run(),
    "scenes" => SceneStartBenchmark.Run(args[1..]),
    "swerve" => SwerveTable.Run(args[1..]),
    "offroad" => OffRoadTable.Run(),
    "race" => RaceBenchmark.Run(args[1..]),
    "driver" => DriverBenchmark.Run(),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics [cars...] | feel | scenes [scene...] | swerve [Road|Grass|OpenWorld ...] | offroad | race [race...] [--seeds A-B | --seed N] [--car N] | driver");
    return 2;
}
