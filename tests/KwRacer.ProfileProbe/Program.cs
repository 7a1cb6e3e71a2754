using KwRacer.Engine;

// A second game process for profile tests: writes or reads preferences in a profile file.
//   write PATH PREFIX COUNT   writes PREFIX0..PREFIX{COUNT-1} as ints 0..COUNT-1, one write per call
//   read PATH KEY             prints the int stored under KEY (or -1)
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: write PATH PREFIX COUNT | read PATH KEY");
    return 2;
}
using PreferenceStore store = PreferenceStore.Open(args[1]);
switch (args[0])
{
    case "write" when args.Length == 4:
        int count = int.Parse(args[3]);
        for (int i = 0; i < count; i++) store.SetInt(args[2] + i, i);
        return 0;
    case "read":
        Console.WriteLine(store.GetInt(args[2], -1));
        return 0;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
