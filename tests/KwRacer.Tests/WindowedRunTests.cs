namespace KwRacer.Tests;

/// <summary>A test that runs the game in a real window: skipped when no display is available (run under xvfb-run in CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>The game run in its own process in a window, the way a player or a script starts it.</summary>
public sealed class WindowedRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-window-").FullName;
    private string Profile => Path.Combine(folder, "profile.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AShortTimedRunSaysItRanTooFewFramesAndStandardErrorCarriesNoSoundLibraryNoise()
    {
        // A sound server that does not answer sends the audio library on to ALSA, which finds no card here.
        var noSoundServer = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent" };
        var (code, output, errors) = CommandLineTests.RunGame(noSoundServer, "--frames", "3", "--profile", Profile);
        Assert.True(code == 0, errors);
        Assert.Contains("frame_ms: too few frames to measure", output);
        Assert.DoesNotContain("median=0.00", output);
        Assert.DoesNotContain("WARNING", output);
        Assert.DoesNotContain("ALSA lib", errors);
        Assert.True(errors.Split('\n').Count(line => line.Contains("no sound device")) <= 1, errors);
    }

    [WindowFact]
    public void ADisplayThatTurnsTheWindowAwayIsAClearErrorWithExitOneNotACrash()
    {
        // The virtual screen answers on its socket, so the check made before opening passes, but it asks for a
        // key this run does not have: the window library then fails after raylib has gone on setting up GL.
        var noKey = new Dictionary<string, string?> { ["XAUTHORITY"] = Path.Combine(folder, "no-such-key") };
        var (code, _, errors) = CommandLineTests.RunGame(noKey, "--frames", "3", "--profile", Profile);
        Assert.True(code == 1, $"exit code {code}: {errors}");
        Assert.Contains("Cannot open a window: the window library could not open one.", errors);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeSavedIsAnErrorWithExitOne()
    {
        // /proc takes no new files, yet the name passes every check that can be made before the run.
        var (code, _, errors) = CommandLineTests.RunGame(new Dictionary<string, string?>(), "--frames", "3", "--profile", Profile, "--screenshot", "/proc/kwracer-shot.png");
        Assert.Equal(1, code);
        Assert.Contains("Could not save the screenshot to /proc/kwracer-shot.png", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }
}
