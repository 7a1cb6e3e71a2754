/*
 * Lays the cars out as parallel arrays, where index i in each per-car array describes the same
 * car. The DataRecords attribute ties the words of a car record to those arrays, names
 * numberOfCars as their count and lists the five level arrays as run-time ones, which no record
 * word supplies. Validate then measures the arrays against the count and checks their contents,
 * adding text to the caller's list. A new per-car field therefore needs an array, an attribute
 * entry and a length check.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>
/// The player's car catalogue: prices, per-car templates, materials, colours, upgrade tables and run-time
/// choices. Its file gives each car as one record under "cars" (or, as older files do, every per-car array);
/// the per-car upgrade levels are run-time state, sized to the cars.
/// </summary>
[DataRecords("cars", "name",
    "vehicle", nameof(vehicles),
    "name", nameof(vehicleNames),
    "price", nameof(price),
    "carMaterial", nameof(carMaterial),
    "brakeMaterial", nameof(brakeMaterial),
    "glassMaterial", nameof(glassMaterial),
    "rimMaterial", nameof(rimMaterial),
    "defaultBodyColor", nameof(defaultBodyColors),
    "defaultBrakeColor", nameof(defaultBrakeColors),
    "defaultGlassColor", nameof(defaultGlassColors),
    "defaultRimColor", nameof(defaultRimColors),
    "defaultNeonColor", nameof(defaultNeonColors),
    "glowLight", nameof(carGlowLight),
    "unlocked", nameof(carUnlocked),
    "speedometerType", nameof(speedometerType),
    "upgrades", nameof(vehicleUpgrades),
    CountField = nameof(numberOfCars),
    RunTimeArrays = new[] { nameof(topSpeedLevel), nameof(torqueLevel), nameof(brakeTorqueLevel), nameof(tireTractionLevel), nameof(steerSensitivityLevel) })]
public sealed class PlayableVehicles : DataAsset
{
    // This and the prices down to upgradeSteeringPrice are single values shared by all cars; only
    // price is listed per car. Validate does not look at them, and Money.Price charges a negative
    // one as 0.
    public int startingCurrency;
    public int paintPrice;
    public int brakeColorPrice;
    public int rimColorPrice;
    public int glassColorPrice;
    public int glowPrice;
    public int upgradeSpeedPrice;
    public int upgradeAccelerationPrice;
    public int upgradeBrakesPrice;
    public int upgradeTiresPrice;
    public int upgradeSteeringPrice;
    // An index into the per-car arrays, so it must stay within 0 to numberOfCars - 1.
    public int currentVehicleNumber;
    // The count the per-car arrays are measured against in Validate; with 5 cars the valid indexes
    // are 0 to 4.
    public int numberOfCars;
    public string playerName = "Player";
    public SpawnTemplate[] vehicles = Array.Empty<SpawnTemplate>();
    public string[] vehicleNames = Array.Empty<string>();
    public int[] price = Array.Empty<int>();
    public Material[] carMaterial = Array.Empty<Material>();
    public Material[] brakeMaterial = Array.Empty<Material>();
    public Material[] glassMaterial = Array.Empty<Material>();
    public Material[] rimMaterial = Array.Empty<Material>();
    public Rgba[] defaultBodyColors = Array.Empty<Rgba>();
    public Rgba[] defaultBrakeColors = Array.Empty<Rgba>();
    public Rgba[] defaultGlassColors = Array.Empty<Rgba>();
    public Rgba[] defaultRimColors = Array.Empty<Rgba>();
    public Rgba[] defaultNeonColors = Array.Empty<Rgba>();
    public ParticleEmitter[] carGlowLight = Array.Empty<ParticleEmitter>();
    public bool[] carUnlocked = Array.Empty<bool>();
    // The five level arrays hold upgrade levels, not bonuses: a level is turned into a bonus by
    // KW_VehicleUpgrades.Total, which sums table entries 0 to that level.
    public int[] topSpeedLevel = Array.Empty<int>();
    public int[] torqueLevel = Array.Empty<int>();
    public int[] brakeTorqueLevel = Array.Empty<int>();
    public int[] tireTractionLevel = Array.Empty<int>();
    public int[] steerSensitivityLevel = Array.Empty<int>();
    // The preset lists offer colours for any car, so they are not indexed by car number, may
    // differ in length and are left out of Validate.
    public List<Rgba> carBodyColorPreset = new();
    public List<Rgba> carGlassColorPreset = new();
    public List<Rgba> carBrakeColorPreset = new();
    public List<Rgba> carRimColorPreset = new();
    public List<Rgba> carNeonColorPreset = new();
    public bool rearMirror = true;
    public bool sideMirrors = true;
    public bool reflectionProbe = true;
    // Per car, so two cars in one catalogue can show different speed units.
    public SpeedType[] speedometerType = Array.Empty<SpeedType>();
    public KW_VehicleUpgrades[] vehicleUpgrades = Array.Empty<KW_VehicleUpgrades>();
    public bool fixedMiniMapRotation;
    public bool manual;
    public bool externalPhysicsSupport;

    // Collects problems instead of stopping at the first, so one run can report several faults in
    // the file. Later checks must therefore cope with data that earlier ones have already
    // reported.
    public override void Validate(List<string> problems)
    {
        if (numberOfCars < 1) problems.Add($"field numberOfCars: is {numberOfCars}, needs at least 1");
        int n = numberOfCars;
        RequireLength(problems, nameof(vehicles), vehicles, n);
        RequireLength(problems, nameof(vehicleNames), vehicleNames, n);
        RequireLength(problems, nameof(price), price, n);
        RequireLength(problems, nameof(carMaterial), carMaterial, n);
        RequireLength(problems, nameof(brakeMaterial), brakeMaterial, n);
        RequireLength(problems, nameof(glassMaterial), glassMaterial, n);
        RequireLength(problems, nameof(rimMaterial), rimMaterial, n);
        RequireLength(problems, nameof(defaultBodyColors), defaultBodyColors, n);
        RequireLength(problems, nameof(defaultBrakeColors), defaultBrakeColors, n);
        RequireLength(problems, nameof(defaultGlassColors), defaultGlassColors, n);
        RequireLength(problems, nameof(defaultRimColors), defaultRimColors, n);
        RequireLength(problems, nameof(defaultNeonColors), defaultNeonColors, n);
        RequireLength(problems, nameof(carGlowLight), carGlowLight, n);
        RequireLength(problems, nameof(carUnlocked), carUnlocked, n);
        // The run-time level arrays are checked too, so they must be sized to the cars before
        // Validate runs.
        RequireLength(problems, nameof(topSpeedLevel), topSpeedLevel, n);
        RequireLength(problems, nameof(torqueLevel), torqueLevel, n);
        RequireLength(problems, nameof(brakeTorqueLevel), brakeTorqueLevel, n);
        RequireLength(problems, nameof(tireTractionLevel), tireTractionLevel, n);
        RequireLength(problems, nameof(steerSensitivityLevel), steerSensitivityLevel, n);
        RequireLength(problems, nameof(speedometerType), speedometerType, n);
        RequireLength(problems, nameof(vehicleUpgrades), vehicleUpgrades, n);
        // Runs over the entries present, not over the car count, so a table beyond the last car is
        // checked as well.
        for (int i = 0; i < vehicleUpgrades.Length; i++)
        {
            // The null test comes first because the nested Validate is called on the entry itself.
            // The indexed prefix yields messages such as "field vehicleUpgrades[2].topSpeed: has 8
            // entries, needs at least 10".
            if (vehicleUpgrades[i] is null) problems.Add($"field vehicleUpgrades[{i}]: is missing");
            else vehicleUpgrades[i].Validate(problems, $"vehicleUpgrades[{i}]");
        }
        RequireEntries(problems, nameof(vehicles), vehicles);
        RequireEntries(problems, nameof(carMaterial), carMaterial);
        RequireEntries(problems, nameof(brakeMaterial), brakeMaterial);
        RequireEntries(problems, nameof(glassMaterial), glassMaterial);
        RequireEntries(problems, nameof(rimMaterial), rimMaterial);
        RequireEntries(problems, nameof(carGlowLight), carGlowLight);
        // The smaller bound keeps a short array from being read past its end: with 5 cars and 3
        // prices, only indexes 0 to 2 are tested. A price of 0 is accepted as free.
        for (int i = 0; i < Math.Min(n, price.Length); i++)
            if (price[i] < 0) problems.Add($"field price[{i}]: is {price[i]}, must not be negative");
    }
}
