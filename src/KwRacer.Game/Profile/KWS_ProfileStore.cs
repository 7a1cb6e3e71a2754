/*
 * Turns typed calls about races, settings, cars and paint into reads and writes of one key-value
 * store, and forwards the catalogue properties to GameCatalogues.Current. A getter and its setter
 * each build the key text themselves, so the two must change together, and a changed wording
 * leaves values saved under the old key unread. Races are keyed partly by name and partly by
 * number, cars by number. The class keeps no state: the store is looked up on each call, so writes
 * that belong together must run on one thread and inside Batch.
 */
using System.Globalization;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;

namespace KwRacer.Game.Profile;

/// <summary>
/// The single gateway to everything the game keeps between runs, and to the seven data assets. It adds
/// only key names, key composition, value types and defaults: every get reads the store and every set
/// writes it at once. Numbers in keys are plain decimal digits. Everything goes to the game whose work runs on
/// this thread (<see cref="GameRuntime.Current"/>): its profile and its catalogues; with no game made yet on the
/// thread, the process's profile. Everything one event saves (a finish, a purchase, the race chosen) goes
/// through <see cref="Batch"/>, so the profile holds all of it or none.
/// </summary>
public static class KWS_ProfileStore
{
    /// <summary>
    /// Resolved on each use rather than cached, so a call made after the thread's current game
    /// changes reaches the new game's profile. The process-wide store also answers when there is a
    /// game but its Profile is null.
    /// </summary>
    private static PreferenceStore Store => GameRuntime.CurrentOrNull?.Profile ?? Preferences.Store;

    /// <summary>
    /// The invariant culture keeps a key identical whatever the machine's regional settings, so a
    /// profile saved under one culture is still found under another.
    /// </summary>
    private static string Digits(int number) => number.ToString(CultureInfo.InvariantCulture);

    // Data assets: the running game's catalogues (see GameCatalogues).

    public static RaceData? raceData => GameCatalogues.Current.raceData;
    /// <summary>
    /// Like the other catalogue properties, this asks GameCatalogues.Current afresh on each access
    /// and can give null, so callers must check it and should not assume two reads return the same
    /// asset.
    /// </summary>
    public static ProfileColorData? profileColorData => GameCatalogues.Current.profileColorData;
    public static PlayableVehicles? playableVehicles => GameCatalogues.Current.playableVehicles;
    public static OpponentVehicles? opponentVehicles => GameCatalogues.Current.opponentVehicles;
    public static InputData? inputData => GameCatalogues.Current.inputData;
    public static DebugData? debugData => GameCatalogues.Current.debugData;
    public static AudioData? audioData => GameCatalogues.Current.audioData;

    /// <summary>Saves every write of <paramref name="writes"/> together, or none of them (see <see cref="PreferenceStore.Batch"/>).</summary>
    public static void Batch(Action writes) => Store.Batch(writes);

    // Races

    public static int GetNumberOfRaces() => Store.GetInt("Number Of Races", 0);
    /// <summary>
    /// This saved count is separate from RaceData.numberOfRaces; setting one does not change the
    /// other.
    /// </summary>
    public static void SetNumberOfRaces(int newValue) => Store.SetInt("Number Of Races", newValue);

    /// <summary>
    /// The name follows the prefix with no space, so "Desert" is stored under "Race LockDesert". A
    /// race with nothing saved reads as "LOCKED". Since the name is the key, renaming a race loses
    /// its saved lock, and two races with one name would share it; RaceData.Validate reports such
    /// repeats.
    /// </summary>
    public static string GetRaceLock(string raceName) => Store.GetString("Race Lock" + raceName, "LOCKED");
    public static void SetRaceLock(string raceName, string newValue) => Store.SetString("Race Lock" + raceName, newValue);

    /// <summary>
    /// Keyed by number, again without a space: race 3 is "Race Name3".
    /// </summary>
    public static void SetRaceName(int raceNumber, string newValue) => Store.SetString("Race Name" + Digits(raceNumber), newValue);

    /// <summary>
    /// The name sits between two words without spaces, as in "RaceDesertStatus". An empty string
    /// means that no status has been saved under this name.
    /// </summary>
    public static string GetRaceStatus(string raceName) => Store.GetString("Race" + raceName + "Status", "");
    public static void SetRaceStatus(string raceName, string newValue) => Store.SetString("Race" + raceName + "Status", newValue);

