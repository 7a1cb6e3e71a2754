using System.Globalization;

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
}

/// <summary>Parses the command line; a bad option is reported in words, never by crashing.</summary>
public static class CommandLine
{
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
                    options = options with { ProfilePath = profile };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, out string frames, out error)) return null;
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int frameCount) || frameCount < 1)
                        return Fail($"--frames needs a whole number of frames of 1 or more, not '{frames}'", out error);
                    options = options with { Frames = frameCount };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, arg, out string seconds, out error)) return null;
                    if (!float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out float secondCount)
                        || !float.IsFinite(secondCount) || secondCount <= 0f)
                        return Fail($"--seconds needs a positive number of seconds, not '{seconds}'", out error);
                    options = options with { Seconds = secondCount };
                    break;
                case "--press":
                    if (!TakeValue(args, ref i, arg, out string presses, out error)) return null;
                    options = options with { Presses = presses.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out string screenshot, out error)) return null;
                    options = options with { ScreenshotPath = screenshot };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, out string seed, out error)) return null;
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seedValue))
                        return Fail($"--seed needs a whole number, not '{seed}'", out error);
                    options = options with { Seed = seedValue };
                    break;
                default:
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window, so it cannot be used with --headless", out error);
        return options;
    }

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
