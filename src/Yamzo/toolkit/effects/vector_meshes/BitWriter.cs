// Packs values of 0 to 32 bits into a byte stream, least significant bit first: each value starts at
// the next free bit and may straddle bytes. A byte is written the moment its eighth bit is filled;
// Flush writes the pending bits as one zero-filled byte.
using System;
using System.IO;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public sealed class BitWriter : IDisposable
{
    private readonly Stream stream;
    private int buf;   // pending bits, low c bits used
    private int c;     // number of pending bits, 0 to 7

    public BitWriter(Stream stream) => this.stream = stream ?? throw new ArgumentNullException(nameof(stream));

    public Stream BaseStream => stream;

    /// <summary>Appends the low <paramref name="n"/> bits of <paramref name="data"/>.</summary>
    public void Write(int data, int n)
    {
        if (n < 0 || n > 32) throw new ArgumentOutOfRangeException(nameof(n), n, "A value takes 0 to 32 bits.");
        long value = data;
        if (c + n < 8)
        {
            buf |= (int)(value & ((1L << n) - 1)) << c;
            c += n;
            return;
        }
        int used = 8 - c;
        stream.WriteByte((byte)(buf | (int)((value & ((1L << used) - 1)) << c)));
        value >>= used;
        int remaining = n - used;
        while (remaining >= 8)
        {
            stream.WriteByte((byte)value);
            value >>= 8;
            remaining -= 8;
        }
        buf = (int)(value & ((1L << remaining) - 1));
        c = remaining;
    }

    /// <summary>Appends one bit: 1 for true.</summary>
    public void Write(bool b) => Write(b ? 1 : 0, 1);

    /// <summary>Writes the pending bits, if any, as one byte, and flushes the stream.</summary>
    public void Flush()
    {
        if (c > 0)
        {
            stream.WriteByte((byte)buf);
            buf = 0;
            c = 0;
        }
        stream.Flush();
    }

    public void Close()
    {
        Flush();
        stream.Close();
    }

    public void Dispose()
    {
        Close();
        stream.Dispose();
    }
}
