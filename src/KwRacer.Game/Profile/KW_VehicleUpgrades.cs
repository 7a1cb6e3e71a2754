namespace KwRacer.Game.Profile;

/// <summary>
/// One car's upgrade tables: entry k belongs to upgrade level k, and a car at level L gets the sum of
/// entries 0 to L added to the matching drive-model value.
/// </summary>
[Serializable]
public sealed class KW_VehicleUpgrades
{
    public const int Levels = 10;

    public float[] tireTraction = new float[Levels];
    public float[] steerSensitivity = new float[Levels];
    public float[] topSpeed = new float[Levels];
    public float[] acceleration = new float[Levels];
    public float[] brakePower = new float[Levels];

    /// <summary>The bonus at a level: entries 0 to level inclusive, summed.</summary>
    public static float Total(float[] table, int level)
    {
        float sum = 0f;
        int last = Math.Min(level, table.Length - 1);
        for (int k = 0; k <= last; k++) sum += table[k];
        return sum;
    }

    internal void Validate(List<string> problems, string field)
    {
        Require(problems, $"{field}.tireTraction", tireTraction);
        Require(problems, $"{field}.steerSensitivity", steerSensitivity);
        Require(problems, $"{field}.topSpeed", topSpeed);
        Require(problems, $"{field}.acceleration", acceleration);
        Require(problems, $"{field}.brakePower", brakePower);
    }

    private static void Require(List<string> problems, string field, float[]? table)
    {
        int length = table?.Length ?? 0;
        if (length < Levels) problems.Add($"field {field}: has {length} entries, needs at least {Levels}");
    }
}
