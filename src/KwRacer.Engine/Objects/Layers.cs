namespace KwRacer.Engine.Objects;

/// <summary>The 32 named layers of scene objects; layer 0 is "Default". Masks hold one bit per layer.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int AllMask = ~0;

    private static readonly string[] names = CreateDefaultNames();

    private static string[] CreateDefaultNames()
    {
        var result = new string[Count];
        Array.Fill(result, "");
        result[0] = "Default";
        result[1] = "TransparentFX";
        result[2] = "Ignore Raycast";
        result[4] = "Water";
        result[5] = "UI";
        return result;
    }

    /// <summary>Gives a layer its name; layers 0 to 5 keep their built-in names.</summary>
    public static void Define(int layer, string layerName)
    {
        if (layer < 6 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "User layers are 6 to 31.");
        names[layer] = layerName;
    }

    /// <summary>The layer's name, or empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The layer of that name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string layerName) => Array.IndexOf(names, layerName);

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
