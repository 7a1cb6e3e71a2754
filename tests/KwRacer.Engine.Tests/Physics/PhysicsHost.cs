/*
 * Advances a headless runtime in frames of 0.02 s, by count or by seconds.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Physics;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Physics;

/// <summary>A headless runtime that runs exactly one physics step per frame.</summary>
public sealed class PhysicsHost
{
    public PhysicsHost()
    {
        Host = TestHosts.Headless(frameTime: 0.02f);
        World = Host.Runtime.Physics;
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public PhysicsWorld World { get; }

    public void Steps(int count) => Host.Step(count);
    /// <summary>
    /// Rounds because a float quotient just under a whole number would lose a step if truncated.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / 0.02f));
}
