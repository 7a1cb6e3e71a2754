/*
 * Checks how DataAssets turns a JSON file into a typed asset and how it words mistakes. Each test
 * loads from a temporary asset root, and most write Catalogue.json there first. Catalogue can be
 * given as parallel arrays or as a list of records under "cars", and both forms must load alike.
 * Failures must arrive as AssetLoadException, with the file's path first and then the field,
 * record or line at fault.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because AssetRoot is
/// static. Another test class that changes it has to join this collection.
/// </summary>
[Collection(nameof(DataAssetTests))]
public sealed class DataAssetTests : IDisposable
{
    /// <summary>
    /// Ties each key of a record to an array: bodyColor of cars[1] becomes defaultBodyColors[1].
    /// The name also labels a record in errors, as in cars[0] "Vortex". CountField receives the
    /// number of records and RunTimeArrays get that length with default values, so two cars give a
    /// count of 2 and levels of 0, 0.
    /// </summary>
    [DataRecords("cars", "name",
        "name", nameof(vehicleNames),
        "bodyColor", nameof(defaultBodyColors),
        "material", nameof(carMaterial),
        CountField = nameof(numberOfCars),
        RunTimeArrays = new[] { nameof(levels) })]
    public sealed class Catalogue : DataAsset
    {
        public int numberOfCars;
        public string[] vehicleNames = Array.Empty<string>();
        public Rgba[] defaultBodyColors = Array.Empty<Rgba>();
        public Material[] carMaterial = Array.Empty<Material>();
        public int[] levels = Array.Empty<int>();
        public KeyCode pauseKey;

        // Adds to the list instead of throwing, so one pass can find several problems. Keep the
        // form "field vehicleNames[1]: ...", because for a file of records the same problem has to
        // come out as cars[1] with the record's own key, name.
        public override void Validate(List<string> problems)
        {
            // The length is a minimum: one colour for two cars gives "has 1 entries, needs at
            // least 2".
            RequireLength(problems, nameof(vehicleNames), vehicleNames, numberOfCars);
            RequireLength(problems, nameof(defaultBodyColors), defaultBodyColors, numberOfCars);
            for (int i = 0; i < vehicleNames.Length; i++)
                if (string.IsNullOrWhiteSpace(vehicleNames[i])) problems.Add($"field vehicleNames[{i}]: is empty");
        }
    }

    private readonly string root = Directory.CreateTempSubdirectory("kwracer-assets-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test changed it.
    /// </summary>
    private readonly string previousRoot = DataAssets.AssetRoot;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty data directory.
    /// </summary>
    public DataAssetTests()
    {
        DataAssets.AssetRoot = root;
        Directory.CreateDirectory(Path.Combine(root, "data"));
        // The files name this material by its string. The loaded one is compared with Get by
        // reference, so both must give the same instance.
        ResourceCatalog.Register("Test Body", () => new Material("Test Body"));
    }

    public void Dispose()
    {
        // Put back before the deletion, so that a failing delete cannot leave AssetRoot on the
        // temporary directory.
        DataAssets.AssetRoot = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    private void Write(string json) => File.WriteAllText(Path.Combine(root, "data", "Catalogue.json"), json);

    [Fact]
    public void AWellFormedFileLoadsWithColoursKeysAndResources()
    {
        Write("""
            { "numberOfCars": 1, "vehicleNames": ["Vortex"], "defaultBodyColors": [[1, 0.5, 0]],
              "carMaterial": ["Test Body"], "pauseKey": "Escape" }
            """);
        Catalogue c = DataAssets.Load<Catalogue>("Catalogue");
        Assert.Equal("Catalogue", c.name);
        // The file gives three numbers for the colour; the alpha is filled in as 1.
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), c.defaultBodyColors[0]);
        Assert.Same(ResourceCatalog.Get<Material>("Test Body"), c.carMaterial[0]);
        Assert.Equal(KeyCode.Escape, c.pauseKey);
    }

    /// <summary>
    /// Each row pairs a broken text with a piece its message must contain. The rows cover a wrong
    /// type, an unknown field, a short array, a colour value of 2, an unknown material and an
    /// unknown key. The last text breaks off after a comma, so its message need only give a line.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{ "numberOfCars": "two" }""", "field numberOfCars" },
        { """{ "numberOfCars": 1, "vehicleName": ["typo"] }""", "vehicleName" },
        { """{ "numberOfCars": 2, "vehicleNames": ["a", "b"], "defaultBodyColors": [[1, 1, 1]] }""", "field defaultBodyColors: has 1 entries, needs at least 2" },
        { """{ "numberOfCars": 1, "defaultBodyColors": [[1, 2, 0]] }""", "field defaultBodyColors[0]" },
        { """{ "carMaterial": ["No Such Paint"] }""", "field carMaterial[0] (line 1): no material named \"No Such Paint\" exists" },
        { """{ "pauseKey": "Escpe" }""", "field pauseKey" },
        { """{ "numberOfCars": 1, """, "line" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedFileNamesTheFileAndTheField(string json, string expected)
    {
        Write(json);
        var error = Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Catalogue"));
        // The path in messages starts at "assets" and not at the temporary root, so the text does
        // not depend on where the root lies.
        Assert.StartsWith(Path.Combine("assets", "data", "Catalogue.json") + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void EntriesGivenAsRecordsLoadAsTheArraysTheyStandFor()
    {
        Write("""
            { "numberOfCars": 2, "vehicleNames": ["Vortex", "Strada"], "defaultBodyColors": [[1, 0.5, 0], [0, 0, 1]],
              "carMaterial": ["Test Body", "Test Body"], "levels": [0, 0], "pauseKey": "Escape" }
            """);
        Catalogue arrays = DataAssets.Load<Catalogue>("Catalogue");
        // The comment and the comma after the last record belong to the case: the loader must
        // accept both.
        Write("""
            {
              // One record per car, everything of the car together.
              "cars": [
                { "name": "Vortex", "bodyColor": [1, 0.5, 0], "material": "Test Body" },
                { "name": "Strada", "bodyColor": [0, 0, 1], "material": "Test Body" },
              ],
              "pauseKey": "Escape"
            }
            """);
        Catalogue records = DataAssets.Load<Catalogue>("Catalogue");
        Assert.Equal(2, records.numberOfCars);
        Assert.Equal(arrays.vehicleNames, records.vehicleNames);
        Assert.Equal(arrays.defaultBodyColors, records.defaultBodyColors);
        Assert.Equal(arrays.carMaterial, records.carMaterial);
        // The file does not mention levels; its two zeros come from the two records.
        Assert.Equal(new[] { 0, 0 }, records.levels);
        Assert.Equal(KeyCode.Escape, records.pauseKey);
    }

    /// <summary>
    /// Errors name a record by its index and label, then the record's key and not the array behind
    /// it. An entry that is not a record has no label, so [7] gives just cars[0]. An array or count
    /// that the records supply is refused beside them, even when the list is empty.
    /// </summary>
    public static TheoryData<string, string> MalformedRecords => new()
    {
        { """{ "cars": [{ "name": "Vortex", "material": "Test Body" }] }""", "cars[0] \"Vortex\": field bodyColor is missing" },
        { """{ "cars": [{ "name": "Vortex", "bodyColor": [1, 1, 1], "material": "Test Body", "colour": 1 }] }""", "cars[0] \"Vortex\": unknown field colour" },
        { """{ "cars": [], "vehicleNames": ["Vortex"] }""", "field vehicleNames: is given beside cars" },
        { """{ "cars": [], "numberOfCars": 3 }""", "field numberOfCars: is given beside cars" },
        { """{ "cars": { "name": "Vortex" } }""", "field cars: needs a list of records" },
        { """{ "cars": [7] }""", "cars[0]: is not a record" },
        { """{ "cars": [{ "name": "Vortex", "bodyColor": [1, 2, 0], "material": "Test Body" }] }""", "cars[0] \"Vortex\": field bodyColor" },
        { """{ "cars": [{ "name": "Vortex", "bodyColor": [1, 1, 1], "material": "No Such Paint" }] }""", "cars[0] \"Vortex\": field material: no material named \"No Such Paint\" exists" },
        { """{ "cars": [{ "name": "Vortex", "bodyColor": [1, 1, 1], "material": "Test Body" }, { "name": " ", "bodyColor": [1, 1, 1], "material": "Test Body" }] }""", "cars[1] \" \": field name: is empty" },
        { """{ "cars": [{ "name": "Vortex", """, "line" },
    };

    [Theory]
    [MemberData(nameof(MalformedRecords))]
    public void ABrokenRecordNamesTheFileTheRecordAndTheField(string json, string expected)
    {
        Write(json);
        var error = Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Catalogue"));
        Assert.StartsWith(Path.Combine("assets", "data", "Catalogue.json") + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AFailedFileIsReadAgainOnlyOnceItsSizeOrTimeChanged()
    {
        string file = Path.Combine(root, "data", "Catalogue.json");
        Write("""{ "pauseKey": "Escpe" }""");
        // Put back after the rewrite below, so that the time does not show the change. The size
        // does not either, as "Escpe" and "Space" both have five letters.
        DateTime written = File.GetLastWriteTimeUtc(file);
        Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Catalogue"));

        // Mended in place with the same size and time: taken as unchanged, so not read again.
        Write("""{ "pauseKey": "Space" }""");
        File.SetLastWriteTimeUtc(file, written);
        var unchanged = Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Catalogue"));
        Assert.Contains("field pauseKey", unchanged.Message);

        // Only the time moves here, and that alone must have the file read again.
        File.SetLastWriteTimeUtc(file, written.AddSeconds(1));
        Assert.Equal(KeyCode.Space, DataAssets.Load<Catalogue>("Catalogue").pauseKey);

        // "Escape" is a letter longer than "Space", so the size differs whatever time this write
        // gets. It also shows that a file which loaded well is read again after a change.
        Write("""{ "pauseKey": "Escape" }""");
        Assert.Equal(KeyCode.Escape, DataAssets.Load<Catalogue>("Catalogue").pauseKey);
    }

    /// <summary>
    /// Puts 200,000 characters where a message could quote them: in an unknown field name, in an
    /// unknown material name, and in a valid value ahead of the mistake on the same line.
    /// </summary>
    public static TheoryData<string> HugeMistakes => new()
    {
        "{ \"" + new string('x', 200_000) + "\": 1 }",
        "{ \"carMaterial\": [\"" + new string('y', 200_000) + "\"] }",
        "{ \"vehicleNames\": [\"" + new string('z', 200_000) + "\"], \"numberOfCars\": \"two\" }",
    };

    [Theory]
    [MemberData(nameof(HugeMistakes))]
    public void AnErrorInAHugeFileQuotesOnlyAShortPiece(string json)
    {
        Write(json);
        var error = Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Catalogue"));
        Assert.StartsWith(Path.Combine("assets", "data", "Catalogue.json") + ": ", error.Message);
        // The lower bound refuses an empty problem; the upper one allows 40 characters beyond the
        // limit.
        Assert.InRange(error.Problem.Length, 1, DataAssets.MaxProblemLength + 40);
    }

    [Fact]
    public void AMissingFileIsReportedAndTryLoadReturnsNull()
    {
        var error = Assert.Throws<AssetLoadException>(() => DataAssets.Load<Catalogue>("Nowhere"));
        Assert.Equal(Path.Combine("assets", "data", "Nowhere.json") + ": file not found", error.Message);
        // The same missing file gives null here, so a caller for whom the file is optional needs
        // no catch.
        Assert.Null(DataAssets.TryLoad<Catalogue>("Nowhere"));
    }
}
