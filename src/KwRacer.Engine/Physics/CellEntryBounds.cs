using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace KwRacer.Engine.Physics;

/// <summary>
/// The bounds, layer bit and item of every entry of the ground grid's cells, a vector's worth of entries at a
/// time stored together row by row, so a query tests a run of entries a vector at a time instead of branching
/// on each, and reads each vector's bounds, layers and items from one stretch of memory: a ray reads a cell
/// it has not touched since the last step, and every separate array would be one more wait on memory. Each
/// cell's run is padded to whole vectors with entries that meet no box.
/// </summary>
internal sealed class CellEntryBounds
{
    /// <summary>Entries tested at once: eight where the processor has 256-bit vectors, else four.</summary>
    public static int Lanes => Vector256.IsHardwareAccelerated ? Vector256<float>.Count : Vector128<float>.Count;

    /// <summary>
    /// The rows of a vector's entries, in this order: the bound coordinates, maxima at the even places, then the
    /// layer bits and the items, both integers kept in the rows' bits. An item's top two bits tell whether its
    /// cell is the first column and the first row its triangle's bounds cover (<see cref="Leading"/>).
    /// </summary>
    private const int MaxX = 0, MinX = 1, MaxZ = 2, MinZ = 3, MaxY = 4, MinY = 5, LayerBits = 6, Items = 7, Rows = 8;

    private const int ItemBits = 0x3FFF_FFFF;

    private readonly float[] rows;

    /// <summary>Room for <paramref name="count"/> entries (a whole number of vectors), all meeting nothing.</summary>
    public CellEntryBounds(int count)
    {
        rows = new float[count * Rows];
        // Maxima of −∞ and minima of +∞ meet no box.
        for (int first = 0; first < count; first += Lanes)
            for (int coordinate = MaxX; coordinate <= MinY; coordinate++)
                Array.Fill(rows, coordinate % 2 == 0 ? float.NegativeInfinity : float.PositiveInfinity, first * Rows + coordinate * Lanes, Lanes);
    }

    /// <summary>A cell's run of <paramref name="count"/> entries rounded up to whole vectors.</summary>
    public static int Padded(int count) => (count + Lanes - 1) / Lanes * Lanes;

    public void Set(int entry, in JVector min, in JVector max, int layerBit, int item, Leading leading)
    {
        int at = At(entry);
        rows[at + MaxX * Lanes] = max.X; rows[at + MinX * Lanes] = min.X;
        rows[at + MaxZ * Lanes] = max.Z; rows[at + MinZ * Lanes] = min.Z;
        rows[at + MaxY * Lanes] = max.Y; rows[at + MinY * Lanes] = min.Y;
        rows[at + LayerBits * Lanes] = BitConverter.Int32BitsToSingle(layerBit);
        rows[at + Items * Lanes] = BitConverter.Int32BitsToSingle(item | (int)leading << 30);
    }

    /// <summary>The item stored with the entry in lane <paramref name="lane"/> of the vector from <paramref name="first"/>.</summary>
    public int Item(int first, int lane) => BitConverter.SingleToInt32Bits(rows[first * Rows + Items * Lanes + lane]) & ItemBits;

    /// <summary>Where an entry's lane of its vector's first row is.</summary>
    private static int At(int entry)
    {
        int lane = entry % Lanes;
        return (entry - lane) * Rows + lane;
    }

    /// <summary>
    /// One bit for each of the <see cref="Lanes"/> entries from <paramref name="first"/> (a multiple of
    /// <see cref="Lanes"/>): set when its bounds meet the box and its layer bit is in the box's mask.
    /// </summary>
    public uint Meeting(int first, in Box box)
    {
        ref float vector = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rows), first * Rows);
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> meets =
                Vector256.GreaterThanOrEqual(Load256(ref vector, MaxX), box.LowX) & Vector256.LessThanOrEqual(Load256(ref vector, MinX), box.HighX)
                & Vector256.GreaterThanOrEqual(Load256(ref vector, MaxZ), box.LowZ) & Vector256.LessThanOrEqual(Load256(ref vector, MinZ), box.HighZ)
                & Vector256.GreaterThanOrEqual(Load256(ref vector, MaxY), box.LowY) & Vector256.LessThanOrEqual(Load256(ref vector, MinY), box.HighY);
            Vector256<int> layers = Load256(ref vector, LayerBits).AsInt32() & box.LayerMask;
            return (meets.AsInt32() & ~Vector256.Equals(layers, Vector256<int>.Zero)).ExtractMostSignificantBits();
        }
        Vector128<float> narrow =
            Vector128.GreaterThanOrEqual(Load128(ref vector, MaxX), box.LowX.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinX), box.HighX.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(ref vector, MaxZ), box.LowZ.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinZ), box.HighZ.GetLower())
            & Vector128.GreaterThanOrEqual(Load128(ref vector, MaxY), box.LowY.GetLower()) & Vector128.LessThanOrEqual(Load128(ref vector, MinY), box.HighY.GetLower());
        Vector128<int> narrowLayers = Load128(ref vector, LayerBits).AsInt32() & box.LayerMask.GetLower();
        return (narrow.AsInt32() & ~Vector128.Equals(narrowLayers, Vector128<int>.Zero)).ExtractMostSignificantBits();
    }

    /// <summary>
    /// As <see cref="Meeting"/>, only the entries that lead in the ways asked: a box over several cells meets a
    /// triangle in each it covers, and counts it in the first of them its own bounds cover, once.
    /// </summary>
    public uint MeetingLeading(int first, in Box box, Leading needed)
    {
        uint meeting = Meeting(first, box);
        if (needed == Leading.Neither || meeting == 0) return meeting;
        ref float vector = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rows), first * Rows);
        int bits = (int)needed << 30;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<int> want = Vector256.Create(bits);
            return meeting & Vector256.Equals(Load256(ref vector, Items).AsInt32() & want, want).ExtractMostSignificantBits();
        }
        Vector128<int> narrowWant = Vector128.Create(bits);
        return meeting & Vector128.Equals(Load128(ref vector, Items).AsInt32() & narrowWant, narrowWant).ExtractMostSignificantBits();
    }

    private static Vector256<float> Load256(ref float vector, int coordinate) => Vector256.LoadUnsafe(ref vector, (nuint)(coordinate * Lanes));

    private static Vector128<float> Load128(ref float vector, int coordinate) => Vector128.LoadUnsafe(ref vector, (nuint)(coordinate * Lanes));

    /// <summary>Whether an entry's cell is the first column (lowest x) and the first row (lowest z) its triangle's bounds cover.</summary>
    [Flags]
    public enum Leading
    {
        Neither = 0,
        Column = 1,
        Row = 2,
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
