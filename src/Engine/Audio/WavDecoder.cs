// RIFF WAVE files to interleaved floats: PCM of 8 (unsigned), 16, 24 or 32 bits and IEEE float
// of 32 or 64 bits, 1 to 8 channels, also inside the extensible format header. Chunks other
// than "fmt " and "data" (lists, cue points, facts) are skipped with their pad byte. A file cut
// short before its samples end, a missing chunk or an unsupported format is an
// InvalidDataException naming the sound.
using System;
using System.Buffers.Binary;
using System.IO;

namespace Engine;

internal static class WavDecoder
{
    private const int PcmTag = 1, FloatTag = 3, ExtensibleTag = 0xFFFE;
    private const int MaxChannels = 8;

    // The tail every extensible sub-format GUID shares after its two-byte format code.
    private static ReadOnlySpan<byte> GuidTail => new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 };

    private readonly record struct Format(int Tag, int Channels, int Rate, int Bits);

    public static (float[] Samples, int Channels, int Rate) Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, "not a RIFF WAVE file");
        Format? format = null;
        ReadOnlySpan<byte> data = default;
        bool hasData = false;
        int pos = 12;
        while (file.Length - pos >= 8)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int start = pos + 8;
            if (size > (uint)(file.Length - start))
            {
                // Trailing metadata that runs off the end costs nothing of the sound; anything else is lost.
                if (format is not null && hasData && !id.SequenceEqual("fmt "u8) && !id.SequenceEqual("data"u8)) break;
                throw Bad(name, $"the '{Id(id)}' chunk holds {size} bytes but the file ends {file.Length - start} bytes after its start: the file is cut short");
            }
            var body = file.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8)) format = ReadFormat(body, name);
            else if (id.SequenceEqual("data"u8) && !hasData) { data = body; hasData = true; }
            // Chunks are padded to an even length; the pad byte may be missing at the very end.
            pos = start + (int)size + (int)(size & 1);
        }
        // A few bytes left over that cannot hold a chunk header: the file stops inside one.
        string cut = pos < file.Length ? ", and it ends inside a chunk header: the file is cut short" : "";
        if (format is not { } f) throw Bad(name, "it has no 'fmt ' chunk" + cut);
        if (!hasData) throw Bad(name, "it has no 'data' chunk" + cut);
        int frameBytes = f.Channels * (f.Bits / 8);
        int frames = data.Length / frameBytes;
        if (frames == 0) throw Bad(name, "it has no samples");
        if ((long)frames * f.Channels > Array.MaxLength) throw Bad(name, "the sound is too long");
        var samples = new float[frames * f.Channels];
        Convert(data[..(frames * frameBytes)], f, samples);
        return (samples, f.Channels, f.Rate);
    }

    private static Format ReadFormat(ReadOnlySpan<byte> body, string name)
    {
        if (body.Length < 16) throw Bad(name, $"its 'fmt ' chunk has {body.Length} bytes, fewer than the 16 of a format");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        if (tag == ExtensibleTag)
        {
            if (body.Length < 40) throw Bad(name, "its extensible format header is cut short");
            var guid = body.Slice(24, 16);
            tag = BinaryPrimitives.ReadUInt16LittleEndian(guid);
            if (!guid[2..].SequenceEqual(GuidTail)) tag = -1;
        }
        if (tag is not (PcmTag or FloatTag))
            throw Bad(name, tag < 0 ? "its extensible sub-format is not PCM or float" : $"format 0x{tag:X4} is not supported (only PCM and float samples are)");
        bool supported = tag == PcmTag ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!supported)
            throw Bad(name, $"{bits}-bit {(tag == PcmTag ? "PCM" : "float")} samples are not supported (PCM: 8, 16, 24 or 32 bits; float: 32 or 64)");
        if (channels is < 1 or > MaxChannels) throw Bad(name, $"{channels} channels is not 1 to {MaxChannels}");
        if (rate is 0 or > int.MaxValue) throw Bad(name, $"the sample rate {rate} is not a positive number of frames per second");
        return new Format(tag, channels, (int)rate, bits);
    }

    private static void Convert(ReadOnlySpan<byte> data, Format f, Span<float> dest)
    {
        switch (f.Tag, f.Bits)
        {
            case (PcmTag, 8):
                for (int i = 0; i < dest.Length; i++) dest[i] = (data[i] - 128) / 128f;
                break;
            case (PcmTag, 16):
                for (int i = 0; i < dest.Length; i++) dest[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case (PcmTag, 24):
                for (int i = 0; i < dest.Length; i++)
                {
                    int o = i * 3;
                    // The top byte goes in last so that the shift back carries its sign.
                    int v = (data[o] << 8) | (data[o + 1] << 16) | (data[o + 2] << 24);
                    dest[i] = (v >> 8) / 8388608f;
                }
                break;
            case (PcmTag, 32):
                for (int i = 0; i < dest.Length; i++) dest[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648.0);
                break;
            case (FloatTag, 32):
                for (int i = 0; i < dest.Length; i++) dest[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            default:
                for (int i = 0; i < dest.Length; i++) dest[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
        }
    }

    private static string Id(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }

    private static InvalidDataException Bad(string name, string why) => new($"'{name}': not a readable .wav sound: {why}.");
}
