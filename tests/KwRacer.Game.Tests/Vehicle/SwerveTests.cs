using KwRacer.Game.Content.Cars;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class SwerveTests : ProfileFixture
{
    public static TheoryData<int, SwerveGround, float> Swerves()
    {
        var data = new TheoryData<int, SwerveGround, float>();
        for (int car = 0; car < CarDesigns.All.Length; car++)
        {
            data.Add(car, SwerveGround.Road, 50f);
            data.Add(car, SwerveGround.OpenWorld, 50f);
            data.Add(car, SwerveGround.Grass, 100f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Swerves))]
    public void AFullLockSwerveSlidesAndRecoversWithoutRolling(int car, SwerveGround ground, float mph)
    {
        SwerveResult result = SwerveTrial.Run(car, mph, ground);
        Assert.True(result.PeakRollDegrees < 15f, $"{CarDesigns.All[car].Model} rolled {result.PeakRollDegrees:0.0} degrees swerving at {mph} mph on {ground}");
        Assert.True(result.Recovered, $"{CarDesigns.All[car].Model} did not recover from a swerve at {mph} mph on {ground}: {result}");
    }
}

/// <summary>
/// At 80 mph and more the swerve's straight run-out carries the car off the outside of the open world's first bend
/// and up the steep bank beyond it; wherever it ends, a driver steering for the road must get back onto it.
/// </summary>
public sealed class DriveBackTests : ProfileFixture
{
    public static TheoryData<int, float> FastSwerves()
    {
        var data = new TheoryData<int, float>();
        for (int car = 0; car < CarDesigns.All.Length; car++)
        {
            data.Add(car, 80f);
            data.Add(car, 100f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FastSwerves))]
    public void ACarThatRanOffTheOpenWorldRoadDrivesBackOntoIt(int car, float mph)
    {
        SwerveResult result = SwerveTrial.Run(car, mph, SwerveGround.OpenWorld);
        Assert.True(result.BackOnRoadSeconds < 10f, $"{CarDesigns.All[car].Model} was not back on the road within 10 s of its swerve at {mph} mph: {result}");
    }
}

/// <summary>Kept apart from the swerves so the two run side by side.</summary>
public sealed class OffRoadTests : ProfileFixture
{
    [Theory]
    [InlineData(0, -0.15f)]
    [InlineData(2, 0.15f)]
    [InlineData(4, 0.25f)]
    public void ACarDrivenOffTheRoadAcrossTheHillsStaysOnItsWheels(int car, float steering)
    {
        float lowestUp = OffRoadTrial.Run(car, 25f, steering, 8f).LowestUp;
        Assert.True(lowestUp > 0.3f, $"{CarDesigns.All[car].Model} tipped to an up direction of {lowestUp:0.00} off the road");
    }
}
