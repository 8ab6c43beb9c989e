// Values of named symbols in the symbol table (.symtab) of a 64-bit little-endian ELF file: the table a library built
// unstripped keeps for every function, exported or not. Read from the section headers; nothing is loaded or run.
using System;
using System.Buffers.Binary;
using System.Text;

namespace Engine.Backend;

public static class ElfSymbols
{
    private const int SymbolTable = 2, SymbolSize = 24, SectionSize = 64;

    /// <summary>For each of <paramref name="names"/>, its symbol's value (the address the file gives it), or null when
    /// the file has no such symbol or no symbol table. A file that is not a 64-bit little-endian ELF is an
    /// <see cref="ArgumentException"/>.</summary>
    public static ulong?[] Read(ReadOnlySpan<byte> file, params string[] names)
    {
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            throw new ArgumentException("Not a 64-bit little-endian ELF file.", nameof(file));
        var found = new ulong?[names.Length];
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        ulong sections = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int s = 0; s < count; s++)
        {
            var header = Slice(file, sections + (ulong)(s * SectionSize), SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var table = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var strings = Slice(file, sections + BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * (ulong)SectionSize, SectionSize);
            var text = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= text.Length) continue;
                var rest = text[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int i = 0; i < wanted.Length; i++)
                    if (found[i] is null && name.SequenceEqual(wanted[i]))
                        found[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length)
    {
        if (offset > (ulong)file.Length || length > (ulong)file.Length - offset)
            throw new ArgumentException("The ELF file's tables reach past its end.", nameof(file));
        return file.Slice((int)offset, (int)length);
    }
}
