/*
 * Checks the game's command line at two levels: quick tests call CommandLine.Parse or
 * CheckEnvironment in the test process, and slower ones start the game through RunGame and read
 * its exit code, standard output and standard error. Parse gives options and a null error, or null
 * options and a message. The exit codes pinned here are 0 for a run that ended well, 1 when the
 * game cannot go on despite a good command line, and 2 for a bad option, path or scene. Tests that
 * inspect a profile keep it in a temporary folder, deleted in a finally block.
 */
using System.Diagnostics;
using KwRacer.Testing;

namespace KwRacer.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The "-7" after --seed is taken as its value although it starts with a dash; a word such
        // as --headless in a value's place is refused instead, as ABadOptionIsExplained shows for
        // --profile.
        RunOptions? options = CommandLine.Parse(
            new[] { "--scene", "M0Circuit Hills", "--headless", "--frames", "30", "--seconds", "2.5", "--profile", "/tmp/p.db", "--seed", "-7" },
            out string? error);
        Assert.Null(error);
        // Two separately built objects are equal here only because RunOptions compares by value,
        // so an option that also changed some other compared setting would fail the test.
        Assert.Equal(new RunOptions { Scene = "M0Circuit Hills", Headless = true, Frames = 30, Seconds = 2.5f, ProfilePath = "/tmp/p.db", Seed = -7 }, options);
        Assert.True(CommandLine.Parse(new[] { "--help" }, out _)!.ShowHelp);
        Assert.Equal(new RunOptions { Race = 2, Laps = 3, Racers = 12, Autopilot = true },
            CommandLine.Parse(new[] { "--race", "2", "--laps", "3", "--racers", "12", "--autopilot" }, out _));
        // The tuple is width first: "3440x1440" is read as 3440 by 1440.
        Assert.Equal((3440, 1440), CommandLine.Parse(new[] { "--window", "3440x1440" }, out _)!.Window);
    }

    [Fact]
    public void PressesAreNamesSeparatedByCommas()
    {
        // The text splits at its commas into four pieces; the space before "Open World Button" is
        // trimmed and the empty piece between the two commas is dropped, which leaves three names
        // in the order given.
        RunOptions? options = CommandLine.Parse(new[] { "--press", "Race Button, Open World Button,,Back" }, out string? error);
        Assert.Null(error);
        Assert.Equal(new[] { "Race Button", "Open World Button", "Back" }, options!.Presses);
    }

    /// <summary>Runs a test with a fresh folder of its own, removed afterwards.</summary>
    private static void InTempFolder(Action<string> test)
    {
        // The system picks an unused name for the folder, so tests running side by side do not
        // share a profile.
        string folder = Directory.CreateTempSubdirectory("kwracer-run-").FullName;
        try
        {
            test(folder);
        }
        finally
        {
            // Runs even when an assertion in the test throws; the delete is recursive because the
            // game leaves files in the folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRunOpensOnTheTitleScreenAndPressesLeadIntoTheGarage()
    {
        InTempFolder(folder =>
        {
            // The third name matches no widget on purpose: a press that finds nothing is reported
            // on standard error and the run still exits with 0.
            var (code, _, errors) = RunGame("--headless", "--seconds", "3.5", "--profile", Path.Combine(folder, "profile.db"),
                "--press", "Play Button,Settings Button,Nowhere Button");
            Assert.Equal(0, code);
            Assert.Contains("Pressed Play Button.", errors);
            Assert.Contains("Pressed Settings Button.", errors);
            Assert.Contains("--press: no active widget named 'Nowhere Button' to press.", errors);
            // The closing line names the scene the run ended in, so this shows that the presses
            // led out of the title screen.
            Assert.Contains("of Garage headless", errors);
        });
    }

    [Fact]
    public void InstallPutsTheGameInTheApplicationMenuWithItsOwnIcon()
    {
        InTempFolder(folder =>
        {
            // XDG_DATA_HOME points the install at the temporary folder, which keeps the test from
            // adding an entry to the application menu of whoever runs it.
            var (code, output, errors) = RunGame(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder }, "--install");
            Assert.True(code == 0, errors);
            string entryPath = Path.Combine(folder, "applications", "kwracer.desktop");
            Assert.Contains(entryPath, output);
            string[] entry = File.ReadAllLines(entryPath);
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.Contains("Name=KW Racer", entry);
            Assert.Contains(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal) && line.Contains("KwRacer", StringComparison.Ordinal));
            // Single throws unless there is exactly one Icon line, and the range cuts off the
            // "Icon=" key to leave the path.
            string icon = entry.Single(line => line.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
            byte[] png = File.ReadAllBytes(icon);
            // A PNG file begins with the byte 0x89 and the letters PNG, so this tells a real
            // picture from an empty or wrongly typed file.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.StartsWith(folder, icon, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void PressListNamesTheWidgetsThereAreToPress()
    {
        InTempFolder(folder =>
        {
            // The word "list" in place of a widget name asks for the names. They come on standard
            // output, while the reports of presses made go to standard error.
            var (code, output, _) = RunGame("--headless", "--seconds", "0.2", "--profile", Path.Combine(folder, "profile.db"), "--press", "list");
            Assert.Equal(0, code);
            Assert.Contains("Widgets to press in Main Menu: ", output);
            Assert.Contains("Play Button", output);
            Assert.Contains("Sound Toggle", output);
        });
    }

    /// <summary>
    /// Each row is an option, its value (null for none) and the whole message. Several values sit
    /// just past a limit: 2147483648 is one more than an int holds, and 86401 is one second more
    /// than a day. Others are good values refused for what is missing beside them, such as --laps 3
    /// without a race or --car 3 without a network option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of frames from 1 to 2147483647, not '0'")]
    [InlineData("--frames", "ten", "--frames needs a whole number of frames from 1 to 2147483647, not 'ten'")]
    [InlineData("--frames", "2147483648", "--frames needs a whole number of frames from 1 to 2147483647, not '2147483648'")]
    [InlineData("--seconds", "-1", "--seconds needs a number of seconds above 0 and up to 86400, not '-1'")]
    [InlineData("--seconds", "NaN", "--seconds needs a number of seconds above 0 and up to 86400, not 'NaN'")]
    [InlineData("--seconds", "1e308", "--seconds needs a number of seconds above 0 and up to 86400, not '1e308'")]
    [InlineData("--seconds", "86401", "--seconds needs a number of seconds above 0 and up to 86400, not '86401'")]
    [InlineData("--seed", "1.5", "--seed needs a whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData("--seed", "9223372036854775808", "--seed needs a whole number from -2147483648 to 2147483647, not '9223372036854775808'")]
    [InlineData("--seed", "-2147483649", "--seed needs a whole number from -2147483648 to 2147483647, not '-2147483649'")]
    [InlineData("--warp", null, "unknown option '--warp'")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--profile", "--headless", "--profile needs a value")]
    [InlineData("--race", "-1", "--race needs a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--race", "2147483648", "--race needs a whole number from 0 to 2147483647, not '2147483648'")]
    [InlineData("--laps", "0", "--laps needs a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--racers", "many", "--racers needs a whole number from 1 to 2147483647, not 'many'")]
    [InlineData("--autopilot", null, "--autopilot lets the AI drive the player's car in a race or a network game, so it needs --race or a network option")]
    [InlineData("--laps", "3", "--laps and --racers choose how a race is run, so they need --race or a network race (--game-type race)")]
    [InlineData("--port", "0", "--port needs a whole number of 1 to 65535, not '0'")]
    [InlineData("--room-size", "0", "--room-size needs a whole number of 1 or more, not '0'")]
    [InlineData("--game-type", "rally", "--game-type is freeroam or race, not 'rally'")]
    [InlineData("--leave-after", "-2", "--leave-after needs a number of seconds of 0 or more, not '-2'")]
    [InlineData("--car", "3", "the network options need one of --host, --serve, --join, --join-lan, --host-match or --join-match")]
    [InlineData("--join", null, "--join needs a value")]
    [InlineData("--install", "--headless", "--install adds the game to the application menu and stops, so it takes no other option")]
    [InlineData("--window", "640x480", "--window needs a size of 800x600 pixels or more, such as 1920x1080, not '640x480'")]
    [InlineData("--window", "wide", "--window needs a size of 800x600 pixels or more, such as 1920x1080, not 'wide'")]
    public void ABadOptionIsExplained(string option, string? value, string expected)
    {
        // A null value passes the option alone, which is how the "needs a value" rows are made.
        string[] args = value is null ? new[] { option } : new[] { option, value };
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("--host --join-lan", "choose one of --host, --serve, --join, --join-lan, --host-match and --join-match")]
    [InlineData("--join 127.0.0.1 --start-with 2", "--start-with is for the host (--host or --host-match)")]
    [InlineData("--host --scene Garage", "a network game starts from the garage, so it cannot be used with --race or --scene")]
    public void NetworkOptionsThatContradictEachOtherAreExplained(string line, string expected)
    {
        // The row is cut at its spaces, so a value with a space in it cannot be written in this
        // table.
        Assert.Null(CommandLine.Parse(line.Split(' '), out string? error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void ANetworkPlanCarriesEveryChoice()
    {
        // The values differ from one another where they are numbers, so two settings read into
        // each other's place would show in the comparison.
        RunOptions? options = CommandLine.Parse("--host-match --matchmaker mm.example:9000 --port 7000 --room-size 5 --game-type race --map 4 --room-name Sunday --car 2 --start-with 3 --leave-after 1.5".Split(' '), out string? error);
        Assert.Null(error);
        Assert.Equal(new NetworkPlan
        {
            Action = NetworkAction.HostMatch, Matchmaker = "mm.example:9000", Port = 7000, RoomSize = 5, Race = true, Map = 4, RoomName = "Sunday", Car = 2,
            StartWith = 3, LeaveAfter = 1.5f,
        }, options!.Network);
    }

    /// <summary>
    /// These rows are a property and not InlineData because an attribute takes constants only, and
    /// the 300-letter name is built at run time. With ".png" that name is 304 bytes, over the limit
    /// of 255. The rows count on a Linux file system, where /tmp is a folder and /etc/hostname a
    /// file.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths => new()
    {
        { "--profile", "/", "--profile needs the path of a profile file: '/' is a folder, not a file" },
        { "--profile", "", "--profile needs the path of a profile file: the path is empty" },
        { "--profile", "/etc/hostname/profile.db", "--profile needs the path of a profile file: '/etc/hostname' is a file, so it cannot hold one" },
        { "--screenshot", "/tmp", "--screenshot cannot save there: '/tmp' is a folder, not a file" },
        { "--screenshot", "shot.txt", "--screenshot cannot save there: the picture is saved as PNG, so its name needs to end in .png, not 'shot.txt'" },
        { "--screenshot", "/etc/hostname/shot.png", "--screenshot cannot save there: '/etc/hostname' is a file, so it cannot hold one" },
        { "--screenshot", new string('s', 300) + ".png", "--screenshot cannot save there: a name in the path is longer than 255 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void APathThatCannotBeWrittenIsABadOption(string option, string path, string expected)
    {
        // No game is started: Parse itself looks at the file system and refuses the path, before a
        // profile or picture would be written.
        Assert.Null(CommandLine.Parse(new[] { option, path }, out string? error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("/", "KWRACER_PROFILE needs the path of a profile file: '/' is a folder, not a file")]
    [InlineData("", null)]
    [InlineData("/tmp/kwracer/profile.db", null)]
    public void TheProfileVariableIsCheckedUnlessTheCommandLineNamesAProfile(string value, string? expected)
    {
        // Variables are read through the function passed in, so the test process's own environment
        // stays as it is. An empty variable counts as not set: it gives no error, whereas an empty
        // --profile is refused.
        Assert.Equal(expected, CommandLine.CheckEnvironment(new RunOptions(), name => name == "KWRACER_PROFILE" ? value : null));
        // The function now answers with the value for whatever name is asked, yet even "/" gives
        // no error, because a profile named on the command line takes the variable's place.
        Assert.Null(CommandLine.CheckEnvironment(new RunOptions { ProfilePath = "/tmp/p.db" }, _ => value));
    }

    [Theory]
    [InlineData("--profile /")]
    [InlineData("--profile ''")]
    [InlineData("KWRACER_PROFILE=/")]
    public void ABadProfilePathEndsTheGameWithTheOptionMessage(string how)
    {
        // For "--profile ''" the part after the space is two quote marks; trimming them leaves an
        // empty argument, as a shell would pass it. The row for the variable gets no --profile,
        // which would otherwise hide the variable.
        string[] args = how.StartsWith("--", StringComparison.Ordinal) ? new[] { "--headless", "--frames", "1", "--profile", how.Split(' ')[1].Trim('\'') } : new[] { "--headless", "--frames", "1" };
        var environment = how.StartsWith("--", StringComparison.Ordinal) ? new Dictionary<string, string?>() : new Dictionary<string, string?> { ["KWRACER_PROFILE"] = "/" };
        var (code, _, errors) = RunGame(environment, args);
        Assert.Equal(2, code);
        Assert.Contains("needs the path of a profile file", errors);
        Assert.Contains("Try 'KwRacer --help'", errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]
    [InlineData("not a display")]
    public void WithoutADisplayTheWindowedGameSaysHowToRunAndExitsOne(string? display)
    {
        // WAYLAND_DISPLAY is removed in each case, so a desktop session on the test machine cannot
        // offer a window by that way. A null display removes DISPLAY too; the other two values
        // name displays that cannot be opened.
        var (code, _, errors) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains("--headless", errors);
        Assert.Contains("xvfb-run", errors);
    }

    [Fact]
    public void AProfileFromANewerVersionStopsTheGameNamingFileAndVersionAndIsKept()
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-cli-").FullName;
        try
        {
            string profile = Path.Combine(folder, "profile.db");
            // The store is closed at the end of this statement, before the file is opened a second
            // time below.
            using (var store = Engine.Persistence.PreferenceStore.Open(profile)) store.SetInt("Currency", 900);
            // Pooling is off so that disposing the connection really closes the file; a pooled one
            // would stay open while the bytes are read and the game runs.
            using (var newer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={profile};Pooling=False"))
            {
                newer.Open();
                // SQLite keeps user_version in the database file for the program's own use; the
                // game reads it as the profile's format, hence "format 3" in the message expected
                // below.
                new Microsoft.Data.Sqlite.SqliteCommand("PRAGMA user_version = 3", newer).ExecuteNonQuery();
            }
            // Taken after the version is raised, so the comparison at the end covers what the
            // game's run did and nothing done by the setup.
            byte[] before = File.ReadAllBytes(profile);
            var (code, _, errors) = RunGame("--headless", "--frames", "5", "--profile", profile);
            Assert.Equal(1, code);
            Assert.Contains(profile, errors);
            Assert.Contains("format 3", errors);
            Assert.Equal(before, File.ReadAllBytes(profile));
            // A newer profile must not be handled as a damaged one, which would be moved aside
            // under such a name.
            Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ARaceCannotAlsoNameAScene()
    {
        Assert.Null(CommandLine.Parse(new[] { "--race", "0", "--scene", "Garage" }, out string? error));
        Assert.Equal("--race starts that race's scene, so it cannot be used with --scene", error);
    }

    /// <summary>
    /// With no variables to change, the game inherits the environment of the test process as it
    /// stands.
    /// </summary>
    private static (int code, string output, string errors) RunGame(params string[] args) => RunGame(new Dictionary<string, string?>(), args);

    /// <summary>Runs the game in its own process; <paramref name="environment"/> sets variables, a null value removes one.</summary>
    internal static (int code, string output, string errors) RunGame(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The dictionary starts as a copy of the test process's variables, so those not named here
        // are passed on; changes reach the child process alone.
        foreach (var (name, value) in environment)
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        // ArgumentList hands over each argument whole, with no quoting needed, so an empty path or
        // a name with spaces arrives unchanged.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KwRacer.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process process = Process.Start(info)!;
        // Both streams are read while the game runs. If reading began after the wait, a game that
        // filled a pipe would block on writing, and the wait would run out.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not stop");
        // Result waits for the readers to reach the end of their streams, so text written just
        // before the exit is included.
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void TheGameExplainsItsOptionsAndRefusesBadOnes()
    {
        var (code, output, _) = RunGame("--help");
        Assert.Equal(0, code);
        foreach (string option in new[] { "--scene", "--headless", "--frames", "--seconds", "--profile", "--seed", "--press", "--help" })
            Assert.Contains(option, output);

        // Here --frames is the last word, so there is no value to take.
        var (badCode, _, errors) = RunGame("--frames");
        Assert.Equal(2, badCode);
        Assert.Contains("--frames needs a value", errors);
    }

    [Fact]
    public void AHeadlessRaceWithTheSameSeedPrintsTheSameResults()
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-race-").FullName;
        try
        {
            string profile = Path.Combine(folder, "profile.db");
            // Both runs use this one array, so a difference between their tables cannot come from
            // the options.
            string[] race = { "--headless", "--race", "1", "--laps", "1", "--racers", "4", "--autopilot", "--seed", "7", "--seconds", "25", "--profile", profile };
            var (code, first, errors) = RunGame(race);
            Assert.True(code == 0, errors);
            var (_, second, _) = RunGame(race);
            // Four racers give seven lines: five of table, then the two closing lines checked
            // below.
            string[] lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The table, the practice line (race 1 is still locked) and the speed line.
            Assert.Equal(7, lines.Length);
            Assert.StartsWith("practice: ", lines[^2]);
            Assert.StartsWith("race_realtime_factor=", lines[^1]);
            Assert.Equal(TableOf(first), TableOf(second));
            Assert.Contains("Ayla Voss", first);

            // Thirteen is one over what race 1 allows. Parse alone would accept it, as its own
            // limit for --racers is 2147483647, so the refusal depends on the race chosen.
            var (bad, _, raceErrors) = RunGame("--headless", "--race", "1", "--racers", "13", "--profile", profile);
            Assert.Equal(2, bad);
            Assert.Contains("race 1 allows 1 to 12 racers, not 13", raceErrors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A run stopped too early has no standings and must say so; a later stop prints the table,
    /// known by its heading. The last row gives both limits, with 1000 frames beside half a second.
    /// </summary>
    public static TheoryData<string[], string> ShortRaceRuns => new()
    {
        { new[] { "--seconds", "0.001" }, "before the cars were on the grid" },
        { new[] { "--seconds", "0.1" }, "before the cars were on the grid" },
        { new[] { "--seconds", "0.3" }, "before the cars were on the grid" },
        { new[] { "--frames", "3" }, "before the cars were on the grid" },
        { new[] { "--frames", "30" }, "pos  racer" },
        { new[] { "--seconds", "0.5", "--frames", "1000" }, "pos  racer" },
    };

    [Theory]
    [MemberData(nameof(ShortRaceRuns))]
    public void AHeadlessRaceStoppedAtAnyMomentEndsCleanlyAndHonoursTheFrames(string[] limit, string expected)
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-short-").FullName;
        try
        {
            string[] args = new[] { "--headless", "--race", "0", "--racers", "3", "--autopilot", "--profile", Path.Combine(folder, "profile.db") }.Concat(limit).ToArray();
            var (code, output, errors) = RunGame(args);
            Assert.True(code == 0, errors);
            Assert.Contains(expected, output);
            Assert.Contains("race_realtime_factor=", output);
            // Looks at the first word only, so the row that begins with --seconds is not held to
            // its frame count.
            if (limit[0] == "--frames") Assert.Contains($"Ran {limit[1]} frames", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ALockedRaceStartedFromTheCommandLineIsAPracticeThatPaysAndUnlocksNothing()
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-practice-").FullName;
        try
        {
            string profile = Path.Combine(folder, "profile.db");
            // Neither --frames nor --seconds is given, so the race has to finish by itself within
            // the 60 seconds RunGame waits.
            string[] race = { "--headless", "--race", "1", "--laps", "1", "--racers", "2", "--autopilot", "--profile", profile };
            // Keys that must be missing after the practice. The second run, with the lock opened,
            // must then write the best time and a currency above zero.
            string[] earned = { "Currency", "Race LockCoast", "RaceForestStatus", "Best Race Time 1", "Best Lap Time 1", "Race Number", "Race Reward 1" };

            var (code, output, errors) = RunGame(race);
            Assert.True(code == 0, errors);
            Assert.Contains("Player            Vortex GT", output);
            Assert.Contains("practice: the race is locked, so nothing was paid, unlocked or saved", output);
            // The braces close the store before the game opens the same file again.
            using (var store = Engine.Persistence.PreferenceStore.Open(profile))
            {
                Assert.All(earned, key => Assert.False(store.HasKey(key), $"a practice saved {key}"));
                // Opening the lock by hand is the one change between the two runs; the options and
                // the profile are the same.
                store.SetString("Race LockForest", "UNLOCKED");
            }

            var (unlockedCode, unlockedOutput, unlockedErrors) = RunGame(race);
            Assert.True(unlockedCode == 0, unlockedErrors);
            Assert.DoesNotContain("practice", unlockedOutput);
            // Disposed at the end of the try block, so the file is closed before the folder is
            // deleted.
            using var after = Engine.Persistence.PreferenceStore.Open(profile);
            Assert.True(after.HasKey("Best Race Time 1"));
            Assert.True(after.GetInt("Currency", 0) > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The results table without the closing speed line, which depends on the machine.</summary>
    private static string TableOf(string output) => output[..output.IndexOf("race_realtime_factor=", StringComparison.Ordinal)];

    [Fact]
    public void AHeadlessRunFromAnotherFolderRecoversADamagedProfileAtTheDefaultPlaceAndExitsCleanly()
    {
        string data = Directory.CreateTempSubdirectory("kwracer-cli-").FullName;
        string folder = Path.Combine(data, "kwracer");
        try
        {
            string profile = Path.Combine(folder, "profile.db");
            Directory.CreateDirectory(folder);
            File.WriteAllText(profile, "not a database");
            // Removing KWRACER_PROFILE matters: a value set on the test machine would lead the
            // game away from the default place, which is the kwracer folder under XDG_DATA_HOME.
            var defaultPlace = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["KWRACER_PROFILE"] = null };
            var (code, _, errors) = RunGame(defaultPlace, "--headless", "--frames", "90", "--seed", "3");
            Assert.True(code == 0, errors);
            Assert.Contains("Ran 90 frames", errors);
            Assert.Contains("moved to", errors);
            // The damaged file is kept beside the new profile under another name, and just once.
            Assert.Single(Directory.GetFiles(folder, "profile.db.damaged-*"));
            Assert.Contains("Ran 90 frames", File.ReadAllText(Path.Combine(folder, "kwracer.log")));

            // Reuses the profile the first run put in place of the damaged one, so the exit code
            // of 2 comes from the scene's name.
            var (unknownScene, _, sceneErrors) = RunGame("--headless", "--frames", "5", "--profile", profile, "--scene", "9Nowhere");
            Assert.Equal(2, unknownScene);
            Assert.Contains("no scene named '9Nowhere'", sceneErrors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<string, string> ForeignProfiles()
    {
        var cases = new TheoryData<string, string>();
        // Pairs each kind of path with both ways of naming a profile, so a kind added to
        // ForeignPaths.Kinds is tested twice without a change here.
        foreach (string kind in ForeignPaths.Kinds)
            foreach (string how in new[] { "--profile", "KWRACER_PROFILE" })
                cases.Add(kind, how);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ForeignProfiles))]
    public void AProfilePathThatIsNotOursEndsTheGameWithExitTwoAndIsLeftUntouched(string kind, string how)
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-foreign-").FullName;
        try
        {
            string path = ForeignPaths.Make(kind, folder);
            // The same look is taken again after the run, and the two must match for the path to
            // count as untouched.
            string before = ForeignPaths.Look(path, folder);
            // The text in how is also the variable's name, so it serves directly as the key in the
            // second case.
            var (code, _, errors) = how == "--profile"
                ? RunGame("--headless", "--frames", "5", "--profile", path)
                : RunGame(new Dictionary<string, string?> { [how] = path }, "--headless", "--frames", "5");
            Assert.True(code == 2, errors);
            Assert.Contains(path, errors);
            // Kinds without an arm of their own fall to the last one, so a new kind is expected to
            // be reported as "not a KW Racer profile" unless it gets an arm.
            Assert.Contains(kind switch { "folder" => "a folder", "fifo" => "FIFO", "socket" => "a socket", "device" => "a device", _ => "not a KW Racer profile" }, errors);
            Assert.Equal(before, ForeignPaths.Look(path, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
