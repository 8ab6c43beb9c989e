// Reads the fields of a packed vector mesh in place at a cursor: unsigned bytes, little-endian signed
// 16-bit integers and floats, and packed blocks of fixed-width unsigned values (least significant bit
// first, each block starting on a byte boundary). Widths 1, 2, 4 and 8 unpack whole bytes at a time;
// the general reader keeps an accumulator. A field running past the end of the data throws
// InvalidDataException, which aborts the decode.
using System;
using System.IO;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

internal static class PackedReader
{
    public static void Need(byte[] bytes, int index, long size, string field)
    {
        if (size < 0 || index + size > bytes.Length)
            throw new InvalidDataException($"{field} at byte {index} runs past the end of the data ({bytes.Length} bytes).");
    }

    public static int ReadByte(byte[] bytes, ref int index, string field)
    {
        Need(bytes, index, 1, field);
        return bytes[index++];
    }

    public static short ReadInt16(byte[] bytes, ref int index, string field)
    {
        Need(bytes, index, 2, field);
        short v = (short)(bytes[index] | (bytes[index + 1] << 8));
        index += 2;
        return v;
    }

    /// <summary>A 16-bit count; a negative one aborts the decode.</summary>
    public static int ReadCount(byte[] bytes, ref int index, string field)
    {
        int start = index;
        int v = ReadInt16(bytes, ref index, field);
        if (v < 0) throw new InvalidDataException($"{field} at byte {start} is negative ({v}).");
        return v;
    }

    public static float ReadFloat(byte[] bytes, ref int index, string field)
    {
        Need(bytes, index, 4, field);
        float v = BitConverter.ToSingle(bytes, index);
        if (!BitConverter.IsLittleEndian)
            v = BitConverter.Int32BitsToSingle(bytes[index] | bytes[index + 1] << 8 | bytes[index + 2] << 16 | bytes[index + 3] << 24);
        index += 4;
        return v;
    }

    /// <summary>Byte length of a block of <paramref name="count"/> values of <paramref name="width"/> bits.</summary>
    public static int BlockLength(int count, int width) => (int)(((long)count * width + 7) / 8);

    /// <summary>Unpacks <c>values.Length</c> values of <paramref name="width"/> bits (0 to 32) at the cursor and
    /// advances it by the block's byte length.</summary>
    public static void Unpack(byte[] bytes, ref int index, int width, Span<int> values, string field)
    {
        int length = BlockLength(values.Length, width);
        Need(bytes, index, length, field);
        var block = new ReadOnlySpan<byte>(bytes, index, length);
        switch (width)
        {
            case 8:
                for (int i = 0; i < values.Length; i++) values[i] = block[i];
                break;
            case 4:
                for (int i = 0; i < values.Length; i++)
                    values[i] = (i & 1) == 0 ? block[i >> 1] & 0xF : block[i >> 1] >> 4;
                break;
            case 2:
                for (int i = 0; i < values.Length; i++) values[i] = (block[i >> 2] >> ((i & 3) * 2)) & 3;
                break;
            case 1:
                for (int i = 0; i < values.Length; i++) values[i] = (block[i >> 3] >> (i & 7)) & 1;
                break;
            default:
                UnpackGeneral(block, width, values);
                break;
        }
        index += length;
    }

    private static void UnpackGeneral(ReadOnlySpan<byte> block, int width, Span<int> values)
    {
        ulong acc = 0;
        int bits = 0, b = 0;
        ulong mask = width == 0 ? 0 : ulong.MaxValue >> (64 - width);
        for (int i = 0; i < values.Length; i++)
        {
            while (bits < width)
            {
                acc |= (ulong)block[b++] << bits;
                bits += 8;
            }
            values[i] = (int)(uint)(acc & mask);
            acc >>= width;
            bits -= width;
        }
    }
}
