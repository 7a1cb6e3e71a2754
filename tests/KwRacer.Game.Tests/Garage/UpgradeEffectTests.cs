/*
 * Measures whether bought upgrades make the car quicker. StandingQuarter buys levels through the
 * garage's own buttons, then loads the proving ground in a separate headless host, holds the
 * throttle down and counts frames until the car is 400 m from its start. The test compares the
 * times of three such runs, and only their order matters, not the times themselves.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Testing;
using Xunit.Abstractions;

namespace KwRacer.Game.Tests.Garage;

/// <summary>What upgrades bought in the garage do on the road: a standing 400 m at full throttle, timed in game time.</summary>
public sealed class UpgradeEffectTests : GarageFixture
{
    /// <summary>
    /// Step is both the length of a frame and the finest difference in time the measurement can
    /// show.
    /// </summary>
    private const float Distance = 400f, Step = 0.02f;
    private readonly ITestOutputHelper output;

    public UpgradeEffectTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Buys the given number of levels of every stat of car 0 through the shop, then times the car over 400 m.</summary>
    private float StandingQuarter(int levelsPerStat)
    {
        KWS_ProfileStore.SetCurrency(10_000_000);
        KW_GarageManager garage = OpenGarage();
        garage.Button_Upgrades();
        Action[] asks = { garage.Button_TopSpeed, garage.Button_Acceleration, garage.Button_BrakePower, garage.Button_TireTraction, garage.Button_SteerSensitivity };
        for (int level = 0; level < levelsPerStat; level++)
            foreach (Action ask in asks)
            {
                // Each button only asks the question, and accepting buys the stat asked about
                // last, so the two calls must stay paired.
                ask();
                garage.Button_AcceptUpgrade();
            }

        HeadlessHost host = TestHosts.Headless(frameTime: Step);
        GameRuntime runtime = host.Runtime;
        TestScenes.Register(runtime.Scenes);
        host.UseScript(new ScriptedInput().Axis(1, "Vertical", 1f));
        runtime.Scenes.LoadSceneNow(TestScenes.ProvingGround);
        // One frame lets the scene create the car before it is looked up and its starting position
        // is taken.
        host.Step(1);
        Transform car = runtime.Find(Cars.playerName)!.transform;
        Vec3 start = car.Position;
        // At 0.02 s a frame, the last frame tried is 2999, or 59.98 s.
        for (int frame = 1; frame < 3000; frame++)
        {
            host.Step(1);
            Vec3 travelled = car.Position - start;
            // Height is left out, and the distance is the straight line from the start, not the
            // path driven. Arriving on frame 700 gives 14 s.
            if (new Vec2(travelled.x, travelled.z).Length >= Distance) return frame * Step;
        }
        throw new InvalidOperationException("The car did not cover 400 m in a minute.");
    }

    [Fact]
    public void BoughtLevelsTakeTimeOffAStandingQuarter()
    {
        float stock = StandingQuarter(0);
        float one = StandingQuarter(1);
        float five = StandingQuarter(5);
        output.WriteLine($"standing 400 m, car 0: stock {stock:0.00} s, one level of each stat {one:0.00} s, five levels of each stat {five:0.00} s");
        Assert.True(one < stock, $"one level of each stat: {one} s, stock {stock} s");
        Assert.True(five < one, $"five levels of each stat: {five} s, one level {one} s");
    }
}
