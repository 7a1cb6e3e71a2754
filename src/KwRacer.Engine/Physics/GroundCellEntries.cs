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
    private const int GroupBytes = Lanes * (StepRows * sizeof(ushort) + sizeof(int));

    private const float Steps = ushort.MaxValue;

    /// <summary>An item's bit 29 marks a padding entry; bits 30 and 31 are its <see cref="CellEntryBounds.Leading"/>.</summary>
    private const int Padding = 1 << 29, ItemBits = Padding - 1;

    private readonly byte[] groups;
    private readonly JVector origin, scale;

    /// <summary>Room for <paramref name="count"/> entries (a whole number of groups), all padding, over the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public GroundCellEntries(int count, in JVector min, in JVector max)
    {
        groups = new byte[count / Lanes * GroupBytes];
        origin = min;
        JVector size = max - min;
        scale = new JVector(Scale(size.X), Scale(size.Y), Scale(size.Z));
        Span<int> items = MemoryMarshal.Cast<byte, int>(groups.AsSpan());
        for (int first = 0; first < count; first += Lanes)
            items.Slice(ItemsAt(first) / sizeof(int), Lanes).Fill(Padding);
    }

    private static float Scale(float size) => size > 0f ? Steps / size : 0f;

    private static ushort Down(float value, float origin, float scale) => (ushort)Math.Clamp(MathF.Floor((value - origin) * scale), 0f, Steps);

    private static ushort Up(float value, float origin, float scale) => (ushort)Math.Clamp(MathF.Ceiling((value - origin) * scale), 0f, Steps);

    /// <summary>A cell's run of <paramref name="count"/> entries rounded up to whole groups.</summary>
    public static int Padded(int count) => (count + Lanes - 1) / Lanes * Lanes;

    public void Set(int entry, in JVector min, in JVector max, int item, CellEntryBounds.Leading leading)
    {
        int group = entry - entry % Lanes, lane = entry % Lanes;
        Span<ushort> steps = MemoryMarshal.Cast<byte, ushort>(groups.AsSpan(group / Lanes * GroupBytes, StepRows * Lanes * sizeof(ushort)));
        steps[MaxX * Lanes + lane] = Up(max.X, origin.X, scale.X); steps[MinX * Lanes + lane] = Down(min.X, origin.X, scale.X);
        steps[MaxZ * Lanes + lane] = Up(max.Z, origin.Z, scale.Z); steps[MinZ * Lanes + lane] = Down(min.Z, origin.Z, scale.Z);
        steps[MaxY * Lanes + lane] = Up(max.Y, origin.Y, scale.Y); steps[MinY * Lanes + lane] = Down(min.Y, origin.Y, scale.Y);
        MemoryMarshal.Cast<byte, int>(groups.AsSpan())[ItemsAt(group) / sizeof(int) + lane] = item | (int)leading << 30;
    }

    /// <summary>The item stored with the entry in lane <paramref name="lane"/> of the group from <paramref name="first"/>.</summary>
    public int Item(int first, int lane) => Unsafe.ReadUnaligned<int>(ref groups[ItemsAt(first) + lane * sizeof(int)]) & ItemBits;

    private static int ItemsAt(int first) => first / Lanes * GroupBytes + StepRows * Lanes * sizeof(ushort);

    /// <summary>
    /// One bit for each of the <see cref="Lanes"/> entries from <paramref name="first"/> (a multiple of
    /// <see cref="Lanes"/>): set when its rounded bounds meet the rounded box.
    /// </summary>
    public uint Meeting(int first, in Box box)
    {
        ref byte group = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(groups), first / Lanes * GroupBytes);
        Vector128<ushort> meets =
            Vector128.GreaterThanOrEqual(Row(ref group, MaxX), box.LowX) & Vector128.LessThanOrEqual(Row(ref group, MinX), box.HighX)
            & Vector128.GreaterThanOrEqual(Row(ref group, MaxZ), box.LowZ) & Vector128.LessThanOrEqual(Row(ref group, MinZ), box.HighZ)
            & Vector128.GreaterThanOrEqual(Row(ref group, MaxY), box.LowY) & Vector128.LessThanOrEqual(Row(ref group, MinY), box.HighY);
        uint meeting = meets.ExtractMostSignificantBits();
        return meeting == 0 ? 0 : meeting & ~Flagged(ref group, Padding);
    }

    /// <summary>
    /// As <see cref="Meeting"/>, only the entries that lead in the ways asked: a box over several cells meets a
    /// triangle in each it covers, and counts it in the first of them its own bounds cover, once.
    /// </summary>
    public uint MeetingLeading(int first, in Box box, CellEntryBounds.Leading needed)
    {
        uint meeting = Meeting(first, box);
        if (needed == CellEntryBounds.Leading.Neither || meeting == 0) return meeting;
        ref byte group = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(groups), first / Lanes * GroupBytes);
        return meeting & Flagged(ref group, (int)needed << 30);
    }

    private static Vector128<ushort> Row(ref byte group, int row) =>
        Vector128.LoadUnsafe(ref Unsafe.As<byte, ushort>(ref group), (nuint)(row * Lanes));

    /// <summary>One bit for each lane whose item has all of <paramref name="bits"/>.</summary>
    private static uint Flagged(ref byte group, int bits)
    {
        Vector256<int> items = Vector256.LoadUnsafe(ref Unsafe.As<byte, int>(ref Unsafe.Add(ref group, StepRows * Lanes * sizeof(ushort))));
        Vector256<int> want = Vector256.Create(bits);
        return Vector256.Equals(items & want, want).ExtractMostSignificantBits();
    }

    /// <summary>A query box in the entries' steps, rounded outwards, spread across the lanes.</summary>
    public readonly struct Box
    {
        public readonly Vector128<ushort> LowX, LowY, LowZ, HighX, HighY, HighZ;

        public Box(in JVector low, in JVector high, GroundCellEntries entries)
        {
            JVector o = entries.origin, s = entries.scale;
            LowX = Vector128.Create(Down(low.X, o.X, s.X)); LowY = Vector128.Create(Down(low.Y, o.Y, s.Y)); LowZ = Vector128.Create(Down(low.Z, o.Z, s.Z));
            HighX = Vector128.Create(Up(high.X, o.X, s.X)); HighY = Vector128.Create(Up(high.Y, o.Y, s.Y)); HighZ = Vector128.Create(Up(high.Z, o.Z, s.Z));
        }
    }
}
