using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>
/// The AI racers: entry i is the i-th opponent's name in the standings and its car template. Its file gives
/// each opponent as one record under "opponents" (or, as older files do, the lists themselves).
/// </summary>
[DataRecords("opponents", "name",
    "name", nameof(opponentNames),
    "vehicle", nameof(vehicles),
    "bodyMaterial", nameof(opponentBodyMaterials),
    "bodyColor", nameof(opponentBodyColors),
    "glassMaterial", nameof(opponentGlassMaterials),
    "glassColor", nameof(opponentGlassColors))]
public sealed class OpponentVehicles : DataAsset
{
    public string[] opponentNames = Array.Empty<string>();
    public SpawnTemplate[] vehicles = Array.Empty<SpawnTemplate>();
    public List<Material> opponentBodyMaterials = new();
    public List<Rgba> opponentBodyColors = new();
    public List<Material> opponentGlassMaterials = new();
    public List<Rgba> opponentGlassColors = new();

    public override void Validate(List<string> problems)
    {
        if (opponentNames.Length < 1) problems.Add("field opponentNames: has no entries, needs at least 1");
        // Measured against the names, so adding an opponent means extending both arrays.
        RequireLength(problems, nameof(vehicles), vehicles, opponentNames.Length);
        RequireEntries(problems, nameof(vehicles), vehicles);
        for (int i = 0; i < opponentNames.Length; i++)
            if (string.IsNullOrWhiteSpace(opponentNames[i])) problems.Add($"field opponentNames[{i}]: is empty");
    }

    /// <summary>Each body and glass material takes the colour listed beside it.</summary>
    protected override void OnLoaded()
    {
        Paint(opponentBodyMaterials, opponentBodyColors);
        Paint(opponentGlassMaterials, opponentGlassColors);
    }

    private static void Paint(List<Material> materials, List<Rgba> colours)
    {
        // Stops at the shorter list and skips null materials: with 4 materials and 3 colours, the
        // fourth keeps the colour it had.
        for (int i = 0; i < Math.Min(materials.Count, colours.Count); i++)
            if (materials[i] is { } material) material.color = colours[i];
    }
}
