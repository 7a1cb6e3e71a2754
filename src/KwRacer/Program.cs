/*
 * Chooses one action from the command line and returns its exit code: 0 for help or a successful
 * install, 1 for a failed install, 2 for bad options or environment, otherwise the race's own
 * result.
 */
using KwRacer;

RunOptions? options = CommandLine.Parse(args, out string? error);
if (options is { ShowHelp: true })
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options is { Install: true })
{
    string? problem = DesktopEntry.Install(Environment.GetEnvironmentVariable, out string entry);
    if (problem is null) Console.WriteLine($"KW Racer is in the application menu: {entry}");
    else Console.Error.WriteLine($"KwRacer: {problem}");
    return problem is null ? 0 : 1;
}
// Replaces the parser's error, so a failed parse must skip this to keep its message.
if (options is not null) error = CommandLine.CheckEnvironment(options, Environment.GetEnvironmentVariable);
if (options is null || error is not null)
{
    Console.Error.WriteLine($"KwRacer: {error}");
    Console.Error.WriteLine("Try 'KwRacer --help' for the options.");
    return 2;
}
return FullyCompiledRace.Suits(options, Environment.GetEnvironmentVariable) ? FullyCompiledRace.Run(args) : GameLauncher.Run(options);
