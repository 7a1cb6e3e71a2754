/*
 * Turns the arguments of one run into an immutable RunOptions, or into one sentence that says what
 * is wrong with them. Parse walks the list once: TakeValue consumes the word after an option that
 * needs one, each accepted option replaces the record with a changed copy, and WithNetwork gathers
 * the network options into a nested NetworkPlan. Only after the loop are combinations judged, so
 * options may come in any order. The first problem ends the parse with null and its message.
 * CheckEnvironment is a separate step that needs the finished options, because an explicit profile
 * path makes the environment's irrelevant.
 */
using System.Globalization;
using KwRacer.Engine.Persistence;

namespace KwRacer;

/// <summary>The options of one run of the game, as given on the command line.</summary>
public sealed record RunOptions
{
    /// <summary>
    /// Null when not given. The launcher then picks the scene in this order: the race's own scene,
    /// the garage for a network game, this name, the default start scene. Whether the name exists
    /// is found out there, once the runtime knows its scenes.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no frame limit, which is why 0 is refused by the parser rather than used for
    /// "unlimited". The same holds for Seconds.
    /// </summary>
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? ProfilePath { get; init; }
    public int Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Touch { get; init; }
    /// <summary>
    /// Empty rather than null when not given, so the launcher can test Count without a null check.
    /// </summary>
    public IReadOnlyList<string> Presses { get; init; } = Array.Empty<string>();
    public bool ShowHelp { get; init; }
    /// <summary>
    /// The race's number, counted from 0, so 0 is a real choice and only null means that no race
    /// was asked for. The parser checks just the lower end; the launcher compares it with the race
    /// catalogue, which is not loaded yet at this point.
    /// </summary>
    public int? Race { get; init; }
    public int? Laps { get; init; }
    public int? Racers { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>
    /// Null until the first network option of any kind is met. A plan that exists therefore says
    /// only that some network option was given, not that an action was chosen.
    /// </summary>
    public NetworkPlan? Network { get; init; }
    /// <summary>Put the game in the desktop's application menu and stop.</summary>
    public bool Install { get; init; }
    /// <summary>The window's size in pixels, when given.</summary>
    public (int Width, int Height)? Window { get; init; }
}

/// <summary>How a network game is started from the command line, without clicking: host, join an address, or join the first game found.</summary>
public enum NetworkAction { Host, HostMatch, Join, JoinLan, JoinMatch, Serve }

/// <summary>The network game a run plays from the command line, and how it starts and ends.</summary>
public sealed record NetworkPlan
{
    /// <summary>
    /// Host is the enum's first member and so the value of a fresh plan. A plan built from --port
    /// alone also reads Host, so Parse counts the actions given instead of looking at this
    /// property.
    /// </summary>
    public NetworkAction Action { get; init; }
    public string? Address { get; init; }
    public int? Port { get; init; }
    public string? Matchmaker { get; init; }
    public int? RoomSize { get; init; }
    /// <summary>
    /// The game type: true for race, false for freeroam, which is also the value when --game-type
    /// is absent. Unlike RunOptions.Race it holds no race number; the place in the list is in Map.
    /// </summary>
    public bool Race { get; init; }
    public int Map { get; init; }
    public string? RoomName { get; init; }
    public int? Car { get; init; }
    public int? StartWith { get; init; }
    /// <summary>
    /// Parse never fills this, nor Laps and Racers below: it stores all three on RunOptions, since
    /// they also serve --race. The launcher copies them into the plan just before it attaches the
    /// network script, so read them from RunOptions until then.
    /// </summary>
    public bool Autopilot { get; init; }
    public int? Laps { get; init; }
    public int? Racers { get; init; }
    public float? LeaveInLobby { get; init; }
    public float? LeaveAfter { get; init; }
    /// <summary>A file for a line per player car per frame: where each is drawn, at the machine's clock.</summary>
    public string? PoseLog { get; init; }
}

/// <summary>Parses the command line; a bad option is reported in words, never by crashing.</summary>
public static class CommandLine
{
    /// <summary>The longest run asked for in seconds of game time: a day, which the game clock still counts in frames.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>
    /// The defaults named here are only text. An absent --port, --room-size or --matchmaker stays
    /// null in the plan, so editing a default in this text changes no behaviour, and a default
    /// changed elsewhere has to be corrected here by hand.
    /// </summary>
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
          --window WxH       open the window W by H pixels for this run (800x600 or more)
          --touch            show the on-screen touch controls (usable with a mouse)
          --press NAMES      press the widgets named (comma-separated), one a second
          --race N           run race number N (its scene), without changing the saved choices
          --laps L           with --race or a hosted network race: race L laps
          --racers R         with --race or a hosted network race: race R cars, the player's included (AI fills the grid)
          --autopilot        with --race or a network game: the player's car drives itself
          --install          add KW Racer to the desktop's application menu (its icon and a
                             desktop entry under $XDG_DATA_HOME or ~/.local/share) and exit
          --help             show this help and exit