    /// <summary>
    /// Falls back to 0, the index of the first race in the catalogue arrays.
    /// </summary>
    public static int GetRaceNumber() => Store.GetInt("Race Number", 0);
    public static void SetRaceNumber(int newValue) => Store.SetInt("Race Number", newValue);

    /// <summary>
    /// Here the number has a space on both sides, as in "Race 2 Laps". The caller supplies the
    /// fallback, normally a catalogue value, because this class does not consult RaceData for it.
    /// </summary>
    public static int GetRaceLaps(int raceNumber, int defaultValue) => Store.GetInt("Race " + Digits(raceNumber) + " Laps", defaultValue);
    public static void SetRaceLaps(int raceNumber, int newValue) => Store.SetInt("Race " + Digits(raceNumber) + " Laps", newValue);

    /// <summary>
    /// The key carries the reward's number but no race number, so there is one set of rewards for
    /// the whole profile: saving reward 1 for another race replaces the earlier reward 1.
    /// </summary>
    public static int GetRaceReward(int rewardNumber, int defaultValue) => Store.GetInt("Race Reward " + Digits(rewardNumber), defaultValue);
    public static void SetRaceReward(int rewardNumber, int newValue) => Store.SetInt("Race Reward " + Digits(rewardNumber), newValue);

    /// <summary>
    /// Best times are keyed by race number, while lock and status are keyed by name. Reordering the
    /// catalogue would therefore hand a saved time to a different race but leave the locks with
    /// their names.
    /// </summary>
    public static float GetBestRaceTime(int raceNumber, float defaultValue) => Store.GetFloat("Best Race Time " + Digits(raceNumber), defaultValue);
    /// <summary>
    /// Writes the time as given, without comparing it with the saved one; the caller decides
    /// whether it is a record.
    /// </summary>
    public static void SetBestRaceTime(int raceNumber, float newValue) => Store.SetFloat("Best Race Time " + Digits(raceNumber), newValue);

    /// <summary>
    /// The fallback stands for "no lap yet", so the caller must pick a value that its own
    /// comparison and display can recognise.
    /// </summary>
    public static float GetBestLapTime(int raceNumber, float defaultValue) => Store.GetFloat("Best Lap Time " + Digits(raceNumber), defaultValue);
    public static void SetBestLapTime(int raceNumber, float newValue) => Store.SetFloat("Best Lap Time " + Digits(raceNumber), newValue);

    // Player and settings

    public static int GetCurrency() => Store.GetInt("Currency", 0);
    /// <summary>
    /// Replaces the whole balance and applies no limits. Money.AfterPaying and Money.AfterEarning
    /// return amounts already held within 0 to int.MaxValue; a plain sum passed here could have
    /// wrapped round first.
    /// </summary>
    public static void SetCurrency(int newValue) => Store.SetInt("Currency", newValue);

    /// <summary>
    /// Kept as text, not as a bool, so code that tests it must use the exact spelling "ON".
    /// </summary>
    public static string GetAudio() => Store.GetString("Audio", "ON");
    public static void SetAudio(string newValue) => Store.SetString("Audio", newValue);

    public static string GetTransmission() => Store.GetString("Transmission", "Auto");
    public static void SetTransmission(string newValue) => Store.SetString("Transmission", newValue);

    /// <summary>The unit speeds are shown in: "MPH", "KPH" or "MPS".</summary>
    public static string GetSpeedUnit(string defaultValue) => Store.GetString("Speed Unit", defaultValue);
    /// <summary>
    /// The text is stored without being checked against the three unit names, so callers must pass
    /// one of them exactly.
    /// </summary>
    public static void SetSpeedUnit(string newValue) => Store.SetString("Speed Unit", newValue);

