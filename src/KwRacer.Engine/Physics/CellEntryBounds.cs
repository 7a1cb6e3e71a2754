using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace KwRacer.Engine;

/// <summary>
/// The bounds and layer bit of every entry of the ground grid's cells, a vector's worth of entries at a time
/// stored together coordinate by coordinate, so a query tests a run of entries a vector at a time instead of
/// branching on each, and reads each vector's bounds from one stretch of memory. Each cell's run is padded to
/// whole vectors with entries that meet no box.
/// </summary>
internal sealed class CellEntryBounds
{
    /// <summary>Entries tested at once: eight where the processor has 256-bit vectors, else four.</summary>
    public static int Lanes => Vector256.IsHardwareAccelerated ? Vector256<float>.Count : Vector128<float>.Count;

    /// <summary>The coordinates of a vector's entries, in this order, maxima at the even places: each vector's six follow one another.</summary>
    private const int MaxX = 0, MinX = 1, MaxZ = 2, MinZ = 3, MaxY = 4, MinY = 5, Coordinates = 6;

    private readonly float[] bounds;
    private readonly int[] layerBits;

    /// <summary>Room for <paramref name="count"/> entries (a whole number of vectors), all meeting nothing.</summary>
    public CellEntryBounds(int count)
    {
        bounds = new float[count * Coordinates];
        // Maxima of −∞ and minima of +∞ meet no box.
        for (int first = 0; first < count; first += Lanes)
            for (int coordinate = 0; coordinate < Coordinates; coordinate++)
                Array.Fill(bounds, coordinate % 2 == 0 ? float.NegativeInfinity : float.PositiveInfinity, first * Coordinates + coordinate * Lanes, Lanes);
        layerBits = new int[count];
    }

    /// <summary>A cell's run of <paramref name="count"/> entries rounded up to whole vectors.</summary>
    public static int Padded(int count) => (count + Lanes - 1) / Lanes * Lanes;

    public void Set(int entry, in JVector min, in JVector max, int layerBit)
    {
        int lane = entry % Lanes, vector = (entry - lane) * Coordinates + lane;
        bounds[vector + MaxX * Lanes] = max.X; bounds[vector + MinX * Lanes] = min.X;
        bounds[vector + MaxZ * Lanes] = max.Z; bounds[vector + MinZ * Lanes] = min.Z;
        bounds[vector + MaxY * Lanes] = max.Y; bounds[vector + MinY * Lanes] = min.Y;
        layerBits[entry] = layerBit;
    }

    /// <summary>
    /// One bit for each of the <see cref="Lanes"/> entries from <paramref name="first"/> (a multiple of
    /// <see cref="Lanes"/>): set when its bounds meet the box and its layer bit is in the box's mask.
    /// </summary>
    public uint Meeting(int first, in Box box)
    {
        var at = (nuint)first;
        ref float vector = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bounds), first * Coordinates);
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> meets =
                Vector256.GreaterThanOrEqual(Load256(ref vector, MaxX), box.LowX) & Vector256.LessThanOrEqual(Load256(ref vector, MinX), box.HighX)
                & Vector256.GreaterThanOrEqual(Load256(ref vector, MaxZ), box.LowZ) & Vector256.LessThanOrEqual(Load256(ref vector, MinZ), box.HighZ)
                & Vector256.GreaterThanOrEqual(Load256(ref vector, MaxY), box.LowY) & Vector256.LessThanOrEqual(Load256(ref vector, MinY), box.HighY);
            Vector256<int> layers = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(layerBits), at) & box.LayerMask;
            return (meets.AsInt32() & ~Vector256.Equals(layers, Vector256<int>.Zero)).ExtractMostSignificantBits();
        }
        Vector128<float> narrow =
            Vector128.GreaterThanOrEqual(Load128(ref vector, MaxX), box.LowX.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinX), box.HighX.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(ref vector, MaxZ), box.LowZ.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinZ), box.HighZ.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(ref vector, MaxY), box.LowY.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinY), box.HighY.GetLower());
        Vector128<int> narrowLayers = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(layerBits), at) & box.LayerMask.GetLower();
        return (narrow.AsInt32() & ~Vector128.Equals(narrowLayers, Vector128<int>.Zero)).ExtractMostSignificantBits();
    }

    private static Vector256<float> Load256(ref float vector, int coordinate) => Vector256.LoadUnsafe(ref vector, (nuint)(coordinate * Lanes));

    private static Vector128<float> Load128(ref float vector, int coordinate) => Vector128.LoadUnsafe(ref vector, (nuint)(coordinate * Lanes));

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
