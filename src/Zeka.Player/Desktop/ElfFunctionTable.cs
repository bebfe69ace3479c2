/*
 * Walks the section headers of the file and pairs each symbol table with the string table that its
 * link field points to, then collects the values of the function symbols whose names were asked
 * for. TrySlice cuts a section's bytes out of the file and NameAt reads a name from the string
 * bytes. A wrong file header gives an empty result, while a section whose contents lie outside the
 * file is skipped and the scan goes on.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zeka.Player.Desktop;

/// <summary>
/// Reads the offsets of named functions from the full symbol table of a 64-bit little-endian ELF
/// file, which also lists the functions a shared library does not export.
/// </summary>
internal static class ElfFunctionTable
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    /// <summary>The offsets of the named functions that appear exactly once; the others are missing from the result.</summary>
    public static Dictionary<string, ulong> Read(byte[] file, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        ReadOnlySpan<byte> elf = file;
        // The length test comes first because the header reads below use fixed offsets up to byte
        // 0x3D. Byte 4 must say 64-bit (2) and byte 5 little-endian (1).
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt + ((ulong)sectionSize * (ulong)sectionCount) > (ulong)elf.Length)
        {
            return found;
        }

        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = elf.Slice((int)sectionsAt + (s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            // Symbol entries hold only an offset for their name; the link field is the index of
            // the section with the text, so both sections must be readable.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount
                || !TrySlice(elf, section, out ReadOnlySpan<byte> symbols)
                || !TrySlice(elf, elf.Slice((int)sectionsAt + (link * sectionSize), sectionSize), out ReadOnlySpan<byte> strings))
            {
                continue;
            }

            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(at, 24);
                // The low four bits hold the symbol's type and the high four its binding, so local
                // functions match as well as global ones.
                if ((symbol[4] & 0xF) != FunctionSymbol)
                {
                    continue;
                }

                string? name = NameAt(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is null || !names.Contains(name))
                {
                    continue;
                }

                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // A repeat with the same value is harmless and stays. Values 0x1000 and then
                // 0x2000 make the name ambiguous; it is removed only after the whole scan, since a
                // later entry would otherwise put it back.
                if (found.TryGetValue(name, out ulong earlier) && earlier != value)
                {
                    twice.Add(name);
                }

                found[name] = value;
            }
        }

        foreach (string name in twice)
        {
            found.Remove(name);
        }

        return found;
    }

    private static bool TrySlice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> section, out ReadOnlySpan<byte> contents)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        // Compares the size with what is left after the offset, as a sum could wrap around. In a
        // file of 100 bytes, offset 90 with size 20 fails because only 10 bytes remain.
        bool fits = offset <= (ulong)elf.Length && size <= (ulong)elf.Length - offset;
        contents = fits ? elf.Slice((int)offset, (int)size) : default;
        return fits;
    }

    private static string? NameAt(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length)
        {
            return null;
        }

        ReadOnlySpan<byte> rest = strings[(int)offset..];
        // A name ends at a zero byte; one that runs to the end of the strings without it counts as
        // no name.
        int end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
