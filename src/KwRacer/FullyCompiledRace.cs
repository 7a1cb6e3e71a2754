using System.Diagnostics;

namespace KwRacer;

/// <summary>
/// A headless race is a short simulation that runs the same code hot from its first second. Tiered compilation
/// first runs that code unoptimised and re-compiles it in the background; on one core the two share the core and
/// the race takes twice as long. The compilation mode is fixed when the runtime starts, so the race runs in a child
/// process of this same program with tiered compilation off. The windowed game and every other run keep tiering,
/// which opens them sooner. The child's youngest generation is also kept small: the race allocates next to nothing
/// once it runs, so a small budget costs it no time, while the runtime's default, sized from the processor's
/// cache, keeps a few megabytes more of the circuit's building garbage resident for the whole race.
/// </summary>
public static class FullyCompiledRace
{
    /// <summary>The runtime's setting; a run that sets it itself is left to run as it asked.</summary>
    public const string TieringVariable = "DOTNET_TieredCompilation";

    /// <summary>The runtime's budget of the youngest generation, in hexadecimal bytes: 4 MB.</summary>
    private const string Gen0BudgetVariable = "DOTNET_GCgen0size", Gen0Budget = "0x400000";

    public static bool Suits(RunOptions options, Func<string, string?> environment) =>
        options is { Headless: true, Race: not null } && environment(TieringVariable) is null;

    /// <summary>Runs the same command line in a child process without tiering; its output is this process's.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("The running program's path is unknown.");
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started as "dotnet KwRacer.dll", the program to run again is the assembly, through the same host.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(typeof(FullyCompiledRace).Assembly.Location);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment[TieringVariable] = "0";
        start.Environment.TryAdd(Gen0BudgetVariable, Gen0Budget);
        using Process race = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        race.WaitForExit();
        return race.ExitCode;
    }
}
