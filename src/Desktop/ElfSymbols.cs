/*
 * Looks up named symbols in an ELF library by walking its section headers, then the entries of
 * each full symbol table, and resolving each name through the string table linked to it. The whole
 * file is held in memory and offsets are taken from its start. Names that are not found are simply
 * absent from the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace BusGame.Desktop;

/// <summary>Reads the addresses of named symbols from the full symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The offsets of those of <paramref name="names"/> that the library's symbol table holds (none when it is stripped).</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(path);
        // An ELF64 header is 64 bytes long, so the fixed-offset reads below stay inside the data.
        // Byte 4 being 2 means 64-bit, and byte 5 being 1 means little-endian.
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        }

        var span = data.AsSpan();
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = span.Slice((int)(sectionsAt + (i * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            // The link field is the index of the section that holds this table's names.
            var strings = span.Slice((int)(sectionsAt + (link * sectionSize)), sectionSize);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            // A zero entry size would never advance, hence the last condition. A size of 48 with
            // entries of 24 bytes gives two symbols.
            for (long s = offset; s + entry <= offset + size && entry > 0; s += entry)
            {
                var symbol = span.Slice((int)s, (int)entry);
                int nameAt = (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                int end = span[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols have the value 0 and are skipped. When a name occurs more than
                // once, the last entry wins.
                if (value != 0 && wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }
}
