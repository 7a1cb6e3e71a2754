using KwRacer.Engine.Hosting;

namespace KwRacer.Testing;

/// <summary>Hosts for tests: a fresh seeded runtime whose component faults surface as exceptions. Compiled into each test project.</summary>
internal static class TestHosts
{
    public static HeadlessHost Headless(int seed = 1, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var runtime = new GameRuntime(seed);
        runtime.Faults.Rethrow = true;
        return new HeadlessHost(runtime, frameTime);
    }
}
