using System.Diagnostics;
using KwRacer;

namespace KwRacer.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        RunOptions? options = CommandLine.Parse(
            new[] { "--scene", "M0Circuit Hills", "--headless", "--frames", "30", "--seconds", "2.5", "--profile", "/tmp/p.db", "--seed", "-7" },
            out string? error);
        Assert.Null(error);
        Assert.Equal(new RunOptions { Scene = "M0Circuit Hills", Headless = true, Frames = 30, Seconds = 2.5f, ProfilePath = "/tmp/p.db", Seed = -7 }, options);
        Assert.True(CommandLine.Parse(new[] { "--help" }, out _)!.ShowHelp);
        Assert.Equal(new RunOptions { Race = 2, Laps = 3, Racers = 12, Autopilot = true },
            CommandLine.Parse(new[] { "--race", "2", "--laps", "3", "--racers", "12", "--autopilot" }, out _));
    }

    [Fact]
    public void PressesAreNamesSeparatedByCommas()
    {
        RunOptions? options = CommandLine.Parse(new[] { "--press", "Race Button, Open World Button,,Back" }, out string? error);
        Assert.Null(error);
        Assert.Equal(new[] { "Race Button", "Open World Button", "Back" }, options!.Presses);
    }

    [Fact]
    public void AHeadlessRunOpensOnTheTitleScreenAndPressesLeadIntoTheGarage()
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-press-").FullName;
        try
        {
            var (code, _, errors) = RunGame("--headless", "--seconds", "3.5", "--profile", Path.Combine(folder, "profile.db"),
                "--press", "Play Button,Settings Button,Nowhere Button");
            Assert.Equal(0, code);
            Assert.Contains("Pressed Play Button.", errors);
            Assert.Contains("Pressed Settings Button.", errors);
            Assert.Contains("--press: no active widget named 'Nowhere Button' to press.", errors);
            Assert.Contains("of Garage headless", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of frames of 1 or more, not '0'")]
    [InlineData("--frames", "ten", "--frames needs a whole number of frames of 1 or more, not 'ten'")]
    [InlineData("--seconds", "-1", "--seconds needs a positive number of seconds, not '-1'")]
    [InlineData("--seconds", "NaN", "--seconds needs a positive number of seconds, not 'NaN'")]
    [InlineData("--seed", "1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--warp", null, "unknown option '--warp'")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--profile", "--headless", "--profile needs a value")]
    [InlineData("--race", "-1", "--race needs a whole number, not '-1'")]
    [InlineData("--laps", "0", "--laps needs a whole number of 1 or more, not '0'")]
    [InlineData("--racers", "many", "--racers needs a whole number of 1 or more, not 'many'")]
    [InlineData("--autopilot", null, "--laps, --racers and --autopilot choose how a race is run, so they need --race")]
    [InlineData("--port", "0", "--port needs a whole number of 1 to 65535, not '0'")]
    [InlineData("--room-size", "0", "--room-size needs a whole number of 1 or more, not '0'")]
    [InlineData("--game-type", "rally", "--game-type is freeroam or race, not 'rally'")]
    [InlineData("--leave-after", "-2", "--leave-after needs a number of seconds of 0 or more, not '-2'")]
    [InlineData("--car", "3", "the network options need one of --host, --serve, --join, --join-lan, --host-match or --join-match")]
    [InlineData("--join", null, "--join needs a value")]
    public void ABadOptionIsExplained(string option, string? value, string expected)
    {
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
        Assert.Null(CommandLine.Parse(line.Split(' '), out string? error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void ANetworkPlanCarriesEveryChoice()
    {
        RunOptions? options = CommandLine.Parse("--host-match --matchmaker mm.example:9000 --port 7000 --room-size 5 --game-type race --map 4 --room-name Sunday --car 2 --start-with 3 --leave-after 1.5".Split(' '), out string? error);
        Assert.Null(error);
        Assert.Equal(new NetworkPlan
        {
            Action = NetworkAction.HostMatch, Matchmaker = "mm.example:9000", Port = 7000, RoomSize = 5, Race = true, Map = 4, RoomName = "Sunday", Car = 2,
            StartWith = 3, LeaveAfter = 1.5f,
        }, options!.Network);
    }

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
        Assert.Null(CommandLine.Parse(new[] { option, path }, out string? error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("/", "KWRACER_PROFILE needs the path of a profile file: '/' is a folder, not a file")]
    [InlineData("", null)]
    [InlineData("/tmp/kwracer/profile.db", null)]
    public void TheProfileVariableIsCheckedUnlessTheCommandLineNamesAProfile(string value, string? expected)
    {
        Assert.Equal(expected, CommandLine.CheckEnvironment(new RunOptions(), name => name == "KWRACER_PROFILE" ? value : null));
        Assert.Null(CommandLine.CheckEnvironment(new RunOptions { ProfilePath = "/tmp/p.db" }, _ => value));
    }

    [Theory]
    [InlineData("--profile /")]
    [InlineData("--profile ''")]
    [InlineData("KWRACER_PROFILE=/")]
    public void ABadProfilePathEndsTheGameWithTheOptionMessage(string how)
    {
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
            using (var store = Engine.PreferenceStore.Open(profile)) store.SetInt("Currency", 900);
            using (var newer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={profile};Pooling=False"))
            {
                newer.Open();
                new Microsoft.Data.Sqlite.SqliteCommand("PRAGMA user_version = 3", newer).ExecuteNonQuery();
            }
            byte[] before = File.ReadAllBytes(profile);
            var (code, _, errors) = RunGame("--headless", "--frames", "5", "--profile", profile);
            Assert.Equal(1, code);
            Assert.Contains(profile, errors);
            Assert.Contains("format 3", errors);
            Assert.Equal(before, File.ReadAllBytes(profile));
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
        foreach (var (name, value) in environment)
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KwRacer.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not stop");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void TheGameExplainsItsOptionsAndRefusesBadOnes()
    {
        var (code, output, _) = RunGame("--help");
        Assert.Equal(0, code);
        foreach (string option in new[] { "--scene", "--headless", "--frames", "--seconds", "--profile", "--seed", "--press", "--help" })
            Assert.Contains(option, output);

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
            string[] race = { "--headless", "--race", "1", "--laps", "1", "--racers", "4", "--autopilot", "--seed", "7", "--seconds", "25", "--profile", profile };
            var (code, first, errors) = RunGame(race);
            Assert.True(code == 0, errors);
            var (_, second, _) = RunGame(race);
            string[] lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(6, lines.Length);
            Assert.StartsWith("race_realtime_factor=", lines[^1]);
            Assert.Equal(TableOf(first), TableOf(second));
            Assert.Contains("Ayla Voss", first);

            var (bad, _, raceErrors) = RunGame("--headless", "--race", "1", "--racers", "13", "--profile", profile);
            Assert.Equal(2, bad);
            Assert.Contains("race 1 allows 1 to 12 racers, not 13", raceErrors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The results table without the closing speed line, which depends on the machine.</summary>
    private static string TableOf(string output) => output[..output.IndexOf("race_realtime_factor=", StringComparison.Ordinal)];

    [Fact]
    public void AHeadlessRunFromAnotherFolderRecoversADamagedProfileAndExitsCleanly()
    {
        string folder = Directory.CreateTempSubdirectory("kwracer-cli-").FullName;
        try
        {
            string profile = Path.Combine(folder, "profile.db");
            File.WriteAllText(profile, "not a database");
            var (code, _, errors) = RunGame("--headless", "--frames", "90", "--profile", profile, "--seed", "3");
            Assert.True(code == 0, errors);
            Assert.Contains("Ran 90 frames", errors);
            Assert.Contains("moved to", errors);
            Assert.Single(Directory.GetFiles(folder, "profile.db.damaged-*"));
            Assert.Contains("Ran 90 frames", File.ReadAllText(Path.Combine(folder, "kwracer.log")));

            var (unknownScene, _, sceneErrors) = RunGame("--headless", "--frames", "5", "--profile", profile, "--scene", "9Nowhere");
            Assert.Equal(2, unknownScene);
            Assert.Contains("no scene named '9Nowhere'", sceneErrors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
