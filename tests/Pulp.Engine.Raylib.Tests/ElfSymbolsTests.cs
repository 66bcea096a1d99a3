using System.Buffers.Binary;
using System.Text;

namespace Pulp.Engine.Raylib.Tests;

/// <summary>
/// The symbol-table reader behind the quick-click hook. It reads a file at start-up, so a damaged
/// or unexpected file must give "not found", never an exception that stops the window opening.
/// </summary>
public sealed class ElfSymbolsTests : IDisposable
{
    private const ulong SymbolsAt = 0xC0;
    private const ulong StringsAt = 0xD8;
    private static readonly byte[] Strings = Encoding.ASCII.GetBytes("\0InitWindow\0");

    private readonly string _path = Path.Combine(Path.GetTempPath(), $"pulp-elf-{Guid.NewGuid():N}.so");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void FindsTheHookedNamesInTheShippedLibrary()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.SkipUnless(File.Exists(library), "no Linux Raylib library beside the tests");

        var found = ElfSymbols.Read(library, "InitWindow", "glfwSetMouseButtonCallback", "noSuchSymbolHere");

        Assert.NotEqual(0UL, found[0]);
        Assert.NotEqual(0UL, found[1]);
        Assert.Equal(0UL, found[2]);
    }

    [Fact]
    public void FindsANameInAWellFormedTable()
    {
        File.WriteAllBytes(_path, Elf(SymbolsAt, 24, StringsAt, (ulong)Strings.Length));

        Assert.Equal([0x1234UL, 0UL], ElfSymbols.Read(_path, "InitWindow", "Other"));
    }

    // Offsets and sizes that run past the end of the file, or wrap around when added up.
    [Theory]
    [InlineData(0x7FFF_FFFF_FFFF_FFF0UL, 0x20UL, StringsAt, 12UL)]
    [InlineData(SymbolsAt, ulong.MaxValue, StringsAt, 12UL)]
    [InlineData(SymbolsAt, 24UL, StringsAt, ulong.MaxValue)]
    [InlineData(SymbolsAt, 24UL, 0xFFFF_FFFF_FFFF_FFF8UL, 0x10UL)]
    [InlineData(SymbolsAt, 0x1000UL, StringsAt, 12UL)]
    public void DamagedTablesFindNothingAndDoNotThrow(ulong symbols, ulong symbolsSize, ulong strings, ulong stringsSize)
    {
        File.WriteAllBytes(_path, Elf(symbols, symbolsSize, strings, stringsSize));

        Assert.Equal([0UL], ElfSymbols.Read(_path, "InitWindow"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(100)]
    public void TruncatedFilesFindNothing(int length)
    {
        File.WriteAllBytes(_path, Elf(SymbolsAt, 24, StringsAt, (ulong)Strings.Length)[..length]);

        Assert.Equal([0UL], ElfSymbols.Read(_path, "InitWindow"));
    }

    // 64-bit little-endian header, section 0 the symbol table (linked to 1), section 1 its names,
    // then one symbol "InitWindow" = 0x1234 and the names.
    private static byte[] Elf(ulong symbols, ulong symbolsSize, ulong strings, ulong stringsSize)
    {
        var elf = new byte[(int)StringsAt + Strings.Length];
        "\u007FELF"u8.CopyTo(elf);
        elf[4] = 2;
        elf[5] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x28), 0x40);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3C), 2);
        Section(elf.AsSpan(0x40), 2, symbols, symbolsSize, link: 1);
        Section(elf.AsSpan(0x80), 3, strings, stringsSize, link: 0);
        BinaryPrimitives.WriteUInt32LittleEndian(elf.AsSpan((int)SymbolsAt), 1);
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan((int)SymbolsAt + 8), 0x1234);
        Strings.CopyTo(elf.AsSpan((int)StringsAt));
        return elf;
    }

    private static void Section(Span<byte> header, uint type, ulong offset, ulong size, uint link)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], type);
        BinaryPrimitives.WriteUInt64LittleEndian(header[0x18..], offset);
        BinaryPrimitives.WriteUInt64LittleEndian(header[0x20..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(header[0x28..], link);
    }
}
