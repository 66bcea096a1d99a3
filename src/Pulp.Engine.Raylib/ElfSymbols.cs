using System.Buffers.Binary;
using System.Text;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Looks names up in the full symbol table of a 64-bit little-endian ELF file, the one that also
/// lists what the library does not export. Values are offsets from where the library is loaded.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The value of each name, 0 where the name is missing (or the file is no such ELF, or stripped).</summary>
    public static ulong[] Read(string path, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }

        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        var data = elf.AsSpan();
        var sections = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        for (var s = 0; s < count; s++)
        {
            var header = sections + ((ulong)s * SectionHeaderSize);
            if (!Fits(header, SectionHeaderSize, elf.Length) || BinaryPrimitives.ReadUInt32LittleEndian(data[((int)header + 4)..]) != SymbolTable)
            {
                continue;
            }

            var offset = BinaryPrimitives.ReadUInt64LittleEndian(data[((int)header + 0x18)..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(data[((int)header + 0x20)..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(data[((int)header + 0x28)..]);
            var stringsHeader = sections + ((ulong)link * SectionHeaderSize);
            if (!Fits(offset, size, elf.Length) || !Fits(stringsHeader, SectionHeaderSize, elf.Length))
            {
                continue;
            }

            var strings = BinaryPrimitives.ReadUInt64LittleEndian(data[((int)stringsHeader + 0x18)..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(data[((int)stringsHeader + 0x20)..]);
            if (!Fits(strings, stringsSize, elf.Length))
            {
                continue;
            }

            var table = data.Slice((int)strings, (int)stringsSize);
            var symbols = data.Slice((int)offset, (int)size);
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var name = BinaryPrimitives.ReadUInt32LittleEndian(symbols[at..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(at + 8)..]);
                if (value == 0 || name >= (uint)table.Length)
                {
                    continue;
                }

                var rest = table[(int)name..];
                var end = rest.IndexOf((byte)0);
                var symbol = end < 0 ? rest : rest[..end];
                for (var i = 0; i < names.Length; i++)
                {
                    if (found[i] == 0 && symbol.SequenceEqual(wanted[i]))
                    {
                        found[i] = value;
                    }
                }
            }
        }

        return found;
    }

    // Offsets and sizes come from the file: compared unsigned so a huge or wrapped value is rejected, not sliced.
    private static bool Fits(ulong start, ulong length, int fileLength) =>
        start <= (ulong)fileLength && length <= (ulong)fileLength - start;
}
