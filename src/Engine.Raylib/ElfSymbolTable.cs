using System.Buffers.Binary;
using System.Text;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Reads the offsets of named symbols from the full symbol table of a 64-bit little-endian ELF
/// shared library (the table a linker keeps unless the file was stripped). Used to reach the
/// window library's own functions that Raylib links in but does not export. Any file it cannot
/// read answers nothing; it never throws for a bad file.
/// </summary>
internal static class ElfSymbolTable
{
    private const int SectionSymbolTable = 2;

    /// <summary>The symbol values (offsets in the library's image) of those of <paramref name="names"/> found.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        try
        {
            var file = File.ReadAllBytes(path);
            ReadInto(file, names, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            found.Clear();
        }

        return found;
    }

    private static void ReadInto(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return;
        }

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var section = Slice(file, sectionsAt + (ulong)(i * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SectionSymbolTable)
            {
                continue;
            }

            var symbols = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var stringsHeader = Slice(file, sectionsAt + (ulong)(link * entrySize), 64);
            var strings = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var symbol = symbols.Slice(at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }

                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    found[name] = value;
                }
            }
        }
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong start, ulong length) =>
        start <= (ulong)file.Length && length <= (ulong)file.Length - start ? file.Slice((int)start, (int)length) : throw new ArgumentException("outside the file");
}
