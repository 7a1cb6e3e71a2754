/*
 * Sells one upgrade level at a time, in two steps. A stat's button writes a priced question and,
 * if the cached balance covers the price, opens the confirm window. Accepting looks for the stat
 * whose question equals the text on screen, charges for it, raises the level in the catalogue and
 * saves it. That text carries the choice from one step to the next, so both build it through
 * QuestionOf.
 */
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>The upgrade shop: one more level of a stat of the car shown, at a flat price per stat.</summary>
public sealed partial class KW_GarageManager
{
    /// <summary>
    /// UpdateCar hides a stat's button by comparing with a literal 9, so a change here must be made
    /// there too.
    /// </summary>
    public const int TopUpgradeLevel = 9;

    /// <summary>One stat of the upgrade shop: its question, its price and where its level lives.</summary>
    private readonly record struct UpgradeStat(string Question, Func<PlayableVehicles, int> Price, Func<PlayableVehicles, int[]> Levels, Action<int, int> Save);

    /// <summary>
    /// The five buttons pick their stat by position, so the order here must match them. The
    /// questions must differ from each other, because accepting tells the stats apart by question
    /// alone.
    /// </summary>
    private static readonly UpgradeStat[] UpgradeStats =
    {
        new("Upgrade Top Speed\nfor\n$", c => c.upgradeSpeedPrice, c => c.topSpeedLevel, KWS_ProfileStore.SetVehicleTopSpeedLevel),
        new("Upgrade Acceleration\nfor\n$", c => c.upgradeAccelerationPrice, c => c.torqueLevel, KWS_ProfileStore.SetVehicleAccelerationLevel),
        new("Upgrade Brake Power\nfor\n$", c => c.upgradeBrakesPrice, c => c.brakeTorqueLevel, KWS_ProfileStore.SetVehicleBrakePowerLevel),
        new("Upgrade Tire Traction\nfor\n$", c => c.upgradeTiresPrice, c => c.tireTractionLevel, KWS_ProfileStore.SetVehicleTireTractionLevel),
        new("Upgrade Steer Sensitivity\nfor\n$", c => c.upgradeSteeringPrice, c => c.steerSensitivityLevel, KWS_ProfileStore.SetVehicleSteerSensitivityLevel),
    };

    public void Button_TopSpeed() => AskUpgrade(UpgradeStats[0]);

    public void Button_Acceleration() => AskUpgrade(UpgradeStats[1]);

    public void Button_BrakePower() => AskUpgrade(UpgradeStats[2]);

    public void Button_TireTraction() => AskUpgrade(UpgradeStats[3]);

    public void Button_SteerSensitivity() => AskUpgrade(UpgradeStats[4]);

    private void AskUpgrade(UpgradeStat stat)
    {
        AudioMenuSelect();
        int price = stat.Price(Cars);
        SetText(uI.upgradeConfirmText, QuestionOf(stat));
        // When the balance is too small the question text still changes, but the window is not
        // opened.
        if (Money.Covers(currency, price)) uI.upgradesConfirmWindow?.SetActive(true);
    }

    private static string QuestionOf(UpgradeStat stat) => stat.Question + MoneyFormat.N0(stat.Price(Cars));

    /// <summary>Buys the level the question asks about; the question's text tells which stat it was.</summary>
    public void Button_AcceptUpgrade()
    {
        PlayableVehicles cars = Cars;
        int v = vehicleNumber;
        string asked = uI.upgradeConfirmText?.text ?? "";
        KWS_ProfileStore.Batch(() =>
        {
            foreach (UpgradeStat stat in UpgradeStats)
            {
                // The price is part of the compared text, so the match holds only while the stat
                // still costs what the question said.
                if (asked != QuestionOf(stat)) continue;
                currency = Money.AfterPaying(currency, stat.Price(cars));
                int[] levels = stat.Levels(cars);
                levels[v]++;
                stat.Save(v, levels[v]);
            }
            KWS_ProfileStore.SetCurrency(currency);
        });
        uI.upgradesConfirmWindow?.SetActive(false);
        // Must follow the batch: UpdateCar reads the balance back from the profile and redraws the
        // bars from the raised level.
        UpdateCar();
    }
}
