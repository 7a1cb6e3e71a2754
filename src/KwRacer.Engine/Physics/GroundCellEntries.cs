using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace KwRacer.Engine.Physics;

/// <summary>
/// The entries of the ground grid's cells, as <see cref="CellEntryBounds"/> keeps them but in fewer bytes: the
/// ground has hundreds of thousands of entries, and each entry's bounds are held as 16-bit steps of the grid's
/// own box, rounded outwards (minima down, maxima up), and a query box is rounded outwards the same way. Rounding
/// both sides by one rising map keeps every pair of bounds that meets meeting, so a query's hits here are those
/// of the exact bounds and a few more near misses; the ground tests each hit against its triangle's own bounds
/// and layer, which settles exactly the entries the exact bounds would have. Eight entries are tested at a time,
/// stored together row by row; each cell's run is padded to whole groups with entries that meet nothing.
/// </summary>
internal sealed class GroundCellEntries
{
    /// <summary>Entries tested at once.</summary>
    public const int Lanes = 8;

    /// <summary>The rows of a group's bound steps, maxima at the even places; the items follow as 32-bit integers.</summary>
    private const int MaxX = 0, MinX = 1, MaxZ = 2, MinZ = 3, MaxY = 4, MinY = 5, StepRows = 6;

    /// <summary>A group's bytes: its bound steps (two bytes each), then its items (four bytes each).</summary>
    private const int GroupBytes = Lanes * (StepRows * sizeof(short) + sizeof(int));

    /// <summary>
    /// Bounds and boxes take the steps from <see cref="Lowest"/> to <see cref="Highest"/>, one inside each end of
    /// the 16 bits: a query tests its box's steps widened by one with strict comparisons, and a padding entry, its
    /// minima at the top and its maxima at the bottom, meets no box.
    /// </summary>
    private const short Lowest = short.MinValue + 1, Highest = short.MaxValue - 1;

    /// <summary>An item's top two bits are its <see cref="CellEntryBounds.Leading"/>.</summary>
    private const int ItemBits = 0x3FFF_FFFF;

    private readonly byte[] groups;
    private readonly JVector origin, scale;
    private readonly Vector128<float> origin4, scale4;

    /// <summary>Room for <paramref name="count"/> entries (a whole number of groups), all padding, over the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public GroundCellEntries(int count, in JVector min, in JVector max)
    {
        groups = new byte[count / Lanes * GroupBytes];
        origin = min;
        JVector size = max - min;
        scale = new JVector(Scale(size.X), Scale(size.Y), Scale(size.Z));
        origin4 = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        scale4 = Vector128.Create(scale.X, scale.Y, scale.Z, 0f);
        Span<short> steps = MemoryMarshal.Cast<byte, short>(groups.AsSpan());
        for (int first = 0; first < count; first += Lanes)
            for (int row = MaxX; row <= MinY; row++)
                steps.Slice((first / Lanes * GroupBytes + row * Lanes * sizeof(short)) / sizeof(short), Lanes).Fill(row % 2 == 0 ? short.MinValue : short.MaxValue);
    }

    private static float Scale(float size) => size > 0f ? (Highest - Lowest) / size : 0f;

    private static short Down(float value, float origin, float scale) => (short)Math.Clamp(Lowest + MathF.Floor((value - origin) * scale), Lowest, Highest);

    private static short Up(float value, float origin, float scale) => (short)Math.Clamp(Lowest + MathF.Ceiling((value - origin) * scale), Lowest, Highest);

    /// <summary>A cell's run of <paramref name="count"/> entries rounded up to whole groups.</summary>
    public static int Padded(int count) => (count + Lanes - 1) / Lanes * Lanes;

    public void Set(int entry, in JVector min, in JVector max, int item, CellEntryBounds.Leading leading)
    {
        int group = entry - entry % Lanes, lane = entry % Lanes;
        Span<short> steps = MemoryMarshal.Cast<byte, short>(groups.AsSpan(group / Lanes * GroupBytes, StepRows * Lanes * sizeof(short)));
        steps[MaxX * Lanes + lane] = Up(max.X, origin.X, scale.X); steps[MinX * Lanes + lane] = Down(min.X, origin.X, scale.X);
        steps[MaxZ * Lanes + lane] = Up(max.Z, origin.Z, scale.Z); steps[MinZ * Lanes + lane] = Down(min.Z, origin.Z, scale.Z);
        steps[MaxY * Lanes + lane] = Up(max.Y, origin.Y, scale.Y); steps[MinY * Lanes + lane] = Down(min.Y, origin.Y, scale.Y);
        MemoryMarshal.Cast<byte, int>(groups.AsSpan())[ItemsAt(group) / sizeof(int) + lane] = item | (int)leading << 30;
    }

