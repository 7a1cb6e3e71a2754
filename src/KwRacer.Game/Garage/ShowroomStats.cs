using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Garage;

/// <summary>
/// The showroom's stat bars: top speed, acceleration, brake power, traction and steering of a car, its
/// upgrade bonuses included, each as a share of the best any car reaches fully upgraded.
/// </summary>
public sealed class ShowroomStats : Component
{
    public const int StatCount = 5;
    public static readonly string[] StatNames = { "Top Speed", "Acceleration", "Brake Power", "Traction", "Steering" };

    /// <summary>The filled image of each bar, in the order of <see cref="StatNames"/>.</summary>
    public Image?[] bars = new Image?[StatCount];

    /// <summary>The upgrade level of each stat, written beside its bar.</summary>
    public Text?[] levelTexts = new Text?[StatCount];

    /// <summary>Says how much more money a locked car needs, so a buy button that opens nothing is not a mystery.</summary>
    public Text? shortfallText;

    private float[]? best;

    public void Show(int car)
    {
        best ??= BestOfEveryCar();
        Span<float> stats = stackalloc float[StatCount];
        int[] levels = LevelsOf(car);
        Of(car, levels, stats);
        for (int i = 0; i < StatCount; i++)
        {
            if (bars[i] is { } bar) bar.fillAmount = best[i] > 0f ? stats[i] / best[i] : 0f;
            if (levelTexts[i] is { } text) text.text = "LV " + levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ShowShortfall(car);
    }

    private void ShowShortfall(int car)
    {
        if (shortfallText is null) return;
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        int missing = cars.price[car] - KWS_ProfileStore.GetCurrency();
        shortfallText.text = !cars.carUnlocked[car] && missing > 0 ? "You need $" + MoneyFormat.N0(missing) + " more" : "";
    }

    /// <summary>A car's five stats at its catalogue upgrade levels.</summary>
    public static void Of(int car, ReadOnlySpan<int> levels, Span<float> stats)
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        KW_CarController? template = KW_GarageManager.BaseStats(car);
        KW_VehicleUpgrades upgrades = cars.vehicleUpgrades[car];
        stats[0] = (template?.topSpeed ?? 0f) + KW_VehicleUpgrades.Total(upgrades.topSpeed, levels[0]);
        stats[1] = (template?.fullTorqueOverAllWheels ?? 0f) + KW_VehicleUpgrades.Total(upgrades.acceleration, levels[1]);
        stats[2] = (template?.brakeTorque ?? 0f) + KW_VehicleUpgrades.Total(upgrades.brakePower, levels[2]);
        stats[3] = (template?.tractionControl ?? 0f) + KW_VehicleUpgrades.Total(upgrades.tireTraction, levels[3]);
        stats[4] = (template?.steerSensitivity ?? 0f) + KW_VehicleUpgrades.Total(upgrades.steerSensitivity, levels[4]);
    }

    private static int[] LevelsOf(int car)
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        return new[] { cars.topSpeedLevel[car], cars.torqueLevel[car], cars.brakeTorqueLevel[car], cars.tireTractionLevel[car], cars.steerSensitivityLevel[car] };
    }

    private static float[] BestOfEveryCar()
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        var best = new float[StatCount];
        Span<float> stats = stackalloc float[StatCount];
        int[] top = { 9, 9, 9, 9, 9 };
        for (int car = 0; car < cars.numberOfCars; car++)
        {
            Of(car, top, stats);
            for (int i = 0; i < StatCount; i++) best[i] = MathF.Max(best[i], stats[i]);
        }
        return best;
    }
}
