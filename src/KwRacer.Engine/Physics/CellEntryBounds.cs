using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace KwRacer.Engine;

/// <summary>
/// The bounds and layer bit of every entry of the ground grid's cells, one array per coordinate, so a query
/// tests a run of entries a vector at a time instead of branching on each. Each cell's run is padded to whole
/// vectors with entries that meet no box.
/// </summary>
internal sealed class CellEntryBounds
{
    /// <summary>Entries tested at once: eight where the processor has 256-bit vectors, else four.</summary>
    public static int Lanes => Vector256.IsHardwareAccelerated ? Vector256<float>.Count : Vector128<float>.Count;

    private readonly float[] minX, minY, minZ, maxX, maxY, maxZ;
    private readonly int[] layerBits;

    /// <summary>Room for <paramref name="count"/> entries (a whole number of vectors), all meeting nothing.</summary>
    public CellEntryBounds(int count)
    {
        minX = Filled(count, float.PositiveInfinity);
        minY = Filled(count, float.PositiveInfinity);
        minZ = Filled(count, float.PositiveInfinity);
        maxX = Filled(count, float.NegativeInfinity);
        maxY = Filled(count, float.NegativeInfinity);
        maxZ = Filled(count, float.NegativeInfinity);
        layerBits = new int[count];
    }

    /// <summary>A cell's run of <paramref name="count"/> entries rounded up to whole vectors.</summary>
    public static int Padded(int count) => (count + Lanes - 1) / Lanes * Lanes;

    public void Set(int entry, in JVector min, in JVector max, int layerBit)
    {
        minX[entry] = min.X; minY[entry] = min.Y; minZ[entry] = min.Z;
        maxX[entry] = max.X; maxY[entry] = max.Y; maxZ[entry] = max.Z;
        layerBits[entry] = layerBit;
    }

    /// <summary>
    /// One bit for each of the <see cref="Lanes"/> entries from <paramref name="first"/> (a multiple of
    /// <see cref="Lanes"/>): set when its bounds meet the box and its layer bit is in the box's mask.
    /// </summary>
    public uint Meeting(int first, in Box box)
    {
        var at = (nuint)first;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> meets =
                Vector256.GreaterThanOrEqual(Load256(maxX, at), box.LowX) & Vector256.LessThanOrEqual(Load256(minX, at), box.HighX)
                & Vector256.GreaterThanOrEqual(Load256(maxZ, at), box.LowZ) & Vector256.LessThanOrEqual(Load256(minZ, at), box.HighZ)
                & Vector256.GreaterThanOrEqual(Load256(maxY, at), box.LowY) & Vector256.LessThanOrEqual(Load256(minY, at), box.HighY);
            Vector256<int> layers = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(layerBits), at) & box.LayerMask;
            return (meets.AsInt32() & ~Vector256.Equals(layers, Vector256<int>.Zero)).ExtractMostSignificantBits();
        }
        Vector128<float> narrow =
            Vector128.GreaterThanOrEqual(Load128(maxX, at), box.LowX.GetLower()) & Vector128.LessThanOrEqual(Load128(minX, at), box.HighX.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(maxZ, at), box.LowZ.GetLower()) & Vector128.LessThanOrEqual(Load128(minZ, at), box.HighZ.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(maxY, at), box.LowY.GetLower()) & Vector128.LessThanOrEqual(Load128(minY, at), box.HighY.GetLower());
        Vector128<int> narrowLayers = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(layerBits), at) & box.LayerMask.GetLower();
        return (narrow.AsInt32() & ~Vector128.Equals(narrowLayers, Vector128<int>.Zero)).ExtractMostSignificantBits();
    }

    private static Vector256<float> Load256(float[] values, nuint at) => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), at);

    private static Vector128<float> Load128(float[] values, nuint at) => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), at);

    private static float[] Filled(int count, float value)
    {
        var values = new float[count];
        Array.Fill(values, value);
        return values;
    }

    /// <summary>A query box and layer mask spread across the lanes, made once for the runs of entries it is tested against.</summary>
    public readonly struct Box
    {
        public readonly Vector256<float> LowX, LowY, LowZ, HighX, HighY, HighZ;
        public readonly Vector256<int> LayerMask;

        public Box(in JVector low, in JVector high, int layerMask)
        {
            LowX = Vector256.Create(low.X); LowY = Vector256.Create(low.Y); LowZ = Vector256.Create(low.Z);
            HighX = Vector256.Create(high.X); HighY = Vector256.Create(high.Y); HighZ = Vector256.Create(high.Z);
            LayerMask = Vector256.Create(layerMask);
        }
    }
}
