using System.Globalization;
using KwRacer.Engine;

namespace KwRacer;

/// <summary>The options of one run of the game, as given on the command line.</summary>
public sealed record RunOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? ProfilePath { get; init; }
    public int Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Touch { get; init; }
    public IReadOnlyList<string> Presses { get; init; } = Array.Empty<string>();
    public bool ShowHelp { get; init; }
    public int? Race { get; init; }
    public int? Laps { get; init; }
    public int? Racers { get; init; }
    public bool Autopilot { get; init; }
}

/// <summary>Parses the command line; a bad option is reported in words, never by crashing.</summary>
public static class CommandLine
{
    /// <summary>The longest run asked for in seconds of game time: a day, which the game clock still counts in frames.</summary>
    public const float MaxSeconds = 86_400f;

    public const string Usage = """
        Usage: KwRacer [options]

        Options:
          --scene NAME       start in the scene NAME
          --headless         run without a window, sound device or real input
          --frames N         stop after N frames
          --seconds S        stop after S seconds of game time
          --profile PATH     keep the saved profile in the file PATH
                             (default: $KWRACER_PROFILE, else $XDG_DATA_HOME/kwracer/profile.db)
          --seed N           seed the game's randomness (default 0)
          --screenshot FILE  save the last frame as a PNG (with a window)
          --touch            show the on-screen touch controls (usable with a mouse)
          --press NAMES      press the widgets named (comma-separated), one a second
          --race N           run race number N (its scene), without changing the saved choices
          --laps L           with --race: race L laps
          --racers R         with --race: race R cars, the player's included
          --autopilot        with --race: the player's car drives itself
          --help             show this help and exit
        """;

    /// <summary>Parses the arguments, or explains the first problem in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new RunOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--touch":
                    options = options with { Touch = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, arg, out string scene, out error)) return null;
                    options = options with { Scene = scene };
                    break;
                case "--profile":
                    if (!TakeValue(args, ref i, arg, out string profile, out error)) return null;
                    if (FilePathRules.Problem(profile) is { } badProfile) return Fail($"--profile needs the path of a profile file: {badProfile}", out error);
                    options = options with { ProfilePath = profile };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, out string frames, out error)) return null;
                    if (WholeNumber(frames, 1, int.MaxValue) is not int frameCount)
                        return Fail($"--frames needs a whole number of frames from 1 to {int.MaxValue}, not '{frames}'", out error);
                    options = options with { Frames = frameCount };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, arg, out string seconds, out error)) return null;
                    if (!float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out float secondCount)
                        || !(secondCount > 0f && secondCount <= MaxSeconds))
                        return Fail($"--seconds needs a number of seconds above 0 and up to {MaxSeconds}, not '{seconds}'", out error);
                    options = options with { Seconds = secondCount };
                    break;
                case "--press":
                    if (!TakeValue(args, ref i, arg, out string presses, out error)) return null;
                    options = options with { Presses = presses.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out string screenshot, out error)) return null;
                    if (FilePathRules.PictureProblem(screenshot) is { } badScreenshot) return Fail($"--screenshot cannot save there: {badScreenshot}", out error);
                    options = options with { ScreenshotPath = screenshot };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, out string seed, out error)) return null;
                    if (WholeNumber(seed, int.MinValue, int.MaxValue) is not int seedValue)
                        return Fail($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{seed}'", out error);
                    options = options with { Seed = seedValue };
                    break;
                case "--autopilot":
                    options = options with { Autopilot = true };
                    break;
                case "--race" or "--laps" or "--racers":
                    if (!TakeValue(args, ref i, arg, out string count, out error)) return null;
                    int least = arg == "--race" ? 0 : 1;
                    if (WholeNumber(count, least, int.MaxValue) is not int number)
                        return Fail($"{arg} needs a whole number from {least} to {int.MaxValue}, not '{count}'", out error);
                    options = arg switch
                    {
                        "--race" => options with { Race = number },
                        "--laps" => options with { Laps = number },
                        _ => options with { Racers = number },
                    };
                    break;
                default:
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window, so it cannot be used with --headless", out error);
        if (options.Race is null && (options.Laps is not null || options.Racers is not null || options.Autopilot))
            return Fail("--laps, --racers and --autopilot choose how a race is run, so they need --race", out error);
        if (options.Race is not null && options.Scene is not null)
            return Fail("--race starts that race's scene, so it cannot be used with --scene", out error);
        return options;
    }

    /// <summary>Checks what the environment adds to the options (the profile variable, unless --profile overrides it), or explains the problem.</summary>
    public static string? CheckEnvironment(RunOptions options, Func<string, string?> variable)
    {
        if (options.ProfilePath is not null || variable(Preferences.ProfileVariable) is not { Length: > 0 } profile) return null;
        return FilePathRules.Problem(profile) is { } problem ? $"{Preferences.ProfileVariable} needs the path of a profile file: {problem}" : null;
    }

    /// <summary>The integer the text spells in plain digits (a leading minus allowed), when it lies from <paramref name="least"/> to <paramref name="most"/>.</summary>
    private static int? WholeNumber(string text, int least, int most) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) && value >= least && value <= most
            ? (int)value
            : null;

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static RunOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
