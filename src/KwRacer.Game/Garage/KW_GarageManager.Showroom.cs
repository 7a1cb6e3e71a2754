using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>The showroom: stepping through the cars and buying one.</summary>
public sealed partial class KW_GarageManager
{
    /// <summary>Shows the next car of the catalogue, the first after the last.</summary>
    public void NextCar() => SwitchCar(vehicleNumber < Cars.numberOfCars - 1 ? vehicleNumber + 1 : 0);

    /// <summary>Shows the previous car of the catalogue, the last before the first.</summary>
    public void PreviousCar() => SwitchCar(vehicleNumber >= 1 ? vehicleNumber - 1 : Cars.numberOfCars - 1);

    private void SwitchCar(int next)
    {
        uI.buyCarConfirmWindow?.SetActive(false);
        AudioMenuSelect();
        ModelOf(vehicleNumber)?.SetActive(false);
        vehicleNumber = next;
        ModelOf(vehicleNumber)?.SetActive(true);
        SetText(uI.carNameText, Cars.vehicleNames[vehicleNumber]);
        ShowLockState();
        if (Cars.carUnlocked[vehicleNumber]) KWS_ProfileStore.SetVehicleNumber(vehicleNumber);
        Cars.currentVehicleNumber = vehicleNumber;
        UpdateCar();
    }

    /// <summary>
    /// Shows the player's selected car again when the showroom was left on one the player does not own, so the
    /// shops and the races that follow work on a car the player has.
    /// </summary>
    private void ReturnToOwnedCar()
    {
        if (Cars.carUnlocked[vehicleNumber]) return;
        int owned = SavedIndex.VehicleNumber(Cars);
        ModelOf(vehicleNumber)?.SetActive(false);
        vehicleNumber = Cars.carUnlocked[owned] ? owned : 0;
        Cars.currentVehicleNumber = vehicleNumber;
        ModelOf(vehicleNumber)?.SetActive(true);
        SetText(uI.carNameText, Cars.vehicleNames[vehicleNumber]);
        ShowLockState();
        UpdateCar();
    }

    /// <summary>An owned car offers its select button; a locked one its buy button and price.</summary>
    private void ShowLockState()
    {
        if (Cars.carUnlocked[vehicleNumber])
        {
            uI.buyCarButton?.SetActive(false);
            Restart(uI.selectCarButton);
            return;
        }
        uI.selectCarButton?.SetActive(false);
        Restart(uI.buyCarButton);
        SetText(uI.selectCarText, "$" + MoneyFormat.N0(Cars.price[vehicleNumber]));
    }

    /// <summary>Deactivates and activates a widget, so whatever it does on activation starts again.</summary>
    private static void Restart(SceneObject? widget)
    {
        widget?.SetActive(false);
        widget?.SetActive(true);
    }

    /// <summary>Asks whether to buy the shown car; the question opens only when the balance covers the price.</summary>
    public void Button_BuyCar()
    {
        int price = Cars.price[vehicleNumber];
        SetText(uI.buyCarText, "Buy " + Cars.vehicleNames[vehicleNumber] + "\nfor\n$" + MoneyFormat.N0(price));
        if (Money.Covers(currency, price)) uI.carConfirmWindow?.SetActive(true);
        AudioMenuSelect();
    }

    /// <summary>Buys the shown car from the cached balance; the question only opened when the balance covered it.</summary>
    public void AcceptPurchase()
    {
        uI.carConfirmWindow?.SetActive(false);
        KWS_ProfileStore.Batch(() =>
        {
            KWS_ProfileStore.SetVehicleLock(vehicleNumber, "UNLOCKED");
            KWS_ProfileStore.SetCurrency(Money.AfterPaying(currency, Cars.price[vehicleNumber]));
            KWS_ProfileStore.SetVehicleNumber(vehicleNumber);
        });
        Cars.carUnlocked[vehicleNumber] = true;
        UpdateCurrency();
        uI.buyCarButton?.SetActive(false);
        uI.selectCarButton?.SetActive(true);
    }

    /// <summary>Closes every confirmation window without buying.</summary>
    public void DeclinePurchase()
    {
        uI.carConfirmWindow?.SetActive(false);
        uI.paintConfirmWindow?.SetActive(false);
        uI.glowConfirmWindow?.SetActive(false);
        uI.glassColorConfirmWindow?.SetActive(false);
        uI.brakeColorConfirmWindow?.SetActive(false);
        uI.rimColorConfirmWindow?.SetActive(false);
        uI.unlockRaceConfirmWindow?.SetActive(false);
        uI.upgradesConfirmWindow?.SetActive(false);
        AudioMenuBack();
    }
}
