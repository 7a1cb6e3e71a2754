using System.Globalization;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// The speed, gear, rev and unit read-outs of one car, found by widget name at start; each is optional.
/// Texts are rewritten only when what they show changes, and whole numbers come from a table made once, so
/// driving formats nothing.
/// </summary>
[Serializable]
internal sealed class CarReadouts
{
    // Every speed a car reaches in any unit, and so every gear.
    private static readonly string[] numbers = BuildNumbers(1000);

    private Text? distanceMetricText;
    private Text? speedText;
    private Text? gearText;
    private Slider? rpmSlider;
    private int shownSpeed = int.MinValue;

    /// <summary>Looks up the widgets by name and labels the speed unit.</summary>
    public void Find(KW_CarController car, SpeedType unit)
    {
        distanceMetricText = car.Find(car.distanceMetricTextName)?.GetComponent<Text>();
        if (distanceMetricText is not null) distanceMetricText.text = SpeedUnits.Label(unit);
        speedText = car.Find(car.speedTextName)?.GetComponent<Text>();
        gearText = car.Find(car.gearTextName)?.GetComponent<Text>();
        rpmSlider = car.Find(car.RPMSliderName)?.GetComponent<Slider>();
    }

    public bool HasGearText => gearText is not null;

    /// <summary>Shows the speed with no decimals (as "F0" rounds it).</summary>
    public void ShowSpeed(float speed)
    {
        if (speedText is null) return;
        // "F0" rounds an exact half to even, as MathF.Round does, so the table shows what formatting would.
        int rounded = (int)MathF.Round(speed);
        if (rounded == shownSpeed) return;
        shownSpeed = rounded;
        speedText.text = rounded >= 0 && rounded < numbers.Length ? numbers[rounded] : speed.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a gear name ("N", "R" or a number from <see cref="GearName"/>).</summary>
    public void ShowGear(string name)
    {
        if (gearText is not null && !ReferenceEquals(gearText.text, name)) gearText.text = name;
    }

    public static string GearName(int gear) =>
        gear >= 0 && gear < numbers.Length ? numbers[gear] : gear.ToString(CultureInfo.InvariantCulture);

    public void ShowRevs(float value)
    {
        if (rpmSlider is not null) rpmSlider.value = value;
    }

    private static string[] BuildNumbers(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
