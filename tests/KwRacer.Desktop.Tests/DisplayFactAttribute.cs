namespace KwRacer.Desktop.Tests;

/// <summary>A test that opens a real window: skipped when no display is available (run under xvfb-run in CI).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>A table of window tests: skipped when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>Tests that open the window: raylib keeps one window per process, so they run one at a time, all in one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "Window";
}

/// <summary>
/// Keeps the window open from one test's run to the next and closes it after the last, so the test process
/// opens one window, as the game does, rather than one per test.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private readonly IDisposable kept = DesktopHost.KeepWindowBetweenRuns();

    public void Dispose() => kept.Dispose();
}
