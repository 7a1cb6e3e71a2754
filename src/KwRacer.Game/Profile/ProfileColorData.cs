/*
 * Keeps car paint in memory as separate float arrays, so one colour is read by taking the same car
 * index from its group's arrays. Arrays lists them with their field names, and Validate walks that
 * list to report any that are null.
 */
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>The loaded paint of every car, one array per colour group and component, indexed by car number (run-time state).</summary>
public sealed class ProfileColorData : DataAsset
{
    /// <summary>
    /// The fields run red, blue, green, not the usual red, green, blue, so take care when copying
    /// them by position. They start empty and must be sized to the cars before being indexed.
    /// </summary>
    public float[] redValues = Array.Empty<float>();
    public float[] blueValues = Array.Empty<float>();
    public float[] greenValues = Array.Empty<float>();
    public float[] redGlowValues = Array.Empty<float>();
    public float[] blueGlowValues = Array.Empty<float>();
    public float[] greenGlowValues = Array.Empty<float>();
    public float[] redGlassValues = Array.Empty<float>();
    public float[] blueGlassValues = Array.Empty<float>();
    public float[] greenGlassValues = Array.Empty<float>();
    /// <summary>
    /// Only glass has an alpha array, which is why the groups cannot all be handled as three
    /// components.
    /// </summary>
    public float[] alphaGlassValues = Array.Empty<float>();
    public float[] redBrakeValues = Array.Empty<float>();
    public float[] blueBrakeValues = Array.Empty<float>();
    public float[] greenBrakeValues = Array.Empty<float>();
    public float[] redRimValues = Array.Empty<float>();
    public float[] blueRimValues = Array.Empty<float>();
    public float[] greenRimValues = Array.Empty<float>();

    /// <summary>The sixteen arrays in field order, for checks that treat them alike.</summary>
    public IEnumerable<(string field, float[] values)> Arrays()
    {
        // Name and array are paired by hand, so a new field must be added here or Validate will
        // miss it.
        yield return (nameof(redValues), redValues);
        yield return (nameof(blueValues), blueValues);
        yield return (nameof(greenValues), greenValues);
        yield return (nameof(redGlowValues), redGlowValues);
        yield return (nameof(blueGlowValues), blueGlowValues);
        yield return (nameof(greenGlowValues), greenGlowValues);
        yield return (nameof(redGlassValues), redGlassValues);
        yield return (nameof(blueGlassValues), blueGlassValues);
        yield return (nameof(greenGlassValues), greenGlassValues);
        yield return (nameof(alphaGlassValues), alphaGlassValues);
        yield return (nameof(redBrakeValues), redBrakeValues);
        yield return (nameof(blueBrakeValues), blueBrakeValues);
        yield return (nameof(greenBrakeValues), greenBrakeValues);
        yield return (nameof(redRimValues), redRimValues);
        yield return (nameof(blueRimValues), blueRimValues);
        yield return (nameof(greenRimValues), greenRimValues);
    }

    public override void Validate(List<string> problems)
    {
        // Only null is reported. Empty arrays pass, as they must, because that is how the fields
        // start before any paint is loaded.
        foreach (var (field, values) in Arrays())
            if (values is null) problems.Add($"field {field}: is missing");
    }
}
