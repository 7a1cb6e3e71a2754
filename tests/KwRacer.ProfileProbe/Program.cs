using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Persistence;
using KwRacer.ProfileProbe;

// A second game process for profile tests: writes or reads preferences in a profile file.
//   write PATH PREFIX COUNT   writes PREFIX0..PREFIX{COUNT-1} as ints 0..COUNT-1, one write per call, reads each
//                             back (exit 3 if the session lost one) and prints "saved" or "not saved: REASON"
//   read PATH KEY             prints the int stored under KEY (or -1)
//   starts PREFIX COUNT       for each profile path read from standard input: opens it as a starting game
//                             does, writes PREFIX0..PREFIX{COUNT-1}, closes it and answers one line,
//                             "ok", "moved PATH" or "error MESSAGE"; so several probes can start on one
//                             fresh file at the same moment, round after round
//   event KIND PATH           saves the game event KIND (see ProfileEvents) over and over until killed
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: write PATH PREFIX COUNT | read PATH KEY | starts PREFIX COUNT | event KIND PATH");
    return 2;
}
if (args[0] == "event") return ProfileEvents.SaveUntilKilled(args[1], args[2]);
if (args[0] == "starts") return Starts(args[1], int.Parse(args[2]));
using PreferenceStore store = PreferenceStore.Open(args[1]);
switch (args[0])
{
    case "write" when args.Length == 4:
        int count = int.Parse(args[3]);
        for (int i = 0; i < count; i++)
        {
            store.SetInt(args[2] + i, i);
            if (store.GetInt(args[2] + i, -1) != i) return 3;
        }
        Console.WriteLine(store.SavesToFile ? "saved" : $"not saved: {store.NotSavedReason}");
        return 0;
    case "read":
        Console.WriteLine(store.GetInt(args[2], -1));
        return 0;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}

static int Starts(string prefix, int count)
{
    Log.WriteToStandardError = false;
    Console.WriteLine("ready");
    while (Console.ReadLine() is { Length: > 0 } path)
    {
        string answer;
        try
        {
            using PreferenceStore store = PreferenceStore.Open(path);
            for (int i = 0; i < count; i++) store.SetInt(prefix + i, i);
            answer = store.MovedAsidePath is { } moved ? $"moved {moved}" : "ok";
        }
        catch (Exception e)
        {
            answer = $"error {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        }
        Console.WriteLine(answer);
    }
    return 0;
}
