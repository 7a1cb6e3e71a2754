namespace KwRacer.Game.Content.Circuits;

/// <summary>The circuit of every race, in the order of the race catalogue.</summary>
public static class CircuitDesigns
{
    public static readonly IReadOnlyList<CircuitDesign> All = new[]
    {
        DesertCircuit.Design,
        ForestCircuit.Design,
        CoastCircuit.Design,
        CityCircuit.Design,
        SnowfieldCircuit.Design,
        MountainPassCircuit.Design,
    };

    /// <summary>The circuit raced under a catalogue name, or null when no circuit carries it.</summary>
    public static CircuitDesign? Named(string raceName) => All.FirstOrDefault(design => design.RaceName == raceName);
}