    /// <summary>The window: its size in pixels, its mode ("Windowed", "Borderless", "Fullscreen") and vertical sync ("ON"/"OFF").</summary>
    public static int GetWindowWidth(int defaultValue) => Store.GetInt("Window Width", defaultValue);
    /// <summary>
    /// Width and height are two entries under two keys. Set them inside Batch when a half-saved
    /// size would matter.
    /// </summary>
    public static void SetWindowWidth(int newValue) => Store.SetInt("Window Width", newValue);
    public static int GetWindowHeight(int defaultValue) => Store.GetInt("Window Height", defaultValue);
    public static void SetWindowHeight(int newValue) => Store.SetInt("Window Height", newValue);
    public static string GetWindowMode(string defaultValue) => Store.GetString("Window Mode", defaultValue);
    public static void SetWindowMode(string newValue) => Store.SetString("Window Mode", newValue);
    public static string GetVSync(string defaultValue) => Store.GetString("Vertical Sync", defaultValue);
    public static void SetVSync(string newValue) => Store.SetString("Vertical Sync", newValue);

    /// <summary>A driving action's binding on a device ("Key" or "Pad"): the key's name.</summary>
    public static string GetBinding(string action, string device, string defaultValue) => Store.GetString("Binding " + action + " " + device, defaultValue);
    /// <summary>
    /// Action and device become part of the key, so action "Nitro" on device "Pad" is stored under
    /// "Binding Nitro Pad". Renaming an action makes its saved binding fall back to the default.
    /// </summary>
    public static void SetBinding(string action, string device, string newValue) => Store.SetString("Binding " + action + " " + device, newValue);

    /// <summary>
    /// A profile with no saved mode starts in single player.
    /// </summary>
    public static string GetGameMode() => Store.GetString("Game Mode", GameModes.SinglePlayer);
    public static void SetGameMode(string newValue) => Store.SetString("Game Mode", newValue);

    public static string GetHostDrop() => Store.GetString("Host Drop", "");
    public static void SetHostDrop(string newValue) => Store.SetString("Host Drop", newValue);

    public static int GetMobileSteeringType() => Store.GetInt("Mobile Steering Type", 0);
    public static void SetMobileSteeringType(int newValue) => Store.SetInt("Mobile Steering Type", newValue);

    public static int GetQualitySettings() => Store.GetInt("Quality Settings", 0);
    public static void SetQualitySettings(int newValue) => Store.SetInt("Quality Settings", newValue);

    /// <summary>
    /// Stored as text, so writer and reader must agree on the format; an empty string means none
    /// has been saved and must be handled before parsing.
    /// </summary>
    public static string GetLastAdTime() => Store.GetString("Last Ad Time", "");
    public static void SetLastAdTime(string newValue) => Store.SetString("Last Ad Time", newValue);

    /// <summary>The matchmaking services the network menu offers, comma-separated "host:port" entries; this machine's service by default.</summary>
    public static string GetMatchmakingServers() => Store.GetString("Matchmaking Servers", "127.0.0.1:1337");
    /// <summary>
    /// The list is saved as one string, so a new value replaces all the entries; to add one, read
    /// the list, extend it and write it back.
    /// </summary>
    public static void SetMatchmakingServers(string newValue) => Store.SetString("Matchmaking Servers", newValue);

    public static int GetSlot() => Store.GetInt("Slot", 0);
    public static void SetSlot(int newValue) => Store.SetInt("Slot", newValue);

    // Cars

    public static int GetVehicleNumber() => Store.GetInt("Vehicle Number", 0);
    /// <summary>
    /// Not checked against PlayableVehicles.numberOfCars, so a saved number can outlive a catalogue
    /// that has since shrunk.
    /// </summary>
    public static void SetVehicleNumber(int newValue) => Store.SetInt("Vehicle Number", newValue);

    /// <summary>
    /// Any car with nothing saved reads as "LOCKED", car 0 included. PlayableVehicles.carUnlocked
    /// is not consulted here, so a car the catalogue gives away needs its lock written to the
    /// profile to read otherwise.
    /// </summary>
    public static string GetVehicleLock(int vehicleNumber) => Store.GetString("Vehicle Lock" + Digits(vehicleNumber), "LOCKED");
    public static void SetVehicleLock(int vehicleNumber, string newValue) => Store.SetString("Vehicle Lock" + Digits(vehicleNumber), newValue);

    /// <summary>
    /// The number follows the words directly, as in "Vehicle Top Speed Level3". Level 0 is the
    /// fallback and is not the same as no bonus: KW_VehicleUpgrades.Total at level 0 still adds
    /// entry 0 of the table.
    /// </summary>
    public static int GetVehicleTopSpeedLevel(int vehicleNumber) => Store.GetInt("Vehicle Top Speed Level" + Digits(vehicleNumber), 0);
    /// <summary>
    /// No upper limit is applied. Total stops at the table's last entry, so with ten entries a
    /// saved level of 12 gives the same bonus as level 9.
    /// </summary>
    public static void SetVehicleTopSpeedLevel(int vehicleNumber, int newValue) => Store.SetInt("Vehicle Top Speed Level" + Digits(vehicleNumber), newValue);