    /// <summary>The item stored with the entry in lane <paramref name="lane"/> of the group from <paramref name="first"/>.</summary>
    public int Item(int first, int lane) => Unsafe.ReadUnaligned<int>(ref groups[ItemsAt(first) + lane * sizeof(int)]) & ItemBits;

    private static int ItemsAt(int first) => first / Lanes * GroupBytes + StepRows * Lanes * sizeof(short);

    /// <summary>
    /// One bit for each of the <see cref="Lanes"/> entries from <paramref name="first"/> (a multiple of
    /// <see cref="Lanes"/>): set when its rounded bounds meet the rounded box.
    /// </summary>
    public uint Meeting(int first, in Box box)
    {
        ref byte group = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(groups), first / Lanes * GroupBytes);
        Vector128<short> meets =
            Vector128.GreaterThan(Row(ref group, MaxX), box.BelowX) & Vector128.GreaterThan(box.AboveX, Row(ref group, MinX))
            & Vector128.GreaterThan(Row(ref group, MaxZ), box.BelowZ) & Vector128.GreaterThan(box.AboveZ, Row(ref group, MinZ))
            & Vector128.GreaterThan(Row(ref group, MaxY), box.BelowY) & Vector128.GreaterThan(box.AboveY, Row(ref group, MinY));
        return meets.ExtractMostSignificantBits();
    }

    /// <summary>
    /// As <see cref="Meeting"/>, only the entries that lead in the ways asked: a box over several cells meets a
    /// triangle in each it covers, and counts it in the first of them its own bounds cover, once.
    /// </summary>
    public uint MeetingLeading(int first, in Box box, CellEntryBounds.Leading needed)
    {
        uint meeting = Meeting(first, box);
        if (needed == CellEntryBounds.Leading.Neither || meeting == 0) return meeting;
        ref byte group = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(groups), ItemsAt(first));
        Vector256<int> want = Vector256.Create((int)needed << 30);
        Vector256<int> items = Vector256.LoadUnsafe(ref Unsafe.As<byte, int>(ref group));
        return meeting & Vector256.Equals(items & want, want).ExtractMostSignificantBits();
    }

    private static Vector128<short> Row(ref byte group, int row) =>
        Vector128.LoadUnsafe(ref Unsafe.As<byte, short>(ref group), (nuint)(row * Lanes));

    /// <summary>A query box in the entries' steps, rounded outwards and widened by one step, spread across the lanes.</summary>
    public readonly struct Box
    {
        public readonly Vector128<short> BelowX, BelowY, BelowZ, AboveX, AboveY, AboveZ;

        public Box(in JVector low, in JVector high, GroundCellEntries entries)
        {
            // The six roundings at once, as Down and Up make them one at a time.
            Vector128<float> below = Vector128.Floor((Vector128.Create(low.X, low.Y, low.Z, 0f) - entries.origin4) * entries.scale4);
            Vector128<float> above = Vector128.Ceiling((Vector128.Create(high.X, high.Y, high.Z, 0f) - entries.origin4) * entries.scale4);
            Vector128<int> lows = Steps(below), highs = Steps(above);
            BelowX = Below((short)lows.GetElement(0)); BelowY = Below((short)lows.GetElement(1)); BelowZ = Below((short)lows.GetElement(2));
            AboveX = Above((short)highs.GetElement(0)); AboveY = Above((short)highs.GetElement(1)); AboveZ = Above((short)highs.GetElement(2));
        }

        private static Vector128<int> Steps(Vector128<float> rounded) =>
            Vector128.ConvertToInt32(Vector128.Min(Vector128.Max(Vector128.Create((float)Lowest) + rounded, Vector128.Create((float)Lowest)), Vector128.Create((float)Highest)));

        private static Vector128<short> Below(short step) => Vector128.Create((short)(step - 1));

        private static Vector128<short> Above(short step) => Vector128.Create((short)(step + 1));
    }
}
