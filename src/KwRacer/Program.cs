using KwRacer;
using KwRacer.Engine;

RunOptions? options = CommandLine.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"KwRacer: {error}");
    Console.Error.WriteLine("Try 'KwRacer --help' for the options.");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return GameLauncher.Run(options);
