/*
 * Finds functions a library does not export by walking the file's section headers to its symbol
 * table, then through that table's link to the names. MouseButtonTaps adds the returned values to
 * the library's load address and calls the results, so a wrong value there is a jump to a wrong
 * address. Find does the walk; Slice checks the offsets and sizes read from the file.
 */
using System.Buffers.Binary;

namespace KwRacer.Desktop.Input;

/// <summary>
/// Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF shared library:
/// for a library loaded at address zero of its image, a function's value is its offset from the load base.
/// Symbols the table does not hold, or a file that is no such library, give none.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2, SectionHeaderSize = 64, SymbolSize = 24;

    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        (string text, byte[] bytes)[] wanted = names.Select(n => (n, System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
        byte[] elf = File.ReadAllBytes(path);
        // The 64-byte minimum is the size of the ELF header, which keeps the fixed reads at 0x28
        // and 0x3C inside the file.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = Slice(elf, sectionTable + (ulong)(s * SectionHeaderSize), SectionHeaderSize);
            if (section.IsEmpty) return found;
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            ReadOnlySpan<byte> symbols = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
            // A symbol holds only an offset to its name; this link field is the index of the
            // section holding the text.
            uint stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            ReadOnlySpan<byte> stringsHeader = Slice(elf, sectionTable + (ulong)(stringsIndex * SectionHeaderSize), SectionHeaderSize);
            if (stringsHeader.IsEmpty) return found;
            ReadOnlySpan<byte> strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> name = strings[(int)nameAt..];
                int end = name.IndexOf((byte)0);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Value 0 is what an undefined symbol carries, such as one imported from another
                // library, so it gives no address to call.
                if (end < 0 || value == 0) continue;
                foreach ((string text, byte[] bytes) in wanted)
                    if (name[..end].SequenceEqual(bytes)) found[text] = value;
            }
        }
        return found;
    }

    /// <summary>
    /// Comparing with the bytes left avoids a sum that could wrap: in a 100-byte file, offset 90
    /// with length 20 exceeds the 10 left and gives an empty span.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(byte[] file, ulong offset, ulong length) =>
        offset <= (ulong)file.Length && length <= (ulong)file.Length - offset ? file.AsSpan((int)offset, (int)length) : ReadOnlySpan<byte>.Empty;
}