    public static int GetVehicleAccelerationLevel(int vehicleNumber) => Store.GetInt("Vehicle Acceleration Level" + Digits(vehicleNumber), 0);
    public static void SetVehicleAccelerationLevel(int vehicleNumber, int newValue) => Store.SetInt("Vehicle Acceleration Level" + Digits(vehicleNumber), newValue);

    public static int GetVehicleBrakePowerLevel(int vehicleNumber) => Store.GetInt("Vehicle Brake Power Level" + Digits(vehicleNumber), 0);
    public static void SetVehicleBrakePowerLevel(int vehicleNumber, int newValue) => Store.SetInt("Vehicle Brake Power Level" + Digits(vehicleNumber), newValue);

    public static int GetVehicleTireTractionLevel(int vehicleNumber) => Store.GetInt("Vehicle Tire Traction Level" + Digits(vehicleNumber), 0);
    public static void SetVehicleTireTractionLevel(int vehicleNumber, int newValue) => Store.SetInt("Vehicle Tire Traction Level" + Digits(vehicleNumber), newValue);

    public static int GetVehicleSteerSensitivityLevel(int vehicleNumber) => Store.GetInt("Vehicle Steer Sensitivity Level" + Digits(vehicleNumber), 0);
    public static void SetVehicleSteerSensitivityLevel(int vehicleNumber, int newValue) => Store.SetInt("Vehicle Steer Sensitivity Level" + Digits(vehicleNumber), newValue);

    // Paint: the component word, then the group's infix, then the car number ("Red Rim 2", "Alpha Glass 0", "Green 4").

    public static float GetVehicleBodyColor(string color, int vehicleNumber, float defaultValue) => Store.GetFloat(color + " " + Digits(vehicleNumber), defaultValue);
    /// <summary>
    /// Body paint has no group word, so the key is only the component and the number, as in "Red
    /// 4". The other groups put their word between the two, which keeps their keys apart from this
    /// one.
    /// </summary>
    public static void SetVehicleBodyColor(string color, int vehicleNumber, float newValue) => Store.SetFloat(color + " " + Digits(vehicleNumber), newValue);

    /// <summary>
    /// One component of one car per call: a full neon colour takes three reads, with keys such as
    /// "Blue Neon Light 2", and each read can fall back on its own.
    /// </summary>
    public static float GetVehicleNeonLightColor(string color, int vehicleNumber, float defaultValue) => Store.GetFloat(color + " Neon Light " + Digits(vehicleNumber), defaultValue);
    public static void SetVehicleNeonLightColor(string color, int vehicleNumber, float newValue) => Store.SetFloat(color + " Neon Light " + Digits(vehicleNumber), newValue);

    public static float GetVehicleBrakeColor(string color, int vehicleNumber, float defaultValue) => Store.GetFloat(color + " Brake " + Digits(vehicleNumber), defaultValue);
    public static void SetVehicleBrakeColor(string color, int vehicleNumber, float newValue) => Store.SetFloat(color + " Brake " + Digits(vehicleNumber), newValue);

    public static float GetVehicleRimColor(string color, int vehicleNumber, float defaultValue) => Store.GetFloat(color + " Rim " + Digits(vehicleNumber), defaultValue);
    public static void SetVehicleRimColor(string color, int vehicleNumber, float newValue) => Store.SetFloat(color + " Rim " + Digits(vehicleNumber), newValue);

    /// <summary>
    /// The component word is not checked. Glass is the group whose opacity ProfileColorData also
    /// holds, so it has a fourth entry, "Alpha", beside the three colours.
    /// </summary>
    public static float GetVehicleGlassColor(string color, int vehicleNumber, float defaultValue) => Store.GetFloat(color + " Glass " + Digits(vehicleNumber), defaultValue);
    public static void SetVehicleGlassColor(string color, int vehicleNumber, float newValue) => Store.SetFloat(color + " Glass " + Digits(vehicleNumber), newValue);
}
