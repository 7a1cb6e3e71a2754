using KwRacer.Game.Profile;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Vehicle;

/// <summary>The price shows on the road: each dearer car is quicker than the one below it and stops as well.</summary>
public sealed class CarPriceTests : ProfileFixture
{
    /// <summary>Every car brakes at its tyres' limit, so stops differ by a little weight transfer; more than this is a worse car.</summary>
    private const float StopSlack = 0.02f;

    [Fact]
    public void EachDearerCarReachesAHundredSoonerAndStopsNoLonger()
    {
        int cars = KWS_ProfileStore.playableVehicles!.numberOfCars;
        StraightResult cheaper = StraightTrial.Run(0);
        float shortestStop = cheaper.StopFromHundredMetres;
        for (int car = 1; car < cars; car++)
        {
            StraightResult dearer = StraightTrial.Run(car);
            Assert.True(dearer.ZeroToHundredSeconds < cheaper.ZeroToHundredSeconds,
                $"car {car} takes {dearer.ZeroToHundredSeconds:F2} s to 100 km/h against {cheaper.ZeroToHundredSeconds:F2} s for car {car - 1}");
            Assert.True(dearer.StopFromHundredMetres <= shortestStop * (1f + StopSlack),
                $"car {car} stops in {dearer.StopFromHundredMetres:F1} m where a cheaper car stops in {shortestStop:F1} m");
            shortestStop = MathF.Min(shortestStop, dearer.StopFromHundredMetres);
            cheaper = dearer;
        }
    }
}
