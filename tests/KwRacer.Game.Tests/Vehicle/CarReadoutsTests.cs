using System.Globalization;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests;

public sealed class CarReadoutsTests : ProfileFixture
{
    [Fact]
    public void TheSpeedReadOutShowsWhatFormattingWithNoDecimalsWould()
    {
        var rig = new DriveRig();
        var readouts = new CarReadouts();
        readouts.Find(rig.Controller, SpeedType.KilometerPerHour);
        // In the order a car might pass them: exact halves round to even, and speeds past the table are formatted.
        foreach (float speed in new[] { 0f, 0.4f, 0.5f, 0.6f, 1.5f, 2.5f, 2.6f, 99.49f, 998.5f, 999.5f, 1000.5f, 1234.6f, 7f })
        {
            readouts.ShowSpeed(speed);
            Assert.Equal(speed.ToString("F0", CultureInfo.InvariantCulture), rig.SpeedText.text);
        }
    }
}