        Network games (each starts from the garage, as if clicked there):
          --host             host a game on the local network
          --serve            serve a game on the local network without playing in it
          --join ADDRESS     join the game at ADDRESS (host or host:port)
          --join-lan         join the first game found on the local network
          --host-match       create a match on the matchmaking service
          --join-match       join the first match the matchmaking service lists
          --port N           the game's port (default 7777): hosts listen on it, joins and searches use it
          --matchmaker HOST:PORT  the matchmaking service for this run (default: the setting,
                             127.0.0.1:1337 unless changed)
          --room-size N      players besides the host (1 to 8, default 3)
          --game-type TYPE   freeroam (default) or race
          --map N            the map's number in the game type's list (default 0)
          --room-name NAME   the match's room name
          --car N            drive car N in this game, without changing the saved choice
          --start-with N     as the host, start once N players (the host included) are ready
          --leave-in-lobby S leave the lobby S seconds after a second player is in it
          --leave-after S    leave the game S seconds after the play scene loads
          --pose-log FILE    write where each player car is drawn, every frame, to FILE
        A network run prints lobby:, scene:, cars: and host-cancel lines as it goes; headless, it runs in real time.
        """;

    /// <summary>Parses the arguments, or explains the first problem in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new RunOptions();
        // Counts actions rather than remembering one, so that none and several can be told apart
        // after the loop. A repeated action counts twice: "--host --host" is refused as more than
        // one.
        int networkActions = 0;
        error = null;
        // TakeValue moves i on past a consumed value, so the loop's own step lands on the next
        // option. For "--frames 10 --touch", i goes 0, 1 inside TakeValue, then 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the line is still
                    // reported as an error even though help was asked for.
                    options = options with { ShowHelp = true };
                    break;
                case "--install":
                    options = options with { Install = true };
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
                    // Checked while parsing, so a path that cannot name a file is refused before
                    // any profile is opened.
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
                    // The range test is written as a negated "inside" so that NaN, for which both
                    // comparisons are false, is refused too; "<= 0 or > MaxSeconds" would let it
                    // through. Infinity fails the upper bound. The invariant culture makes "1.5"
                    // mean the same on every machine.
                    if (!float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out float secondCount)
                        || !(secondCount > 0f && secondCount <= MaxSeconds))
                        return Fail($"--seconds needs a number of seconds above 0 and up to {MaxSeconds}, not '{seconds}'", out error);
                    options = options with { Seconds = secondCount };
                    break;
                case "--press":
                    if (!TakeValue(args, ref i, arg, out string presses, out error)) return null;
                    // Blank names are dropped and the rest trimmed, so "Play, ,Back" gives Play
                    // and Back, in that order. A second --press replaces the first list instead of
                    // adding to it.
                    options = options with { Presses = presses.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out string screenshot, out error)) return null;
                    if (FilePathRules.PictureProblem(screenshot) is { } badScreenshot) return Fail($"--screenshot cannot save there: {badScreenshot}", out error);
                    options = options with { ScreenshotPath = screenshot };
                    break;
                case "--window":
                    if (!TakeValue(args, ref i, arg, out string window, out error)) return null;
                    if (WindowSize(window) is not { } size)
                        return Fail($"--window needs a size of {MinWindow.Width}x{MinWindow.Height} pixels or more, such as 1920x1080, not '{window}'", out error);
                    options = options with { Window = size };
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
                    // Races are numbered from 0, while a race of 0 laps or 0 racers makes no
                    // sense, so the three options share everything but this lower bound. The upper
                    // bounds depend on the race and are checked by the launcher.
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
                case "--host" or "--serve" or "--join-lan" or "--host-match" or "--join-match":
                    // The last arm stands for --join-match, the one label left over. An action
                    // added to the case label needs its own arm here, or it would silently become
                    // JoinMatch.
                    options = WithNetwork(options, p => p with { Action = arg switch
                    {
                        "--host" => NetworkAction.Host,
                        "--serve" => NetworkAction.Serve,
                        "--join-lan" => NetworkAction.JoinLan,
                        "--host-match" => NetworkAction.HostMatch,
                        _ => NetworkAction.JoinMatch,
                    } }, actionGiven: true, ref networkActions);
                    break;
                case "--join":
                    if (!TakeValue(args, ref i, arg, out string address, out error)) return null;
                    options = WithNetwork(options, p => p with { Action = NetworkAction.Join, Address = address }, actionGiven: true, ref networkActions);
                    break;
                case "--pose-log":
                {
                    if (!TakeValue(args, ref i, arg, out string path, out error)) return null;
                    // Not an action: it creates the plan if there is none, but "--pose-log FILE"
                    // on its own is refused after the loop because no action was counted.
                    options = WithNetwork(options, p => p with { PoseLog = path }, actionGiven: false, ref networkActions);
                    break;
                }
                case "--matchmaker" or "--room-name" or "--game-type":
                {
                    if (!TakeValue(args, ref i, arg, out string text, out error)) return null;
                    // Refused here because the change below only compares with "race", so a
                    // misspelt type would otherwise quietly become freeroam.
                    if (arg == "--game-type" && text is not ("freeroam" or "race")) return Fail($"--game-type is freeroam or race, not '{text}'", out error);
                    options = WithNetwork(options, p => arg switch
                    {
                        "--matchmaker" => p with { Matchmaker = text },
                        "--room-name" => p with { RoomName = text },
                        _ => p with { Race = text == "race" },
                    }, actionGiven: false, ref networkActions);
                    break;
                }
                case "--port" or "--room-size" or "--map" or "--car" or "--start-with":
                {
                    if (!TakeValue(args, ref i, arg, out string given, out error)) return null;
                    // NumberStyles.None takes digits only, so a sign or a space is refused and no
                    // negative number gets through. That leaves 0 valid for --map and --car, which
                    // have no further test here, while --port, --room-size and --start-with start
                    // at 1.
                    if (!int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || arg is "--port" && value is < 1 or > 65535
                        || arg is "--room-size" or "--start-with" && value < 1)
                        return Fail($"{arg} needs a whole number{(arg == "--port" ? " of 1 to 65535" : arg is "--room-size" or "--start-with" ? " of 1 or more" : "")}, not '{given}'", out error);
                    options = WithNetwork(options, p => arg switch
                    {
                        "--port" => p with { Port = value },
                        "--room-size" => p with { RoomSize = value },
                        "--map" => p with { Map = value },
                        "--car" => p with { Car = value },
                        _ => p with { StartWith = value },
                    }, actionGiven: false, ref networkActions);
                    break;
                }
                case "--leave-in-lobby" or "--leave-after":
                {
                    if (!TakeValue(args, ref i, arg, out string delay, out error)) return null;
                    // There is no upper limit here as there is for --seconds, so infinity and NaN
                    // need the explicit finite test. A delay of 0 is allowed, and stays distinct
                    // from null, the option not given.
                    if (!float.TryParse(delay, NumberStyles.Float, CultureInfo.InvariantCulture, out float wait) || !float.IsFinite(wait) || wait < 0f)
                        return Fail($"{arg} needs a number of seconds of 0 or more, not '{delay}'", out error);
                    options = WithNetwork(options, p => arg == "--leave-after" ? p with { LeaveAfter = wait } : p with { LeaveInLobby = wait },
                        actionGiven: false, ref networkActions);
                    break;
                }
                default:
                    // Option names are matched whole and with their case, so "--Frames",
                    // "--frames=10" and a stray word without dashes all end here.
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
        // The combination checks start here, on the finished record. This one counts raw
        // arguments, so it needs no list of the other options and also covers ones added later.
        if (options.Install && args.Count > 1)
            return Fail("--install adds the game to the application menu and stops, so it takes no other option", out error);
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window, so it cannot be used with --headless", out error);
        if (options.Headless && options.Window is not null)
            return Fail("--window sizes the window, so it cannot be used with --headless", out error);
        // The pattern "is not { Race: true }" also matches a null plan. So "--laps 3" and "--laps
        // 3 --host" are refused, while "--laps 3 --host --game-type race" passes.
        if (options.Race is null && options.Network is not { Race: true } && (options.Laps is not null || options.Racers is not null))
            return Fail("--laps and --racers choose how a race is run, so they need --race or a network race (--game-type race)", out error);
        if (options.Race is null && options.Network is null && options.Autopilot)
            return Fail("--autopilot lets the AI drive the player's car in a race or a network game, so it needs --race or a network option", out error);
        if (options.Race is not null && options.Scene is not null)
            return Fail("--race starts that race's scene, so it cannot be used with --scene", out error);
        if (options.Network is { } network)
        {
            // Must come before the checks on Action below, which mean something only once exactly
            // one action is known to have been given.
            if (networkActions == 0) return Fail("the network options need one of --host, --serve, --join, --join-lan, --host-match or --join-match", out error);
            if (networkActions > 1) return Fail("choose one of --host, --serve, --join, --join-lan, --host-match and --join-match", out error);
            if (options.Race is not null || options.Scene is not null) return Fail("a network game starts from the garage, so it cannot be used with --race or --scene", out error);
            if (network.StartWith is not null && network.Action is not (NetworkAction.Host or NetworkAction.HostMatch))
                return Fail("--start-with is for the host (--host or --host-match)", out error);
        }
        return options;
    }

    /// <summary>Checks what the environment adds to the options (the profile variable, unless --profile overrides it), or explains the problem.</summary>
    public static string? CheckEnvironment(RunOptions options, Func<string, string?> variable)
    {
        // An unset and an empty variable are treated alike, as nothing to check. A path from
        // --profile has already passed the same rules in Parse.
        if (options.ProfilePath is not null || variable(Preferences.ProfileVariable) is not { Length: > 0 } profile) return null;
        return FilePathRules.Problem(profile) is { } problem ? $"{Preferences.ProfileVariable} needs the path of a profile file: {problem}" : null;
    }

    /// <summary>The smallest window every screen is laid out for.</summary>
    public static readonly (int Width, int Height) MinWindow = (800, 600);

    private static (int, int)? WindowSize(string text)
    {
        // Splits on a lower-case x only: "1920x1080" gives two parts, while "1920X1080" gives one
        // and is refused. Digits alone are accepted in each part, and each side may be at most
        // 16384.
        string[] parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width < MinWindow.Width || height < MinWindow.Height || width > 16384 || height > 16384) return null;
        return (width, height);
    }

    /// <summary>The integer the text spells in plain digits (a leading minus allowed), when it lies from <paramref name="least"/> to <paramref name="most"/>.</summary>
    private static int? WholeNumber(string text, int least, int most) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) && value >= least && value <= most
            ? (int)value
            : null;

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        // A following word that starts with two dashes counts as the next option, so "--scene
        // --touch" reports a missing value instead of taking --touch as the scene. A single dash
        // passes, which "--seed -5" relies on. On failure i stays where it was.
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

    private static RunOptions WithNetwork(RunOptions options, Func<NetworkPlan, NetworkPlan> change, bool actionGiven, ref int actions)
    {
        // The count lives with the caller, since the plan itself cannot show whether its Action
        // was chosen or is just the default.
        if (actionGiven) actions++;
        // Starts from the plan gathered so far, so network options add up in any order: "--port
        // 8000 --host" and "--host --port 8000" give equal plans.
        return options with { Network = change(options.Network ?? new NetworkPlan()) };
    }

    /// <summary>
    /// Always returns null; the RunOptions? type is there so that Parse can set the message and
    /// leave in a single return statement.
    /// </summary>
    private static RunOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
