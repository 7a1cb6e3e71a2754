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
    public void ABadOptionIsExplained(string option, string? value, string expected)
    {
        string[] args = value is null ? new[] { option } : new[] { option, value };
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(expected, error);
    }

    private static (int code, string output, string errors) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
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
