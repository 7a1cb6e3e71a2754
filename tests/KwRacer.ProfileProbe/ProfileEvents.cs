using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Game;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using Microsoft.Data.Sqlite;

namespace KwRacer.ProfileProbe;

/// <summary>
/// The game's events that save several values at once, each run by the game's own code in a headless garage:
/// the probe saves one of them over and over, putting the profile back to the state before it in between,
/// until it is killed; the profile must then hold the state before the event or after it.
/// </summary>
public static class ProfileEvents
{
    /// <summary>Enough money for any purchase, so every purchase goes through.</summary>
    private const int Balance = 1_000_000;

    /// <summary>One event: <c>Before</c> saves (in one batch) and sets up the state before it, <c>Run</c> makes it happen.</summary>
    private sealed record ProfileEvent(Action<KW_GarageManager> Before, Action<KW_GarageManager> Run);

    private static readonly Dictionary<string, ProfileEvent> events = new()
    {
        ["finish"] = new(_ =>
        {
            RaceData races = Races;
            KWS_ProfileStore.SetBestRaceTime(0, 9999.99f);
            KWS_ProfileStore.SetBestLapTime(0, 9999.99f);
            KWS_ProfileStore.SetCurrency(Balance);
            KWS_ProfileStore.SetRaceNumber(0);
            KWS_ProfileStore.SetRaceLock(races.raceNames[1], "LOCKED");
            KWS_ProfileStore.SetRaceStatus(races.raceNames[0], "");
            (races.bestRaceTime, races.bestLapTime, races.currency) = (9999.99f, 9999.99f, Balance);
            (races.raceRewards[0], races.raceRewards[1], races.raceRewards[2]) = (5000, 3000, 1000);
        }, _ => RaceRecord.Save(Races, 0, 1, 95.5f, 31.25f)),
        ["car"] = new(garage =>
        {
            KWS_ProfileStore.SetVehicleLock(1, "LOCKED");
            KWS_ProfileStore.SetCurrency(Balance);
            KWS_ProfileStore.SetVehicleNumber(0);
            Cars.carUnlocked[1] = false;
            (garage.vehicleNumber, garage.currency) = (1, Balance);
        }, garage => garage.AcceptPurchase()),
        ["upgrade"] = new(garage =>
        {
            KWS_ProfileStore.SetVehicleTopSpeedLevel(0, 0);
            KWS_ProfileStore.SetCurrency(Balance);
            Cars.topSpeedLevel[0] = 0;
            (garage.vehicleNumber, garage.currency) = (0, Balance);
        }, garage =>
        {
            garage.Button_TopSpeed();
            garage.Button_AcceptUpgrade();
        }),
        ["paint"] = new(garage =>
        {
            string[] words = { "Red", "Green", "Blue", "Alpha" };
            for (int k = 0; k < words.Length; k++) KWS_ProfileStore.SetVehicleGlassColor(words[k], 0, 0.1f * (k + 1));
            KWS_ProfileStore.SetCurrency(Balance);
            (garage.vehicleNumber, garage.currency) = (0, Balance);
            GarageSceneReference ui = garage.uI;
            (ui.redGlassSlider!.value, ui.greenGlassSlider!.value, ui.blueGlassSlider!.value, ui.alphaGlassSlider!.value) = (0.6f, 0.7f, 0.8f, 0.9f);
        }, garage => garage.AcceptPurchaseGlassColor()),
        ["unlock"] = new(garage =>
        {
            KWS_ProfileStore.SetRaceLock(Races.raceNames[1], "LOCKED");
            KWS_ProfileStore.SetCurrency(Balance);
            Races.raceLocked[1] = true;
            (garage.raceNumber, garage.currency) = (1, Balance);
        }, garage => garage.AcceptPurchaseUnlockRace()),
        ["race options"] = new(garage =>
        {
            KWS_ProfileStore.SetGameMode("MULTIPLAYER");
            KWS_ProfileStore.SetRaceNumber(3);
            for (int place = 1; place <= 3; place++) KWS_ProfileStore.SetRaceReward(place, place);
            garage.raceNumber = 0;
            garage.CalculateRewardText();
        }, garage => garage.SelectRace()),
    };

    public static IEnumerable<string> Kinds => events.Keys;

    private static RaceData Races => KWS_ProfileStore.raceData!;
    private static PlayableVehicles Cars => KWS_ProfileStore.playableVehicles!;

    /// <summary>
    /// Opens the garage on the profile, prints the profile before and after one event ("before …", "after …"),
    /// then saves the event and the state before it in turn until the process is killed.
    /// </summary>
    public static int SaveUntilKilled(string kind, string path)
    {
        Log.WriteToStandardError = false;
        ProfileEvent saved = events[kind];
        GameBoot.PrepareProcess(path);
        var host = new HeadlessHost(GameBoot.CreateRuntime(0));
        host.Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        host.Step(3);
        KW_GarageManager garage = host.Runtime.Find(KW_GarageManager.ObjectName)!.GetComponent<KW_GarageManager>()!;
        KWS_ProfileStore.Batch(() => saved.Before(garage));
        Console.WriteLine("before " + Contents(path));
        saved.Run(garage);
        Console.WriteLine("after " + Contents(path));
        while (true)
        {
            KWS_ProfileStore.Batch(() => saved.Before(garage));
            saved.Run(garage);
        }
    }

    /// <summary>Every key of the profile file with its kind and value, in key order, as one line.</summary>
    public static string Contents(string path)
    {
        using var file = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        file.Open();
        using var read = new SqliteCommand("SELECT key, kind, value FROM preferences ORDER BY key", file);
        using SqliteDataReader rows = read.ExecuteReader();
        var entries = new List<string>();
        while (rows.Read()) entries.Add(string.Create(CultureInfo.InvariantCulture, $"{rows.GetString(0)}={rows.GetInt64(1)}:{rows.GetValue(2)}"));
        return string.Join(" | ", entries);
    }

    /// <summary>SQLite's own check of the whole file: "ok" when nothing is damaged.</summary>
    public static string IntegrityCheck(string path)
    {
        using var file = new SqliteConnection($"Data Source={path};Pooling=False");
        file.Open();
        using var check = new SqliteCommand("PRAGMA integrity_check", file);
        return Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
