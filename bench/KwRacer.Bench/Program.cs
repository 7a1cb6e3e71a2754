/*
 * Runs the benchmark named by the first argument and makes its return value the process exit code,
 * passing later words only to those that take them.
 */
using KwRacer.Bench;

return args.Length > 0 ? args[0] switch
{
    "physics" => CarCounts(args[1..]) is { } counts ? PhysicsBenchmark.Run(counts) : Usage(),
    "feel" => FeelBenchmark.Run(),
    "scenes" => SceneStartBenchmark.Run(args[1..]),
    "swerve" => SwerveTable.Run(args[1..]),
    "offroad" => OffRoadTable.Run(),
    "race" => RaceBenchmark.Run(args[1..]),
    "driver" => DriverBenchmark.Run(),
    _ => Usage(),
} : Usage();

// Car counts are whole numbers of 1 or more; anything else is refused with the usage line.
static int[]? CarCounts(string[] words)
{
    // With no words this stays empty rather than null, so plain "physics" runs its default counts.
    var counts = new int[words.Length];
    // NumberStyles.None refuses signs and spaces, so "+4" fails; "0" parses but fails the range
    // test.
    for (int i = 0; i < words.Length; i++)
        if (!int.TryParse(words[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out counts[i]) || counts[i] < 1)
            return null;
    return counts;
}

static int Usage()
{
    Console.Error.WriteLine("usage: KwRacer.Bench physics [cars...] | feel | scenes [scene...] | swerve [Road|Grass|OpenWorld ...] | offroad | race [race number or scene...] [--cars N] [--seeds A-B | --seed N] [--car N] | driver");
    // Kept apart from 1, which a race run returns when some race did not finish.
    return 2;
}
